using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>The glow of a pick-up: while enabled its glowing part swells and shrinks a little; off, the part is hidden.</summary>
public sealed class Halo : Component
{
    /// <summary>The part that glows; none for a pick-up that only carries the flag.</summary>
    public Transform? glow;

    /// <summary>Swells per second, and by how much of its size.</summary>
    public float rate = 1.6f;

    public float depth = 0.18f;

    private Vector3 _size;

    protected override void OnCreated()
    {
        if (glow is not null)
        {
            _size = glow.RelativeScale;
        }
    }

    // Laid flat on the surface under it, whichever way the world's up points here.
    protected override void OnStarted()
    {
        if (glow is null)
        {
            return;
        }
        var up = Runtime.FindTagged(Tags.Planet)?.Find<GravityAttractor>()?.upAt(Transform.Position) ?? Axes.Up;
        if (up.LengthSquared() > 0.5f)
        {
            glow.Rotation = Transform.FromTo(Axes.Up, up);
        }
    }

    protected override void OnEnabled() => glow?.SceneObject.Switch(true);

    protected override void OnDisabled() => glow?.SceneObject.Switch(false);

    protected override void OnFrame()
    {
        if (glow is null)
        {
            return;
        }
        float s = 1f + (depth * MathF.Sin((float)(Time.Time * rate * 2.0 * Math.PI)));
        glow.RelativeScale = _size * s;
    }
}
