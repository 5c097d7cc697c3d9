using System.Numerics;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;

namespace NightHollow.Game;

/// <summary>
/// Straight above the hero at a fixed height, looking straight down. Given the maze's
/// <see cref="bounds"/>, the view keeps inside them: near an edge the camera stops short of the
/// hero, so the maze fills the screen between the HUD's strips instead of the empty ground
/// beyond it; a maze smaller than the view sits in the middle of it.
/// </summary>
public sealed class PlaneCamera : GameCamera
{
    public float cameraHeight = 15f;

    /// <summary>The maze on the ground: X across, Y along the world's Z; none follows the hero everywhere.</summary>
    public RectF? bounds;

    /// <summary>Canvas units of the screen's top and bottom that the HUD covers.</summary>
    public float topCover;

    public float bottomCover;

    private Camera? _camera;

    public override void follow(Vector3 p)
    {
        var at = bounds is { } b ? inside(p, b) : new Vector2(p.X, p.Z);
        Transform.Position = new Vector3(at.X, cameraHeight, at.Y);
        // Looking straight down: the world's +Z is the top of the screen.
        Transform.Rotation = NightHollow.Engine.Core.Transform.FacingRotation(new Vector3(at.X, p.Y, at.Y) - Transform.Position, Vector3.UnitZ);
    }

    private Vector2 inside(Vector3 p, RectF b)
    {
        var d = Runtime.Device;
        float w = Math.Max(1, d.ScreenWidth);
        float h = Math.Max(1, d.ScreenHeight);
        _camera ??= Find<Camera>();
        float fov = _camera?.ViewAngle ?? 60f;
        // Half the ground the view spans at the maze's level, up the screen and across it.
        float depth = cameraHeight - p.Y;
        float halfUp = depth * MathF.Tan(fov * MathF.PI / 360f);
        float halfAcross = halfUp * w / h;
        float scale = canvas?.ScaleFactor ?? 1f;
        float top = Math.Clamp(topCover * scale / h, 0f, 0.4f) * 2f * halfUp;
        float bottom = Math.Clamp(bottomCover * scale / h, 0f, 0.4f) * 2f * halfUp;
        float x = within(p.X, b.X, b.Right, halfAcross, halfAcross);
        // Up the screen is +Z: the top strip covers the far side of the view.
        float z = within(p.Z, b.Y, b.Bottom, halfUp - bottom, halfUp - top);
        return new Vector2(x, z);
    }

    // The camera's place on one axis: following v while the view [c - below, c + above] stays in [lo, hi].
    private static float within(float v, float lo, float hi, float below, float above)
    {
        float min = lo + below;
        float max = hi - above;
        return min <= max ? Math.Clamp(v, min, max) : ((lo + hi) / 2f) + ((below - above) / 2f);
    }
}
