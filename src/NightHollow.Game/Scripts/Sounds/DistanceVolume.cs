using System.Numerics;
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>
/// Keeps the loudness of the source on its object in step with its distance from the hero: full
/// within <see cref="near"/>, then 6 dB quieter for each doubling of the distance, never under
/// <see cref="least"/>. The mixer glides the changes.
/// </summary>
public sealed class DistanceVolume : Component
{
    public float near = 2.5f;

    public float least = 0.12f;

    private AudioSource? source;
    private SceneObject? hero;

    protected override void OnCreated() => source = Find<AudioSource>();

    protected override void OnLateStep()
    {
        if (source is null)
        {
            return;
        }
        if (hero is null || !hero.IsAlive)
        {
            hero = Runtime.FindTagged(Tags.Muncher);
        }
        source.Volume = hero is null ? least : VolumeAt(Vector3.Distance(hero.Transform.Position, Transform.Position));
    }

    /// <summary>The volume at <paramref name="distance"/> world units from the hero.</summary>
    public float VolumeAt(float distance) => Math.Clamp(near / MathF.Max(near, distance), least, 1f);
}
