/*
 * Checks where each system keeps the game's data and which font files it tries, passing the system
 * in as a value so the rules for one can be run on another. HostEnvironment gets its variables and
 * folders from functions given here, and FontFiles gets its file test and its fontconfig lookup
 * the same way. The expected paths are therefore fixed strings, and no font needs to be installed.
 * The font tests first check the head of each candidate list, then feed those lists to Find and
 * FindAll.
 */
namespace NightHollow.Desktop.Tests;

/// <summary>Where each system keeps the game's files and its fonts, checked by that system's rules on any machine.</summary>
public sealed class PlatformRulesTests
{
    /// <summary>
    /// Throws for other folders, so a data folder rule that starts asking for a new one fails here
    /// instead of comparing a made-up path.
    /// </summary>
    private static string Folder(Environment.SpecialFolder f) => f switch
    {
        Environment.SpecialFolder.ApplicationData => @"C:\Users\Ann\AppData\Roaming",
        Environment.SpecialFolder.UserProfile => "/home/ann",
        _ => throw new ArgumentOutOfRangeException(nameof(f), f, "not a folder the data folder rules use"),
    };

    /// <summary>
    /// Only the home folder differs; a macOS rule that asked for ApplicationData would get the
    /// Windows path and fail the comparison.
    /// </summary>
    private static string MacFolder(Environment.SpecialFolder f) => f == Environment.SpecialFolder.UserProfile ? "/Users/ann" : Folder(f);

    /// <summary>
    /// A relative XDG value is ignored in favour of the home folder. The Windows and macOS rows set
    /// the variable to show that it changes nothing there.
    /// </summary>
    [Theory]
    [InlineData(HostOs.Linux, null, "/home/ann/.local/share/NightHollow")]
    [InlineData(HostOs.Linux, "/data/xdg", "/data/xdg/NightHollow")]
    [InlineData(HostOs.Linux, "relative/xdg", "/home/ann/.local/share/NightHollow")]
    [InlineData(HostOs.Windows, "/data/xdg", @"C:\Users\Ann\AppData\Roaming\NightHollow")]
    [InlineData(HostOs.MacOS, "/data/xdg", "/Users/ann/Library/Application Support/NightHollow")]
    public void DataDirectory_FollowsEachSystemsRules(HostOs os, string? xdg, string expected)
    {
        var env = new HostEnvironment(name => name == "XDG_DATA_HOME" ? xdg : null);

        Assert.Equal(expected, env.DataDirectoryFor(os, os == HostOs.MacOS ? MacFolder : Folder));
    }

    /// <summary>
    /// A root must not gain a second separator, and an empty start must stay relative: "" gives
    /// "NightHollow", not "/NightHollow".
    /// </summary>
    [Theory]
    [InlineData(HostOs.Linux, "/", "/NightHollow")]
    [InlineData(HostOs.Linux, "", "NightHollow")]
    [InlineData(HostOs.Linux, "/home/ann/", "/home/ann/NightHollow")]
    [InlineData(HostOs.Windows, @"C:\", @"C:\NightHollow")]
    [InlineData(HostOs.Windows, @"D:\Games\", @"D:\Games\NightHollow")]
    public void Join_UsesTheSystemsSeparator_KeepsRootsAndRelativeStarts(HostOs os, string first, string expected) =>
        Assert.Equal(expected, HostOsInfo.Join(os, first, "NightHollow"));

    private static readonly FontFiles.Places Windows = new(@"C:\Windows\Fonts", @"C:\Users\Ann", @"C:\Users\Ann\AppData\Local");
    private static readonly FontFiles.Places Mac = new("/System/Library/Fonts", "/Users/ann", "");

    [Theory]
    [InlineData(HostOs.Windows, @"C:\Windows\Fonts\segoeuib.ttf", @"C:\Windows\Fonts\msyhbd.ttc")]
    [InlineData(HostOs.MacOS, "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/System/Library/Fonts/PingFang.ttc")]
    [InlineData(HostOs.Linux, "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc")]
    public void Fonts_TheSystemsOwnFacesComeFirst(HostOs os, string latin, string cjk)
    {
        // Linux is handed the Windows places, yet its expected files lie under /usr/share, so its
        // first entries cannot come from them.
        var places = os == HostOs.MacOS ? Mac : Windows;

        Assert.Equal(latin, FontFiles.LatinFiles(os, places)[0]);
        Assert.Equal(cjk, FontFiles.CjkFiles(os, places)[0]);
    }

    [Fact]
    public void Fonts_FoundWhereTheyAre_AndFontconfigOnlyWhereItBelongs()
    {
        var asked = new List<string>();
        // Stands in for fontconfig and notes each pattern, so an empty list proves that it was not
        // asked.
        string Match(string pattern)
        {
            asked.Add(pattern);
            return "/from/fontconfig.ttf";
        }

        // A Windows machine with only Arial and a font one user installed.
        var onWindows = new HashSet<string> { @"C:\Windows\Fonts\arialbd.ttf", @"C:\Users\Ann\AppData\Local\Microsoft\Windows\Fonts\msjh.ttc" };
        // Segoe UI heads the list but is not in the set, so the search has to move on to Arial.
        Assert.Equal(@"C:\Windows\Fonts\arialbd.ttf", FontFiles.Find(HostOs.Windows, FontFiles.LatinFiles(HostOs.Windows, Windows), ["sans"], Match, onWindows.Contains));
        Assert.Equal(@"C:\Users\Ann\AppData\Local\Microsoft\Windows\Fonts\msjh.ttc", FontFiles.Find(HostOs.Windows, FontFiles.CjkFiles(HostOs.Windows, Windows), ["x"], Match, onWindows.Contains));
        // With no file present the result is an empty string, although Match would have had an
        // answer.
        Assert.Equal("", FontFiles.Find(HostOs.Windows, FontFiles.CjkFiles(HostOs.Windows, Windows), ["x"], Match, _ => false));
        Assert.Empty(asked);

        // macOS: the system's Heiti before fontconfig; fontconfig only when no system face is there.
        var onMac = new HashSet<string> { "/System/Library/Fonts/STHeiti Medium.ttc" };
        Assert.Equal("/System/Library/Fonts/STHeiti Medium.ttc", FontFiles.Find(HostOs.MacOS, FontFiles.CjkFiles(HostOs.MacOS, Mac), ["x"], Match, onMac.Contains));
        Assert.Empty(asked);
        // The Mac set lacks the returned path, so fontconfig's answer is taken without the file
        // test.
        Assert.Equal("/from/fontconfig.ttf", FontFiles.Find(HostOs.MacOS, FontFiles.LatinFiles(HostOs.MacOS, Mac), ["sans"], Match, onMac.Contains));

        // Every face found, in the same order, each once: the next is tried when one cannot be read.
        var onMacToo = new HashSet<string> { "/System/Library/Fonts/PingFang.ttc", "/System/Library/Fonts/STHeiti Medium.ttc" };
        // Both patterns get the same answer from Match, which may appear once only.
        Assert.Equal(["/System/Library/Fonts/PingFang.ttc", "/System/Library/Fonts/STHeiti Medium.ttc", "/from/fontconfig.ttf"],
            FontFiles.FindAll(HostOs.MacOS, FontFiles.CjkFiles(HostOs.MacOS, Mac), ["x", "y"], Match, onMacToo.Contains).ToList());

        // Linux asks fontconfig first, and falls back on the usual files when it has no answer.
        Assert.Equal("/from/fontconfig.ttf", FontFiles.Find(HostOs.Linux, FontFiles.LatinFiles(HostOs.Linux, Mac), ["sans"], Match, _ => true));
        // An empty answer means no match; the file test then refuses wqy-microhei, the first
        // candidate.
        Assert.Equal("/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
            FontFiles.Find(HostOs.Linux, FontFiles.CjkFiles(HostOs.Linux, Mac), ["x"], _ => "", p => p.Contains("zenhei", StringComparison.Ordinal)));
    }
}
