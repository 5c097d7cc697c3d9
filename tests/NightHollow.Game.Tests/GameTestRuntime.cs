using NightHollow.Engine.Core;

namespace NightHollow.Game.Tests;

/// <summary>A runtime with the game installed: preferences in memory, no log file, hook failures rethrown.</summary>
internal static class GameTestRuntime
{
    /// <summary>A runtime made the test's current one, so the game's static names outside frames read it.</summary>
    public static Runtime Create(Action<RuntimeOptions>? configure = null, bool install = true)
    {
        var o = new RuntimeOptions
        {
            InMemoryPreferences = true,
            LogToFile = false,
            ErrorsToStderr = false,
            RethrowHookExceptions = true,
            Language = "en",
            DataDirectory = Path.Combine(Path.GetTempPath(), "nh-game-tests-unused"),
        };
        configure?.Invoke(o);
        var rt = new Runtime(o);
        rt.MakeCurrent();
        if (install)
        {
            GameSetup.Install(rt);
        }
        return rt;
    }

    public static void Step(this Runtime rt, int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            rt.Frame(dt);
        }
    }

    /// <summary>The touch controls stay shown, whatever input comes (the stored "on" choice).</summary>
    public static Runtime ShowTouchControls(this Runtime rt)
    {
        rt.Preferences.WriteText(Scenes.TouchLayer.PreferenceKey, Scenes.TouchLayer.On);
        return rt;
    }

    /// <summary>Registers a bare scene that holds one named object.</summary>
    public static void AddBareScene(this Runtime rt, string name) =>
        rt.Scenes.Register(name, r => _ = new SceneObject(r, "in-" + name));
}
