using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>
/// A ball centred on the world origin. Front leads toward the +Y pole; on the +Z side Left is +X.
/// Distances are arcs on a sphere of <see cref="planetRadius"/>, whatever the ball's real size.
/// </summary>
public class SphereTopography : PlanetTopography
{
    protected const float planetRadius = 10f;

    public const float PelletLift = 0.25f;

    public static float PlanetRadius => planetRadius;

    /// <summary>The plane holds the centre and the line through the target, its normal toward the origin's side.</summary>
    public override void updatePlane(Vector3 origin, Vector3 target, ref Plane plane)
    {
        var t = SurfaceMath.normalize(target);
        var p = t * Vector3.Dot(origin, t);
        var n = SurfaceMath.normalize(origin - p);
        plane = new Plane(n, -Vector3.Dot(p, n));
    }

    public override void updateRotation(Transform body, Vector3 target)
    {
        var p = body.Position;
        float theta = SurfaceMath.angle(target, p);
        var t = SurfaceMath.normalize(target);
        var up = SurfaceMath.normalize(p);
        float l = p.Length() / MathF.Cos(theta);
        body.Rotation = SurfaceMath.lookRotation((t * l) - p, up);
    }

    public override float calculateDistance(Vector3 origin, Vector3 target) => MathF.Abs(SurfaceMath.angle(origin, target) * planetRadius);

    public override void uvCoords(Vector3 one, Vector3 two, out float uCoordA, out float vCoordA, out float uCoordB, out float vCoordB) =>
        meridianCoords(one, two, out uCoordA, out vCoordA, out uCoordB, out vCoordB);

    /// <summary>Coordinates along the parallel (left) and the meridian (south) through the pair's midpoint; A describes two.</summary>
    internal static void meridianCoords(Vector3 one, Vector3 two, out float uCoordA, out float vCoordA, out float uCoordB, out float vCoordB)
    {
        var mid = (one + two) * 0.5f;
        var m = SurfaceMath.normalize(mid);
        var c = Vector3.Cross(Axes.Up, m);
        var d = Vector3.Cross(SurfaceMath.normalize(c), m);
        uCoordA = Vector3.Dot(c, two - mid);
        vCoordA = Vector3.Dot(d, two - mid);
        uCoordB = Vector3.Dot(c, one - mid);
        vCoordB = Vector3.Dot(d, one - mid);
    }

    /// <summary>Rays from 20 units out toward the world object, evenly turned about it from node one to node two.</summary>
    public override void pelletPositions(Vector3 one, Vector3 two, out List<Vector3> positions)
    {
        positions = [];
        var collider = surface;
        var c = Transform.Position;
        var dA = SurfaceMath.normalize(one - c);
        var dB = SurfaceMath.normalize(two - c);
        int n = pelletSteps(one, two);
        for (int i = 0; i <= n; i++)
        {
            float t = n == 0 ? 0f : (float)i / n;
            var v = SurfaceMath.slerp(dA, dB, t);
            var d = SurfaceMath.normalize(v);
            var start = c + (2f * planetRadius * d);
            var point = collider is not null && collider.CastRay(start, -d, 2f * planetRadius, out var hit) ? hit.Point : start;
            positions.Add(point + (PelletLift * v));
        }
    }
}
