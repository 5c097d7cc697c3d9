using NightHollow.Engine.Core;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Ads;

/// <summary>Puts the advertising controller into a scene.</summary>
public static class AdsSetup
{
    public const string ObjectName = "AdControl";

    /// <summary>
    /// Adds the object "AdControl" carrying <see cref="NewAdControl"/>. Every load of the scene
    /// may call this: a later copy removes itself and the first controller carries on. The
    /// runtime's <see cref="RuntimeOptions.ShowFirstInterstitial"/> adds the card preview.
    /// </summary>
    public static SceneObject AddController(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var o = new SceneObject(runtime, ObjectName);
        o.Attach<NewAdControl>();
        if (runtime.Options.ShowFirstInterstitial)
        {
            o.Attach<HouseAdPreview>();
        }
        return o;
    }
}
