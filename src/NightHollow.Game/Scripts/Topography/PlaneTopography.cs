/*
 * Answers the world-shape questions for flat ground with straight-line distance, one constant up
 * and X/Z offsets; pellet placement alone casts rays at the collider, its count coming from the
 * inherited pelletSteps, which calls calculateDistance here.
 */
using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>A flat world whose up is world +Y everywhere: Right is +X, Front is +Z.</summary>
public class PlaneTopography : PlanetTopography
{
    public const float PelletLift = 0.5f;

    public override void updatePlane(Vector3 origin, Vector3 target, ref Plane plane)
    {
        // The normal points from target back to origin, so signed distance is positive on approach
        // and zero at the target; coinciding points give a zero normal.
        var n = SurfaceMath.normalize(SurfaceMath.normalize(origin - target));
        plane = new Plane(n, -Vector3.Dot(n, target));
    }

    public override void updateRotation(Transform body, Vector3 target)
    {
        body.Rotation = SurfaceMath.lookRotation(target - body.Position, Axes.Up);
        // Facing a higher or lower target pitches the body; this stands it upright again.
        SurfaceMath.turnUpTo(body, Axes.Up);
    }

    public override float calculateDistance(Vector3 origin, Vector3 target) => Vector3.Distance(origin, target);

    public override void uvCoords(Vector3 one, Vector3 two, out float uCoordA, out float vCoordA, out float uCoordB, out float vCoordB)
    {
        var m = (one + two) * 0.5f;
        uCoordA = one.X - m.X;
        vCoordA = one.Z - m.Z;
        uCoordB = two.X - m.X;
        vCoordB = two.Z - m.Z;
    }

    /// <summary>Rays from an eye high above the world's centre, evenly turned from node one to node two.</summary>
    public override void pelletPositions(Vector3 one, Vector3 two, out List<Vector3> positions)
    {
        positions = [];
        var collider = surface;
        if (collider is null)
        {
            return;
        }
        var bounds = collider.Bounds;
        float h = MathF.Max(bounds.Max.X, bounds.Max.Z);
        var w = Transform.Position;
        var eye = new Vector3(w.X, w.Y + (4f * h), w.Z);
        var dA = SurfaceMath.normalize(one - eye);
        var dB = SurfaceMath.normalize(two - eye);
        int n = pelletSteps(one, two);
        // A distance of 3.7 gives n = 3 and four points, t = 0, 1/3, 2/3, 1; a NaN or infinite one
        // makes n negative, leaving the list empty.
        for (int i = 0; i <= n; i++)
        {
            float t = n == 0 ? 0f : (float)i / n;
            var d = SurfaceMath.normalize(SurfaceMath.slerp(dA, dB, t));
            // A missed ray falls back to the straight line between the nodes.
            var hitPoint = collider.CastRay(eye, d, 5.06f * h, out var hit) ? hit.Point : Vector3.Lerp(one, two, t);
            positions.Add(hitPoint + new Vector3(0f, PelletLift, 0f));
        }
    }
}
