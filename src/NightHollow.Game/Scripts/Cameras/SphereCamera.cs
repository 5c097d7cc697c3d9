using System.Numerics;

namespace NightHollow.Game;

/// <summary>On the ray from the centre through the hero, looking back at the centre.</summary>
public sealed class SphereCamera : GameCamera
{
    public float cameraHeight = 20f;

    public override void follow(Vector3 p)
    {
        Transform.Position = normalise(p) * cameraHeight;
        face(Vector3.Zero);
    }
}
