/*
 * Checks the surface geometry of the plane, sphere and pill worlds through the topography a
 * WorldRig builds: arrival planes, distances, uv coordinates, pellet positions and body rotation.
 * The rig's size is the board's edge length on a plane and the radius on a sphere or pill. Arrival
 * planes share one sign rule: the signed distance is positive on the side the walker comes from
 * and falls to zero at the target, and the walker's arrival test depends on that.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.Worlds;

public sealed class TopographyTests
{
    private const float Eps = 1e-4f;

    private static float Dist(Plane p, Vector3 v) => SurfaceMath.signedDistance(p, v);

    [Fact]
    public void PlaneUpdatePlane_ThroughTarget_NormalTowardOrigin()
    {
        using var rig = new WorldRig();
        var p = new Plane();
        // From the origin to z = 4 the normal is -Z and D is 4, so the signed distance is 4 - z:
        // 0.005 at 3.995 and 0.1 at 3.9.
        rig.Topo.updatePlane(Vector3.Zero, new Vector3(0, 0, 4), ref p);
        Assert.Equal(new Vector3(0, 0, -1), p.Normal);
        Assert.Equal(4f, p.D, Eps);
        Assert.Equal(0.005f, Dist(p, new Vector3(0, 0, 3.995f)), Eps);
        Assert.Equal(0.1f, Dist(p, new Vector3(0, 0, 3.9f)), Eps);
    }

    [Theory]
    [InlineData(WorldKind.Plane)]
    [InlineData(WorldKind.Sphere)]
    [InlineData(WorldKind.Pill)]
    public void UpdatePlane_SamePoints_GivesTheZeroPlane(WorldKind kind)
    {
        using var rig = new WorldRig(kind, 5f);
        // A non-zero plane goes in, so the zeros below can come only from the call overwriting it.
        var p = new Plane(Vector3.One, 3f);
        var at = new Vector3(3, 1, 4);
        rig.Topo.updatePlane(at, at, ref p);
        Assert.Equal(Vector3.Zero, p.Normal);
        Assert.Equal(0f, p.D, Eps);
    }

    /// <summary>
    /// The plane row is a 3-4-5 triangle. The first sphere row is a quarter arc, 10 * pi/2, though
    /// the rig's radius is 5: the radius comes from the points. In the second the points share a
    /// direction, so the angle and the distance are 0. The pill row expects 5 * pi/2 for two points
    /// 5 apart along the axis, not the straight 5.
    /// </summary>
    [Theory]
    [InlineData(WorldKind.Plane, 0, 0, 0, 3, 0, 4, 5f)]
    [InlineData(WorldKind.Sphere, 10, 0, 0, 0, 10, 0, 15.70796f)]
    [InlineData(WorldKind.Sphere, 0, 0, 5, 0, 0, 20, 0f)]
    [InlineData(WorldKind.Pill, 0, 0, 5, 0, 5, 5, 7.853982f)]
    public void CalculateDistance_MeasuresAsTheWorldDoes(WorldKind kind, float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        using var rig = new WorldRig(kind, 5f);
        Assert.Equal(expected, rig.Topo.calculateDistance(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);
    }

    [Fact]
    public void PlaneUVCoords_DescribeNodeOneFirst()
    {
        using var rig = new WorldRig();
        // Each pair is a node's offset from the midpoint in X and Z. The midpoint here is (-1.5,
        // 0, 0.5), so node one gets (1.5, -0.5) and node two the negated pair.
        rig.Topo.uvCoords(Vector3.Zero, new Vector3(-3, 0, 1), out float uA, out float vA, out float uB, out float vB);
        Assert.Equal((1.5f, -0.5f, -1.5f, 0.5f), (uA, vA, uB, vB));
    }

    [Fact]
    public void SphereUVCoords_DescribeNodeTwo_LeftIsPlusXOnThePlusZSide()
    {
        using var rig = new WorldRig(WorldKind.Sphere, 10f);
        // Node two lies toward +X and the first pair gets a positive u; in the second call it lies
        // above and the first pair gets a negative v.
        rig.Topo.uvCoords(new Vector3(0, 0, 10), new Vector3(1, 0, 10), out float uA, out float vA, out float uB, out float vB);
        Assert.Equal(0.4994f, uA, 3);
        Assert.Equal(0f, vA, 4);
        Assert.Equal(-0.4994f, uB, 3);
        Assert.Equal(0f, vB, 4);
        rig.Topo.uvCoords(new Vector3(0, 0, 10), new Vector3(0, 1, 10), out uA, out vA, out _, out _);
        Assert.Equal(0f, uA, 4);
        Assert.Equal(-0.4994f, vA, 3);
    }

    [Fact]
    public void PlanePellets_RaysFromAboveMeetTheBoard_LiftedHalfAUnit()
    {
        using var rig = new WorldRig(WorldKind.Plane, 40f);
        // Both ends get a pellet, so 5 units give 6. A fraction adds none: 5.9 also gives 6, and
        // 0.5 still gives 1.
        rig.Topo.pelletPositions(new Vector3(0, 0.5f, 0), new Vector3(5, 0.5f, 0), out var five);
        Assert.Equal(6, five.Count);
        Assert.All(five, p => Assert.Equal(0.5f, p.Y, 3));
        // The eye stands over the world's centre, so point 0 is where the ray through node one meets the board.
        Assert.Equal(0f, five[0].X, 2);
        // The ray passes x = 5 at height 0.5 and travels on outward before it meets the board at
        // height 0, so the last pellet lands slightly beyond the node.
        Assert.InRange(five[5].X, 5f, 5.1f);
        rig.Topo.pelletPositions(new Vector3(0, 0.5f, 0), new Vector3(5.9f, 0.5f, 0), out var longer);
        Assert.Equal(6, longer.Count);
        rig.Topo.pelletPositions(new Vector3(1, 0.5f, 1), new Vector3(1.5f, 0.5f, 1), out var short1);
        Assert.Single(short1);
    }

    [Theory]
    [InlineData(WorldKind.Sphere, 16)]
    [InlineData(WorldKind.Pill, 8)]
    public void CurvedPellets_OnePerUnitOfArc_OnTheSurface(WorldKind kind, int expected)
    {
        float radius = kind == WorldKind.Sphere ? 10f : 5f;
        using var rig = new WorldRig(kind, radius);
        // The sphere's nodes stand at 10.5 from the centre, outside the radius of 10, yet the
        // pellets must come out at radius plus lift: the nodes' own height does not carry over.
        var (a, b) = kind == WorldKind.Sphere ? (new Vector3(10.5f, 0, 0), new Vector3(0, 10.5f, 0)) : (new Vector3(0, 0, 5), new Vector3(0, 5, 5));
        rig.Topo.pelletPositions(a, b, out var points);
        Assert.Equal(expected, points.Count);
        float lift = kind == WorldKind.Sphere ? SphereTopography.PelletLift : PillTopography.PelletLift;
        foreach (var p in points)
        {
            // The pill's axis is Y, so its radius is measured in X and Z and the height along the
            // axis is left out.
            float r = kind == WorldKind.Sphere ? p.Length() : new Vector2(p.X, p.Z).Length();
            Assert.Equal(radius + lift, r, 2);
        }
        rig.Topo.pelletPositions(a, a + new Vector3(0, 0.01f, 0), out var one);
        Assert.Single(one);
    }

    [Fact]
    public void SphereUpdatePlane_HoldsTheCentre_ArrivalPastTheTarget()
    {
        using var rig = new WorldRig(WorldKind.Sphere, 10f);
        var p = new Plane();
        // The plane contains the centre, hence D = 0, and its normal +X points back along the arc
        // at the target. The signed distance is then simply x, which turns negative once the
        // walker is past the top.
        rig.Topo.updatePlane(new Vector3(10, 0, 0), new Vector3(0, 10, 0), ref p);
        Assert.Equal(1f, p.Normal.X, 4);
        Assert.Equal(0f, p.D, 4);
        Assert.Equal(7.07f, Dist(p, new Vector3(7.07f, 7.07f, 0)), 3);
        Assert.Equal(-0.005f, Dist(p, new Vector3(-0.005f, 10, 0)), 4);
    }

    /// <summary>
    /// In the first row the walk runs along the axis: normal -Y, D = 3, distance 3 - y. In the
    /// second it runs round the pill, and the plane contains the axis.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 0, 3, 5, 0, -1, 0, 3)]
    [InlineData(5, 0, 0, 0, 0, 5, 1, 0, 0, 0)]
    public void PillUpdatePlane_HorizontalAlongTheAxis_RadialAround(float ox, float oy, float oz, float tx, float ty, float tz, float nx, float ny, float nz, float d)
    {
        using var rig = new WorldRig(WorldKind.Pill, 5f);
        var p = new Plane();
        rig.Topo.updatePlane(new Vector3(ox, oy, oz), new Vector3(tx, ty, tz), ref p);
        Assert.Equal(nx, p.Normal.X, 4);
        Assert.Equal(ny, p.Normal.Y, 4);
        Assert.Equal(nz, p.Normal.Z, 4);
        Assert.Equal(d, p.D, 4);
        // Holds for the axial row alone. There 2.995 is 0.005 short of the target, inside the 0.01
        // tolerance, and 2.9 is 0.1 short, outside it.
        if (ny < 0)
        {
            Assert.True(Dist(p, new Vector3(0, 2.995f, 5)) <= 0.01f);
            Assert.False(Dist(p, new Vector3(0, 2.9f, 5)) <= 0.01f);
        }
    }

    [Fact]
    public void UpdateRotation_UprightOnTheSurface_FacingTheTarget()
    {
        using var plane = new WorldRig();
        var body = new SceneObject(plane.Rt, "b").Transform;
        // The target's height is dropped: (3, 2, 4) becomes (3, 0, 4), which has length 5 and
        // normalises to (0.6, 0, 0.8).
        plane.Topo.updateRotation(body, new Vector3(3, 2, 4));
        AssertVec(Axes.Up, body.Up);
        AssertVec(new Vector3(0.6f, 0, 0.8f), body.Forward);

        using var pill = new WorldRig(WorldKind.Pill, 5f);
        var b2 = new SceneObject(pill.Rt, "b").Transform;
        b2.Position = new Vector3(5, 2, 0);
        // Up is radial, here +X. The way to the target is (-5, 0, 5); without its part along up,
        // +Z remains.
        pill.Topo.updateRotation(b2, new Vector3(0, 2, 5));
        AssertVec(Vector3.UnitX, b2.Up);
        AssertVec(Vector3.UnitZ, b2.Forward);

        using var sphere = new WorldRig(WorldKind.Sphere, 10f);
        var b3 = new SceneObject(sphere.Rt, "b").Transform;
        b3.Position = new Vector3(0, 0, 10);
        sphere.Topo.updateRotation(b3, new Vector3(0, 10, 0.001f));
        AssertVec(Vector3.UnitZ, b3.Up);
        AssertVec(Axes.Up, b3.Forward);
    }

    /// <summary>
    /// Compares by the distance between the two vectors, so the tolerance covers the components
    /// together. Internal because the walker tests use it too.
    /// </summary>
    internal static void AssertVec(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
