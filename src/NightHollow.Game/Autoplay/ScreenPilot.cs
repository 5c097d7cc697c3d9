using NightHollow.Engine.Core;
using NightHollow.Engine.Input;

namespace NightHollow.Game;

/// <summary>
/// With the autopilot on, the screens between games are played too: the name entry gets a name,
/// and the focused choice is taken (Play again, Continue, Play) a moment after the screen shows,
/// by the bound keys as a player would, so a long run goes on from game to game. The attract
/// demo has none: it ends with its level.
/// </summary>
public sealed class ScreenPilot : Component
{
    /// <summary>Seconds the pilot looks at a screen before each press.</summary>
    public const float Look = 1.5f;

    public const string PlayerName = "auto";

    private static readonly string[] Screens = [Tags.HiScoreScene, Tags.GameOverScene, Tags.GameCompleteScene, Tags.MenuScene, Tags.menu];

    private float _since;

    /// <summary>Watches <paramref name="runtime"/>'s scene loads and puts a pilot on each screen between games.</summary>
    public static void Follow(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Loaded += name =>
        {
            var shared = SharedState.Of(runtime);
            if (shared.autoplay && shared.autoplayScreens && !shared.demo && Array.IndexOf(Screens, name) >= 0)
            {
                new SceneObject(runtime, "ScreenPilot").Attach<ScreenPilot>();
            }
        };
    }

    protected override void OnFrame()
    {
        _since += Time.StepLength;
        if (_since < Look)
        {
            return;
        }
        _since = 0f;
        var feed = Runtime.Input.Feed;
        if (Runtime.Ui.FocusedField is { } field && field.Text.Length == 0)
        {
            feed.Type(PlayerName);
            return;
        }
        feed.Tap(Runtime.Input.Bindings.KeyOf(InputAction.Confirm));
    }
}
