/*
 * Builds a runtime that keeps preferences in memory and writes no log file, and gives tests a way
 * to run its frames by hand. A test calls Create, adds objects, then calls Step, so frames pass
 * only when asked for. The probe component writes down the hooks it gets, so their order can be
 * compared with a list.
 */
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Tests;

/// <summary>A runtime for tests: preferences in memory, no log file, hook failures rethrown.</summary>
internal static class TestRuntime
{
    public static Runtime Create(Action<RuntimeOptions>? configure = null)
    {
        var o = new RuntimeOptions
        {
            InMemoryPreferences = true,
            LogToFile = false,
            ErrorsToStderr = false,
            RethrowHookExceptions = true,
            DataDirectory = Path.Combine(Path.GetTempPath(), "nh-tests-unused"),
        };
        // Runs after the defaults, so a test can override any of them, and before the options are
        // handed to the Runtime.
        configure?.Invoke(o);
        return new Runtime(o);
    }

    /// <summary>Runs frames of 1/60 s.</summary>
    public static void Step(this Runtime rt, int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            rt.Frame(dt);
        }
    }
}

/// <summary>Records every hook it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Settable, so that several probes can share one list and show the order of hooks across
    /// components; the label tells them apart, as in "p.created".
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "p";

    public Action? OnFrameAction { get; set; }

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");

    protected internal override void OnCreated() => Note("created");

    protected internal override void OnEnabled() => Note("enabled");

    protected internal override void OnStarted() => Note("started");

    protected internal override void OnFixedStep() => Note("fixed");

    protected internal override void OnFrame()
    {
        Note("frame");
        // Runs after the note, so hooks set off by the action are journalled after "frame".
        OnFrameAction?.Invoke();
    }

    protected internal override void OnLateStep() => Note("late");

    protected internal override void OnGui() => Note("gui");

    protected internal override void OnDisabled() => Note("disabled");

    protected internal override void OnDestroyed() => Note("destroyed");

    protected internal override void OnSceneLoaded(string sceneName) => Note("loaded:" + sceneName);
}
