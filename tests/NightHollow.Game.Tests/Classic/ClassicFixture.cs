using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.ClassicStyle;

/// <summary>Runtimes and stepping for the classic tests.</summary>
internal static class ClassicFixture
{
    /// <summary>A runtime made the test's current one, so the classic static names outside frames read it.</summary>
    public static Runtime NewRuntime(int seed = 12345)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            InMemoryPreferences = true,
            LogToFile = false,
            ErrorsToStderr = false,
            RethrowHookExceptions = true,
            Seed = seed,
        });
        rt.MakeCurrent();
        return rt;
    }

    /// <summary>
    /// A runtime with the scene "game" loaded (its shared state fresh with it), in the build order the
    /// game uses (a stand-in "menu" first).
    /// </summary>
    public static Runtime BootGame(int seed = 12345, bool autoplay = false, Action<Runtime>? before = null)
    {
        var rt = NewRuntime(seed);
        rt.Scenes.Register("menu", r => new SceneObject(r, "Menu stand-in"));
        NightHollow.Game.Assets.Audio.SoundBank.Register(rt.Assets);
        ClassicSetup.Register(rt);
        before?.Invoke(rt);
        Autoplay.Enabled = autoplay;
        try
        {
            rt.Boot("game");
        }
        finally
        {
            Autoplay.Enabled = false;
        }
        return rt;
    }

    /// <summary>Frames of one fixed interval each, so each frame runs exactly one physics step.</summary>
    public static void Steps(this Runtime rt, int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            rt.Frame(rt.Time.FixedInterval);
        }
    }

    /// <summary>Steps until the condition holds; false when it did not within the limit.</summary>
    public static bool StepUntil(this Runtime rt, Func<bool> condition, int maxSteps)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (condition())
            {
                return true;
            }
            rt.Steps();
        }
        return condition();
    }

    /// <summary>Runs the ready screen out: play starts.</summary>
    public static void SkipReady(this Runtime rt) =>
        Assert.True(rt.StepUntil(() => ClassicGameManager.gameState == ClassicGameManager.GameState.Game, 400));

    public static void Hold(this Runtime rt, Key key) => rt.Input.Feed.KeyDown(key);

    public static void Release(this Runtime rt, Key key) => rt.Input.Feed.KeyUp(key);

    public static SceneObject Find(this Runtime rt, string name) => rt.FindByName(name) ?? throw new InvalidOperationException($"No object '{name}'.");

    public static T Get<T>(this Runtime rt, string name)
        where T : class => rt.Find(name).Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{name}'.");
}
