/*
 * Checks that a runtime without a data folder is refused when its log or its preferences need the
 * disk, and works when neither does.
 */
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Tests.Core;

public sealed class RuntimeOptionsTests
{
    /// <summary>
    /// The second row turns the log file off, yet preferences kept on disk still need the folder.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void NoDataFolder_IsAnErrorOnlyWhenSomethingGoesToDisk(bool logToFile, bool inMemory)
    {
        var ex = Assert.Throws<ArgumentException>(() => new Runtime(new RuntimeOptions { LogToFile = logToFile, InMemoryPreferences = inMemory, ErrorsToStderr = false }));
        Assert.Contains("DataDirectory", ex.Message, StringComparison.Ordinal);

        using var inMemoryOnly = new Runtime(new RuntimeOptions { LogToFile = false, InMemoryPreferences = true, ErrorsToStderr = false });
        inMemoryOnly.Preferences.WriteInt("k", 3);
        Assert.Equal(3, inMemoryOnly.Preferences.ReadInt("k"));
    }
}
