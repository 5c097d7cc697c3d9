using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;

namespace NightHollow.Game.Classic;

/// <summary>
/// The maze's quiet siren: it wails while the ghosts roam in play, gives way to the fright loop
/// while they are frightened and falls silent on the ready screen and at a lost life. It climbs
/// in pitch and a little in loudness as the dots run out. It sits beside the classic manager, on
/// the source of the manager's object.
/// </summary>
public sealed class SirenControl : Component
{
    /// <summary>Playback rate with every dot eaten (about a fourth above the start).</summary>
    public const float TopPitch = 1.33f;

    private AudioSource? source;
    private int dotsAtStart;
    private int dotsLeft;

    protected override void OnCreated()
    {
        source = Find<AudioSource>();
        if (source is not null)
        {
            source.Loop = true;
            source.FadeSeconds = 0.3f;
        }
    }

    protected override void OnStarted() => Recount();

    // Each level is a reload of the maze: its dots are counted afresh.
    protected override void OnSceneLoaded(string sceneName) => Recount();

    private void Recount()
    {
        dotsAtStart = CountDots();
        dotsLeft = dotsAtStart;
    }

    protected override void OnFrame()
    {
        if (source is null)
        {
            return;
        }
        if (Time.FramesStepped % 15 == 0)
        {
            dotsLeft = CountDots();
        }
        float eaten = dotsAtStart > 0 ? 1f - (float)dotsLeft / dotsAtStart : 0f;
        source.Pitch = 1f + (TopPitch - 1f) * eaten;
        source.Volume = 0.75f + 0.25f * eaten;
        bool roaming = ClassicGameManager.gameState == ClassicGameManager.GameState.Game && !ClassicGameManager.scared;
        if (roaming && !source.IsPlaying)
        {
            source.Play();
        }
        else if (!roaming && source.IsPlaying)
        {
            source.Stop();
        }
    }

    private int CountDots()
    {
        int n = 0;
        var objects = Runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsAlive && !o.IsDestroyPending && o.HasTag(Smalldot.DotTag))
            {
                n++;
            }
        }
        return n;
    }
}
