using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>
/// A capsule standing on the world Y axis. Up is horizontal, away from the axis; distances and
/// pair orientation are the sphere's, measured about the world origin.
/// </summary>
public class PillTopography : PlanetTopography
{
    protected const float planetRadius = 10f;

    public const float PelletLift = 0.25f;

    public override void updatePlane(Vector3 origin, Vector3 target, ref Plane plane)
    {
        var c = new Vector3(0f, target.Y, 0f);
        var n = SurfaceMath.normalize(Vector3.Cross(c - target, Vector3.Cross(target - c, origin - c)));
        n = SurfaceMath.normalize(n);
        plane = new Plane(n, -Vector3.Dot(n, target));
    }

    public override void updateRotation(Transform body, Vector3 target)
    {
        var p = body.Position;
        var up = SurfaceMath.normalize(new Vector3(p.X, 0f, p.Z));
        body.Rotation = SurfaceMath.lookRotation(target - p, up);
        SurfaceMath.turnUpTo(body, up);
    }

    public override float calculateDistance(Vector3 origin, Vector3 target) => MathF.Abs(SurfaceMath.angle(origin, target) * planetRadius);

    public override void uvCoords(Vector3 one, Vector3 two, out float uCoordA, out float vCoordA, out float uCoordB, out float vCoordB) =>
        SphereTopography.meridianCoords(one, two, out uCoordA, out vCoordA, out uCoordB, out vCoordB);

    /// <summary>Rays toward the axis point at the pair's mean height; lifted along the surface normal at each hit.</summary>
    public override void pelletPositions(Vector3 one, Vector3 two, out List<Vector3> positions)
    {
        positions = [];
        var collider = surface;
        var c = new Vector3(0f, (one.Y + two.Y) * 0.5f, 0f);
        var dA = SurfaceMath.normalize(one - c);
        var dB = SurfaceMath.normalize(two - c);
        int n = pelletSteps(one, two);
        for (int i = 0; i <= n; i++)
        {
            float t = n == 0 ? 0f : (float)i / n;
            var d = SurfaceMath.normalize(SurfaceMath.slerp(dA, dB, t));
            var start = c + (2f * planetRadius * d);
            if (collider is not null && collider.CastRay(start, -d, 2f * planetRadius, out var hit))
            {
                positions.Add(hit.Point + (PelletLift * hit.Normal));
            }
            else
            {
                positions.Add(start);
            }
        }
    }
}
