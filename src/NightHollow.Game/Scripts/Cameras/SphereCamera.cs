using System.Numerics;

namespace NightHollow.Game;

/// <summary>On the ray from the centre through the hero, looking back at the centre.</summary>
public sealed class SphereCamera : GameCamera
{
    public float cameraHeight = 20f;

    /// <summary>
    /// Closest the camera comes to the hero: a jump toward it backs the camera off, so the hero
    /// grows to at most about 1.6 times its standing size (9.5 units from the camera on the levels).
    /// </summary>
    public float nearest = 6f;

    public override void follow(Vector3 p)
    {
        Transform.Position = normalise(p) * MathF.Max(cameraHeight, p.Length() + nearest);
        face(Vector3.Zero);
    }
}
