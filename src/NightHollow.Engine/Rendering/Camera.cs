using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Rendering;

/// <summary>
/// A view of the 3D or 2D scene, looking along its object's forward axis. Cameras draw in order
/// of <see cref="Depth"/>; the lowest clears the screen with <see cref="ClearColor"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag of the camera the game treats as its main one.</summary>
    public const string MainViewTag = "MainView";

    /// <summary>Orthographic when true, perspective otherwise.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in world units, for an orthographic camera.</summary>
    public float FlatHalfHeight { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float ViewAngle { get; set; } = 60f;

    /// <summary>Nearest distance drawn.</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>Farthest distance drawn.</summary>
    public float Far { get; set; } = 500f;

    /// <summary>Colour the screen is cleared with when this camera draws first.</summary>
    public Color4 ClearColor { get; set; } = new(0.02f, 0.02f, 0.06f);

    /// <summary>Drawing order: lower first.</summary>
    public int Depth { get; set; }

    /// <summary>The world this camera looks at, if it hides what lies behind it; none by default.</summary>
    public Occluder? Occluder { get; set; }

    /// <summary>Layers this camera draws (all by default).</summary>
    public int ShownLayers { get; set; } = -1;

    /// <summary>
    /// The part of the screen it draws into, as fractions of the screen's width and height from
    /// the top-left corner (the whole screen by default): strips of interface around it then lie
    /// over nothing of the scene.
    /// </summary>
    public Ui.RectF ViewRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary><see cref="ViewRect"/> in screen pixels.</summary>
    public Ui.RectF ViewPixels
    {
        get
        {
            var d = Runtime.Device;
            var r = ViewRect;
            return new Ui.RectF(r.X * d.ScreenWidth, r.Y * d.ScreenHeight, r.Width * d.ScreenWidth, r.Height * d.ScreenHeight);
        }
    }

    /// <summary>Aspect of the picture it draws (width / height of its part of the screen).</summary>
    public float Aspect
    {
        get
        {
            var v = ViewPixels;
            return v.Height > 0 && v.Width > 0 ? v.Width / v.Height : 16f / 9f;
        }
    }

    /// <summary>
    /// A world point to screen pixels (top-left origin), through this camera's projection and
    /// view rectangle; <paramref name="inFront"/> is false for a point behind a perspective camera.
    /// </summary>
    public Vector2 WorldToScreen(Vector3 world, out bool inFront)
    {
        var v = ViewPixels;
        var local = Transform.PointFromWorld(world);
        float nx;
        float ny;
        if (Orthographic)
        {
            inFront = true;
            nx = local.X / (FlatHalfHeight * Aspect);
            ny = local.Y / FlatHalfHeight;
        }
        else
        {
            inFront = local.Z > 1e-4f;
            float t = MathF.Tan(ViewAngle * MathF.PI / 360f);
            float z = MathF.Max(MathF.Abs(local.Z), 1e-4f);
            nx = local.X / (z * t * Aspect);
            ny = local.Y / (z * t);
        }
        return new Vector2(v.X + (nx * 0.5f + 0.5f) * v.Width, v.Y + (0.5f - ny * 0.5f) * v.Height);
    }

    /// <summary>A world point to screen pixels (top-left origin) for an orthographic camera looking along +Z.</summary>
    public Vector2 WorldToScreenOrtho(Vector3 world)
    {
        var d = Runtime.Device;
        var local = Transform.PointFromWorld(world);
        float halfH = FlatHalfHeight;
        float halfW = halfH * Aspect;
        return new Vector2((local.X / halfW * 0.5f + 0.5f) * d.ScreenWidth, (0.5f - local.Y / halfH * 0.5f) * d.ScreenHeight);
    }

    /// <summary>The camera tagged "MainView" in the loaded scenes, else any camera.</summary>
    public static Camera? MainView(Runtime runtime)
    {
        var tagged = runtime.FindTagged(MainViewTag);
        return tagged?.Find<Camera>() ?? runtime.FindComponent<Camera>();
    }
}
