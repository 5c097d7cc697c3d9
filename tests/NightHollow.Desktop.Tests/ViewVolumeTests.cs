/*
 * Checks SceneRenderer.ViewVolume, which tells from a centre and a radius whether a ball lies
 * wholly outside a camera's view. Each test builds a runtime with one camera, sets the camera up,
 * and only then makes the volume from it and the aspect ratio. The cases cover the edges of a
 * perspective view, a moved and turned camera, and an orthographic one.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Desktop.Tests;

/// <summary>What the renderer leaves out as outside a camera's view: only what lies wholly outside it.</summary>
public sealed class ViewVolumeTests
{
    // A camera at the origin looking along +Z, 60 degrees high, 16:9, near 0.1, far 100: at
    // distance 10 the view is 5.77 up and down and 10.26 left and right.
    public static TheoryData<string, float, float, float, float, bool> Cases => new()
    {
        { "straight ahead", 0f, 0f, 10f, 0.5f, false },
        { "behind the eye", 0f, 0f, -10f, 0.5f, true },
        { "a big piece round the eye", 0f, 0f, -3f, 4f, false },
        { "just inside the top", 0f, 5.5f, 10f, 0.1f, false },
        { "above the top", 0f, 6.5f, 10f, 0.5f, true },
        { "across the top edge", 0f, 6.2f, 10f, 1f, false },
        { "below the bottom", 0f, -6.5f, 10f, 0.5f, true },
        { "wide but inside the side", 9.8f, 0f, 10f, 0.2f, false },
        { "beyond the right side", 11f, 0f, 10f, 0.3f, true },
        { "beyond the left side", -11f, 0f, 10f, 0.3f, true },
        { "across the left edge", -10.6f, 0f, 10f, 1f, false },
        { "beyond the far end", 0f, 0f, 102f, 1f, true },
        { "across the far end", 0f, 0f, 100.5f, 1f, false },
    };

    /// <summary>
    /// The radius is weighed against the slanted edge of the view, not straight up. At height 6.5
    /// and distance 10 the centre is about 0.63 beyond the top plane, so radius 0.5 is outside; at
    /// height 6.2 it is about 0.37 beyond, and radius 1 still reaches in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Ball_IsLeftOutOnlyWhenWhollyOutside(string what, float x, float y, float z, float radius, bool outside)
    {
        using var rt = EveryKindScene.NewRuntime();
        var cam = new SceneObject(rt, "Eye").Attach<Camera>();
        cam.ViewAngle = 60f;
        cam.Near = 0.1f;
        cam.Far = 100f;
        var view = new SceneRenderer.ViewVolume(cam, 16f / 9f);
        Assert.True(view.Outside(new Vector3(x, y, z), radius) == outside, what);
    }

    [Fact]
    public void TurnedCamera_LeavesOutWhatIsBehindItsNewFacing()
    {
        using var rt = EveryKindScene.NewRuntime();
        var cam = new SceneObject(rt, "Eye").Attach<Camera>();
        cam.Transform.Position = new Vector3(5f, 2f, 0f);
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, MathF.PI / 2f);
        var view = new SceneRenderer.ViewVolume(cam, 16f / 9f);
        // The facing is worked out from the rotation itself, so the two checks along it hold
        // whichever way a positive angle turns.
        var facing = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        Assert.False(view.Outside(cam.Transform.Position + (facing * 10f), 0.5f));
        Assert.True(view.Outside(cam.Transform.Position - (facing * 10f), 0.5f));
        Assert.True(view.Outside(new Vector3(5f, 2f, 10f), 0.5f), "straight ahead of the unturned camera is beside the turned one");
    }

    [Fact]
    public void FlatCamera_LeavesNothingOut()
    {
        using var rt = EveryKindScene.NewRuntime();
        var cam = new SceneObject(rt, "Eye").Attach<Camera>();
        cam.Orthographic = true;
        var view = new SceneRenderer.ViewVolume(cam, 16f / 9f);
        // The ball is 50 behind the eye, a place the perspective cases leave out.
        Assert.False(view.Outside(new Vector3(0f, 0f, -50f), 0.5f));
    }
}
