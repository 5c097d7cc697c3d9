using System.Globalization;
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using NightHollow.Game.Scenes;

namespace NightHollow.Game;

/// <summary>
/// The points an eaten ghost was worth, written where it was eaten and rising up the screen for
/// <see cref="Seconds"/> of game time. Drawn as interface text over the spot the camera sees, so
/// it reads the same from every world's camera.
/// </summary>
public sealed class RisingPoints : Component
{
    public const string CanvasName = "PointsCanvas";

    public const float Seconds = 1f;

    /// <summary>Canvas units per second up the screen.</summary>
    public const float Speed = 70f;

    public static readonly Color4 Colour = new(0.55f, 0.95f, 1f);

    /// <summary>Canvas units from the spot to where the label starts: beside the hero who ate there, not over it.</summary>
    public static readonly Vector2 Beside = new(64f, 28f);

    public ulong points { get; private set; }

    /// <summary>The spot in the world the label rises from.</summary>
    public Vector3 at { get; private set; }

    /// <summary>How far it has risen, in canvas units.</summary>
    public float risen => _age * Speed;

    private float _age;
    private UiRect? _rect;
    private UiText? _text;

    /// <summary>Shows <paramref name="value"/> just above <paramref name="where"/> (along the surface's <paramref name="up"/>).</summary>
    public static RisingPoints show(Runtime runtime, Vector3 where, Vector3 up, ulong value)
    {
        var canvas = runtime.FindByName(CanvasName) ?? UiKit.Canvas(runtime, CanvasName, sortOrder: 2);
        var text = UiKit.Text(canvas, "Points", value.ToString(CultureInfo.InvariantCulture), 30f, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 40f), Colour);
        var p = text.SceneObject.Attach<RisingPoints>();
        p.points = value;
        p.at = where + (SurfaceMath.normalize(up) * 0.9f);
        p._rect = text.SceneObject.Find<UiRect>();
        p._text = text;
        p.place();
        return p;
    }

    protected override void OnFrame()
    {
        _age += Time.StepLength;
        if (_age >= Seconds)
        {
            SceneObject.Destroy();
        }
    }

    protected override void OnLateStep() => place();

    private void place()
    {
        var cam = Camera.MainView(Runtime);
        var canvas = _rect?.Canvas;
        if (_rect is null || _text is null || cam is null || canvas is null)
        {
            return;
        }
        bool seen = toScreen(cam, at, out var px);
        _text.Enabled = seen;
        if (seen)
        {
            _rect.OffsetFromAnchor = (px / canvas.ScaleFactor) + Beside + new Vector2(0f, risen);
        }
    }

    /// <summary>Screen pixels of a world point, from the bottom-left, y up; false behind the camera.</summary>
    public static bool toScreen(Camera cam, Vector3 world, out Vector2 pixels)
    {
        var d = cam.Runtime.Device;
        var local = Vector3.Transform(world - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
        pixels = default;
        float x, y;
        if (cam.Orthographic)
        {
            x = local.X / (cam.FlatHalfHeight * cam.Aspect);
            y = local.Y / cam.FlatHalfHeight;
        }
        else
        {
            if (local.Z <= cam.Near)
            {
                return false;
            }
            float t = MathF.Tan(cam.ViewAngle * MathF.PI / 360f);
            x = local.X / (local.Z * t * cam.Aspect);
            y = local.Y / (local.Z * t);
        }
        pixels = new Vector2((x + 1f) * 0.5f * d.ScreenWidth, (y + 1f) * 0.5f * d.ScreenHeight);
        return true;
    }
}
