using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>A screen's own short tune, played once as the screen opens; the music ducks under it.</summary>
public static class Jingle
{
    public static void Play(Runtime runtime, string clipName)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Assets.Get<AudioClip>(clipName) is { } clip)
        {
            runtime.Audio.PlayOnce(clip);
        }
    }
}
