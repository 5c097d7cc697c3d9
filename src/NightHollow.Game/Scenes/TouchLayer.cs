using NightHollow.Engine.Core;

namespace NightHollow.Game.Scenes;

/// <summary>
/// Holds a play screen's touch controls and shows them only to a player who uses them. The
/// stored preference "touchControls" says "on", "off" or "auto" (the default): in auto they
/// appear when the mouse is pressed over the play area and go when a key, a gamepad button or the
/// stick is used. The choice carries from scene to scene within a run; a run's own choice
/// (<see cref="RuntimeOptions.TouchControls"/>, from the command line) goes before the stored one.
/// </summary>
public sealed class TouchLayer : Component
{
    public const string PreferenceKey = "touchControls";
    public const string Auto = "auto";
    public const string On = "on";
    public const string Off = "off";

    /// <summary>The parent of the controls; its children keep their own logic (scheme, bomb count).</summary>
    public SceneObject? controls;

    /// <summary>What the player is using, kept by the runtime across scene loads.</summary>
    public sealed class Use
    {
        public bool touch;
        public bool warned;

        // The stored text last read and what it meant, so that each frame reads without making strings.
        internal string? raw;
        internal string parsed = Auto;
    }

    public bool shown => controls is { IsSwitchedOn: true };

    /// <summary>The stored mode; anything else reads as auto, with one warning per run.</summary>
    public static string mode(Runtime rt)
    {
        var use = use_(rt);
        // The command line's choice holds for the run; the stored one otherwise.
        string stored = rt.Options.TouchControls ?? rt.Preferences.ReadText(PreferenceKey, Auto);
        if (ReferenceEquals(stored, use.raw))
        {
            return use.parsed;
        }
        use.raw = stored;
        string v = stored.Trim().ToLowerInvariant();
        if (v is Auto or On or Off)
        {
            use.parsed = v is Auto ? Auto : v is On ? On : Off;
            return use.parsed;
        }
        use.parsed = Auto;
        if (!use.warned)
        {
            use.warned = true;
            rt.Log.Warning($"The preference {PreferenceKey} is '{v}'; it takes auto, on or off. Using auto.");
        }
        return Auto;
    }

    private static Use use_(Runtime rt)
    {
        var use = rt.GetService<Use>();
        if (use is null)
        {
            use = new Use();
            rt.SetService(use);
        }
        return use;
    }

    protected override void OnStarted() => apply();

    protected override void OnFrame() => apply();

    private void apply()
    {
        if (controls is null)
        {
            return;
        }
        var input = Runtime.Input;
        var use = use_(Runtime);
        if (input.PointerPressed && !Runtime.Ui.PointerOverUi)
        {
            use.touch = true;
        }
        else if (input.AnyKeyWentDown || input.Stick != System.Numerics.Vector2.Zero)
        {
            use.touch = false;
        }
        bool show = mode(Runtime) switch
        {
            On => true,
            Off => false,
            _ => use.touch,
        };
        if (controls.IsSwitchedOn != show)
        {
            controls.Switch(show);
        }
    }
}
