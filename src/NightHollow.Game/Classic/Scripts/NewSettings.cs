using NightHollow.Engine.Core;
using NightHollow.Engine.Platform;

namespace NightHollow.Game.Classic;

/// <summary>
/// The settings singleton that lives across all scenes: the control-scheme choice, the worlds
/// level counter, the frame-rate cap and the title wording in the system language.
/// </summary>
public sealed class NewSettings : Component
{
    public const string TitleEN = "Night Hollow";
    public const string TitleCN = "星夜奇遇记";
    public const string TitleTW = "星夜奇遇記";

    /// <summary>The single settings object; a destroyed one counts as none.</summary>
    public static NewSettings? control
    {
        get => SharedState.Current.settings;
        set => SharedState.Current.settings = value;
    }

    /// <summary>The player chose the on-screen joystick over the direction pad; each run starts with the pad.</summary>
    public bool IsJoystick = false;

    /// <summary>Level counter of the worlds style.</summary>
    public int Level = 1;

    protected override void OnCreated()
    {
        var shared = SharedState.Of(Runtime);
        if (!shared.settings.Exists())
        {
            SceneObject.KeepAcrossLoads();
            shared.settings = this;
        }
        else if (shared.settings.SceneObject != SceneObject)
        {
            SceneObject.Destroy();
        }
    }

    /// <summary>The player's frame cap (60, as it always was, unless they chose another).</summary>
    protected override void OnStarted() => Runtime.Device.FrameRateCap = Settings.PlayerSettings.Of(Runtime).FrameRate;

    // Full screen can also change from the window itself (F11); the choice is kept like any other.
    protected override void OnFrame() => Settings.PlayerSettings.Of(Runtime).FollowDevice();

    /// <summary>Entry 0 is the title text, entry 1 the title image's name, for the player's language (the system's unless they chose one).</summary>
    public string getWording(int index)
    {
        var words = wordingFor(Settings.Texts.Of(Runtime).Language);
        return index switch
        {
            0 => words.Title,
            1 => words.Image,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "Title wording has entries 0 and 1 only."),
        };
    }

    public static (string Title, string Image) wordingFor(Settings.TextLanguage language) => language switch
    {
        Settings.TextLanguage.SimplifiedChinese => (TitleCN, "New_Title_CN"),
        Settings.TextLanguage.TraditionalChinese => (TitleTW, "New_Title_TW"),
        _ => (TitleEN, "New_Title_EN"),
    };

    public static (string Title, string Image) wordingFor(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => (TitleCN, "New_Title_CN"),
        SystemLanguage.ChineseTraditional => (TitleTW, "New_Title_TW"),
        _ => (TitleEN, "New_Title_EN"),
    };
}
