using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;

namespace NightHollow.Game.Classic;

/// <summary>
/// Keeps the background music's object alive across scenes, so the tune plays on without a break
/// and a return to the menu does not start a second copy.
/// </summary>
public sealed class MusicManager : Component
{
    private static MusicManager? _instance
    {
        get => SharedState.Current.musicManager;
        set => SharedState.Current.musicManager = value;
    }

    public static MusicManager? instance
    {
        get
        {
            if (!_instance.Exists())
            {
                _instance = Runtime.Current?.FindComponent<MusicManager>();
                _instance?.SceneObject.KeepAcrossLoads();
            }
            return _instance;
        }
    }

    protected override void OnCreated()
    {
        var shared = SharedState.Of(Runtime);
        if (!shared.musicManager.Exists())
        {
            shared.musicManager = this;
            SceneObject.KeepAcrossLoads();
        }
        else if (shared.musicManager != this)
        {
            SceneObject.Destroy();
        }
    }

    // Only the keeper that survived starts the tune; a copy is gone before its first frame.
    protected override void OnStarted()
    {
        var source = Find<AudioSource>();
        if (source is not null && !source.IsPlaying)
        {
            source.Loop = true;
            source.Play();
        }
    }
}
