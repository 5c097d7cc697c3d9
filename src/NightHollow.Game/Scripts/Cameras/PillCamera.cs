using System.Numerics;

namespace NightHollow.Game;

/// <summary>Level with the hero, on the horizontal ray from the axis through it, looking at the axis.</summary>
public sealed class PillCamera : GameCamera
{
    public float cameraHeight = 35f;

    public override void follow(Vector3 p)
    {
        var d = normalise(new Vector3(p.X, 0f, p.Z));
        Transform.Position = new Vector3(d.X * cameraHeight, p.Y, d.Z * cameraHeight);
        face(new Vector3(0f, p.Y, 0f));
    }
}
