using NightHollow.Engine.Core;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Ads;

/// <summary>Puts the advertising controller into a scene.</summary>
public static class AdsSetup
{
    public const string ObjectName = "AdControl";

    /// <summary>Set to 1 to put the first interstitial on screen as soon as it loads (to look at the card).</summary>
    public const string PreviewVariable = "NIGHT_HOLLOW_SHOW_INTERSTITIAL";

    /// <summary>
    /// Adds the object "AdControl" carrying <see cref="NewAdControl"/>. Every load of the scene
    /// may call this: a later copy removes itself and the first controller carries on.
    /// </summary>
    public static SceneObject AddController(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var o = new SceneObject(runtime, ObjectName);
        o.AddComponent<NewAdControl>();
        if (Environment.GetEnvironmentVariable(PreviewVariable) == "1")
        {
            o.AddComponent<HouseAdPreview>();
        }
        return o;
    }
}
