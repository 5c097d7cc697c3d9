using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics2D;

namespace NightHollow.Game.Classic;

/// <summary>
/// A small dot, tagged "munchdot": 10 points; the dots left decide the fruit (at 220 and 110) and
/// the next level (after the last one).
/// </summary>
public sealed class Smalldot : Component
{
    public const string DotTag = ClassicNames.Dot;

    public AudioSource? EatAudio;
    public ClassicGameManager? gm;

    protected override void OnStarted()
    {
        gm = Runtime.FindByName(ClassicGameManager.ObjectName)?.Find<ClassicGameManager>();
        if (gm is null)
        {
            Runtime.Log.Info("Energizer did not find Game Manager!");
        }
    }

    protected override void OnTriggerEntered2D(Collider2D other)
    {
        EatAudio = Runtime.FindByName(ClassicNames.DotAudio)?.Find<AudioSource>();
        if (other.OwningObject.Name != ClassicNames.Muncher || SceneObject.IsDestroyPending)
        {
            return;
        }
        if (EatAudio is not null && !EatAudio.IsPlaying)
        {
            EatAudio.Play();
        }
        ClassicGameManager.AddScore(10);
        ClassicGameManager.CountDotEaten();
        int left = CountDots();
        SceneObject.Destroy();
        if (left == 1)
        {
            Runtime.FindComponent<GUINav>()?.LevelCleared();
        }
        else if (left is 220 or 110)
        {
            gm?.CreateFruit();
        }
    }

    /// <summary>
    /// Dots in the scene, this one included. Dots already eaten in this step wait for the end of
    /// the frame to go, but they no longer count.
    /// </summary>
    private int CountDots()
    {
        int n = 0;
        var objects = Runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsAlive && !o.IsDestroyPending && o.HasTag(DotTag) && o.IsActiveInScene)
            {
                n++;
            }
        }
        return n;
    }
}
