/*
 * Checks Occluder.Hides, which tells whether a round world blocks the view from an eye to a point
 * with a margin around it. Two tables share one layout, one of hidden points and one of visible
 * points, and the test methods pick shape and eye from the pill flag.
 */
using System.Numerics;
using NightHollow.Engine.Rendering;

namespace NightHollow.Engine.Tests.Rendering;

public sealed class OccluderTests
{
    private static readonly Occluder Ball = new(Vector3.Zero, 10f);
    /// <summary>
    /// The cases fit an upright capsule of radius 5 whose straight part runs from y = -5 to 5, with
    /// tips at y = 10 and -10.
    /// </summary>
    private static readonly Occluder Pill = new(Vector3.Zero, 5f, 5f);

    public static TheoryData<string, bool, float, float, float, float> Cases => new()
    {
        // what, pill?, point x, y, z, margin: eye on +Z far out, level with y = 3 for the pill
        { "ball: straight behind", false, 0f, 0f, -10.5f, 0.2f },
        { "ball: past the horizon", false, 10.5f, 0f, 0f, 0.2f },
        { "pill: straight behind, level with the eye", true, 0f, 3f, -5.5f, 0.2f },
        { "pill: behind, low on the straight part", true, 0f, -4f, -5.5f, 0.2f },
        { "pill: behind the far end cap", true, 0f, -9f, -3f, 0.2f },
    };

    /// <summary>
    /// From z = 20 a ball of radius 10 covers 30 degrees around the line of sight. The point at x =
    /// 10.5 lies at 27.7 degrees: a margin of 0.2 adds about 0.5 and stays hidden, a margin of 3
    /// adds about 7.6 and sticks out. The point at 7.42, 7.42 lies at 30.5 degrees, just in sight.
    /// </summary>
    public static TheoryData<string, bool, float, float, float, float> Shown => new()
    {
        { "ball: facing the eye", false, 0f, 0f, 10.5f, 0.2f },
        { "ball: half way round, still in sight", false, 7.42f, 0f, 7.42f, 0.2f },
        { "ball: a large thing past the horizon, sticking out", false, 10.5f, 0f, 0f, 3f },
        { "ball: the world itself", false, 0f, 0f, 0f, 10f },
        { "pill: facing the eye low down", true, 0f, -4f, 5.5f, 0.2f },
        { "pill: beyond the end cap, clear of it", true, 0f, 12f, 0f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hides_WhatLiesBehindTheWorld(string what, bool pill, float x, float y, float z, float margin)
    {
        var (o, eye) = pill ? (Pill, new Vector3(0f, 3f, 35f)) : (Ball, new Vector3(0f, 0f, 20f));
        Assert.True(o.Hides(eye, new Vector3(x, y, z), margin), what);
    }

    [Theory]
    [MemberData(nameof(Shown))]
    public void Hides_NothingInSight(string what, bool pill, float x, float y, float z, float margin)
    {
        var (o, eye) = pill ? (Pill, new Vector3(0f, 3f, 35f)) : (Ball, new Vector3(0f, 0f, 20f));
        Assert.False(o.Hides(eye, new Vector3(x, y, z), margin), what);
    }

    /// <summary>
    /// An eye at distance 5 from the centre of a ball of radius 10 has no horizon to test against,
    /// so the answer must be false.
    /// </summary>
    [Fact]
    public void Hides_Nothing_FromAnEyeInsideTheWorld() =>
        Assert.False(Ball.Hides(new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, -10.5f), 0.1f));
}
