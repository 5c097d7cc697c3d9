using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;
using NightHollow.Game.Classic;
using NightHollow.Game.Scenes.WorldsMenus;

namespace NightHollow.Game.Tests.WorldsMenus;

/// <summary>A runtime with the worlds screens, bare level scenes that hold only the HUD, and the settings object.</summary>
internal static class WorldsRig
{
    public static readonly string[] Levels = ["Scene01", "Scene02", "Scene03", "Scene04", "Scene05"];

    /// <summary>Enough frames for a whole fade, out and in.</summary>
    public const int Fade = 150;

    public static Runtime Create(Action<RuntimeOptions>? configure = null)
    {
        var rt = GameTestRuntime.Create(configure, install: false);
        rt.Scenes.Register("menu", r => new SceneObject(r, "Settings").Attach<NewSettings>());
        rt.AddBareScene("game");
        WorldsMenusSetup.RegisterTemplates(rt);
        WorldsMenusSetup.RegisterMenuScene(rt);
        foreach (var level in Levels)
        {
            rt.Scenes.Register(level, r => r.Templates.Make(GameCanvas.TemplateName));
        }
        WorldsMenusSetup.RegisterEndScenes(rt);
        rt.Boot("menu");
        rt.Step(2);
        return rt;
    }

    /// <summary>Moves to a scene through the game manager, as play does, and waits out the fade.</summary>
    public static void GoTo(this Runtime rt, string scene)
    {
        GameManager.Instance.transitionToScene(scene);
        rt.Step(Fade);
        Assert.Equal(scene, rt.Scenes.ActiveName);
    }

    public static T Find<T>(this Runtime rt)
        where T : class => rt.FindComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in '{rt.Scenes.ActiveName}'.");

    public static SceneObject Named(this Runtime rt, string name) =>
        rt.FindByName(name) ?? throw new InvalidOperationException($"No object '{name}' in '{rt.Scenes.ActiveName}'.");

    public static Vector2 CenterOf(this Runtime rt, string name) => rt.Named(name).Find<UiRect>()!.ScreenRect.Center;

    public static void ClickOn(this Runtime rt, string name)
    {
        rt.Input.Feed.Click(rt.CenterOf(name));
        rt.Step();
    }
}
