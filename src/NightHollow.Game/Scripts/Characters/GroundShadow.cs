using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game;

/// <summary>
/// A soft dark spot on the ground under the hero, so a jump reads from any camera: it stays on
/// the surface right under the hero (leaning toward the sun's side only by <see cref="lean"/>),
/// shrinks as the hero rises while the hero's look grows. Two see-through discs, a faint wide
/// one and a darker core.
/// </summary>
public sealed class GroundShadow : Component
{
    /// <summary>Layers the shadow falls on.</summary>
    public int groundMask;

    /// <summary>Diameter of the shadow with the hero standing.</summary>
    public float size = 1.2f;

    /// <summary>Height above the ground at which the shadow has shrunk to half.</summary>
    public float halfHeight = 4f;

    private const float Lift = 0.03f;
    private const float Reach = 30f;

    private static readonly Material Penumbra = new("HeroShadowEdge", new Color4(0f, 0f, 0.02f, 0.3f)) { Unlit = true };
    private static readonly Material Core = new("HeroShadowCore", new Color4(0f, 0f, 0.02f, 0.45f)) { Unlit = true };

    /// <summary>How far the cast leans from straight down toward the sun's way along the surface; a little, so the spot shows beside a standing hero.</summary>
    public float lean = 0.15f;

    private SceneObject? _spot;

    private DirectionalLight? _sun;

    public SceneObject? spot => _spot;

    /// <summary>Height of the hero's underside above the ground last seen; 0 while it stands.</summary>
    public float height { get; private set; }

    protected override void OnCreated()
    {
        // Not a child: the hero's look squashes and spins, the shadow must not.
        _spot = new SceneObject(Runtime, "HeroShadow");
        disc("Edge", Penumbra, 1f, 0f);
        disc("Core", Core, 0.62f, 0.004f);
        place();
    }

    private void disc(string name, Material material, float scale, float raise)
    {
        var go = new SceneObject(Runtime, name);
        go.Transform.MoveUnder(_spot!.Transform, keepWorld: false);
        go.Transform.RelativePosition = new Vector3(0f, raise, 0f);
        go.Transform.RelativeScale = new Vector3(scale, 0.01f, scale);
        var r = go.Attach<MeshRenderer>();
        r.Mesh = MeshData.Of(MeshKind.Cylinder);
        r.Material = material;
    }

    protected override void OnLateStep() => place();

    private void place()
    {
        if (!_spot.Exists())
        {
            return;
        }
        var up = SurfaceMath.normalize(Transform.Up);
        _sun ??= Runtime.FindComponent<DirectionalLight>();
        var down = -up;
        if (_sun is not null)
        {
            var light = SurfaceMath.normalize(_sun.Transform.Forward);
            down = SurfaceMath.normalize(down + ((light - (up * Vector3.Dot(light, up))) * lean));
        }
        if (!PhysicsWorld.Of(Runtime).CastRay(Transform.Position, down, Reach, groundMask, out var hit))
        {
            _spot.Switch(false);
            return;
        }
        _spot.Switch(true);
        float radius = Find<SphereCollider>()?.Radius ?? 0.5f;
        height = MathF.Max(0f, (hit.Distance * Vector3.Dot(-down, up)) - radius);
        float s = size * halfHeight / (halfHeight + height);
        var normal = SurfaceMath.normalize(hit.Normal);
        _spot.Transform.Position = hit.Point + (normal * Lift);
        _spot.Transform.Rotation = Transform.FromTo(Axes.Up, normal);
        _spot.Transform.RelativeScale = new Vector3(s, 1f, s);
    }

    protected override void OnDestroyed()
    {
        if (_spot.Exists())
        {
            _spot.Destroy();
        }
    }
}
