using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics2D;

namespace NightHollow.Game.Classic;

/// <summary>A timed bonus worth <see cref="fruitScore"/> points; it leaves after its lifetime.</summary>
public sealed class NewFruit : Component
{
    public AudioSource? FruitAudio;
    public int fruitScore = 100;
    public float lifetime;

    private double _bornAt;

    /// <summary>Game seconds until the fruit leaves by itself.</summary>
    public float secondsLeft => MathF.Max(0f, lifetime - (float)(Time.Time - _bornAt));

    protected override void OnStarted()
    {
        _bornAt = Time.Time;
        lifetime = LifetimeFor(ClassicGameManager.Level);
        CallLater(ClassicNames.Expire, SceneObject.Destroy, lifetime);
    }

    /// <summary>Seconds a fruit stays: 20 at level 0, two less per level, 8 from level 6 on.</summary>
    public static float LifetimeFor(int level) => level > 6 ? 8f : 20f - 2f * level;

    protected override void OnTriggerEntered2D(Collider2D other)
    {
        FruitAudio = Runtime.FindByName(ClassicNames.FruitAudio)?.Find<AudioSource>();
        if (other.OwningObject.Name != ClassicNames.Muncher || SceneObject.IsDestroyPending)
        {
            return;
        }
        FruitAudio?.Play();
        ClassicGameManager.AddScore(fruitScore);
        ClassicGameManager.UpdateFruitUI();
        SceneObject.Destroy();
    }
}
