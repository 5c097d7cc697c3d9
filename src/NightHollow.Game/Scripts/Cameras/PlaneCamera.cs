using System.Numerics;

namespace NightHollow.Game;

/// <summary>Straight above the hero at a fixed height, looking down at it.</summary>
public sealed class PlaneCamera : GameCamera
{
    public float cameraHeight = 15f;

    public override void follow(Vector3 p)
    {
        Transform.Position = new Vector3(p.X, cameraHeight, p.Z);
        // Looking straight down: the world's +Z is the top of the screen.
        Transform.Rotation = NightHollow.Engine.Core.Transform.FacingRotation(p - Transform.Position, Vector3.UnitZ);
    }
}
