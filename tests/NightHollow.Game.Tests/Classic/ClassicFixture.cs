using NightHollow.Engine.Core;

namespace NightHollow.Game.Tests.Classic;

/// <summary>Runtimes and stepping for the classic tests.</summary>
internal static class ClassicFixture
{
    public static Runtime NewRuntime(int seed = 12345) => new(new RuntimeOptions
    {
        InMemoryPreferences = true,
        LogToFile = false,
        ErrorsToStderr = false,
        RethrowHookExceptions = true,
        Seed = seed,
    });

    /// <summary>Frames of one fixed interval each, so each frame runs exactly one physics step.</summary>
    public static void Steps(this Runtime rt, int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            rt.Frame(rt.Time.FixedInterval);
        }
    }
}
