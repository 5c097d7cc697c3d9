using System.Globalization;
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game;

/// <summary>
/// The points an eaten ghost was worth, written on a card that rises from where it was eaten,
/// turned to the camera, and goes after <see cref="Seconds"/> of game time.
/// </summary>
public sealed class RisingPoints : Component
{
    public const float Seconds = 1f;

    /// <summary>Units per second along the surface's up.</summary>
    public const float Speed = 1.4f;

    public ulong points { get; private set; }

    public Vector3 up { get; private set; } = Axes.Up;

    private float _age;

    // One card look per value: the few ghost values repeat all game.
    private static readonly Dictionary<ulong, Material> Cards = [];

    /// <summary>Shows <paramref name="value"/> rising from <paramref name="at"/> along <paramref name="upAxis"/>.</summary>
    public static RisingPoints show(Runtime runtime, Vector3 at, Vector3 upAxis, ulong value)
    {
        var go = new SceneObject(runtime, "Points " + value.ToString(CultureInfo.InvariantCulture));
        var n = SurfaceMath.normalize(upAxis);
        go.Transform.Position = at + (n * 0.9f);
        go.Transform.LocalScale = new Vector3(1.6f, 0.6f, 1f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshData.Of(MeshKind.Quad);
        r.Material = card(value);
        var p = go.AddComponent<RisingPoints>();
        p.points = value;
        p.up = n.LengthSquared() > 0f ? n : Axes.Up;
        p.face();
        return p;
    }

    private static Material card(ulong value)
    {
        lock (Cards)
        {
            if (!Cards.TryGetValue(value, out var m))
            {
                string text = value.ToString(CultureInfo.InvariantCulture);
                var t = new Texture("Points" + text, 96, 36);
                t.TextLayers.Add(new TextLayer(text, 48f, 18f, 30f, new Color4(0.55f, 0.95f, 1f), new Color4(0f, 0f, 0.05f, 0.9f)));
                t.MarkChanged();
                m = new Material("Points" + text, Color4.White) { Texture = t, Unlit = true };
                Cards[value] = m;
            }
            return m;
        }
    }

    protected override void OnFrame()
    {
        _age += Time.DeltaTime;
        if (_age >= Seconds)
        {
            SceneObject.Destroy();
            return;
        }
        Transform.Position += up * (Speed * Time.DeltaTime);
    }

    protected override void OnLateStep() => face();

    /// <summary>The card's face (its -Z side) toward the camera, upright on the screen.</summary>
    private void face()
    {
        var cam = Camera.Main(Runtime);
        if (cam is null)
        {
            return;
        }
        var t = cam.Transform;
        Transform.Rotation = Transform.LookRotation(t.Forward, t.Up);
    }
}
