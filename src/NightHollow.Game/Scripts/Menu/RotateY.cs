using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>Spins its object about its own up axis; stands still while the game is paused.</summary>
public sealed class RotateY : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 20f;

    public bool clockwise = false;

    protected override void OnFrame()
    {
        float degrees = speed * Time.FrameDelta * (clockwise ? 1f : -1f);
        Transform.Rotation = Transform.Rotation * Quaternion.CreateFromAxisAngle(Axes.Up, degrees * MathF.PI / 180f);
    }
}
