using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Assets.Meshes;

namespace NightHollow.Game;

/// <summary>
/// A soft shadow on the ground under a character: it lies on the surface right below its owner
/// (also while the owner is up in a jump), flat along the surface, and grows smaller and fainter
/// the higher the owner is.
/// </summary>
public sealed class ShadowBlob : Component
{
    public static readonly Lazy<MeshData> Mesh = new(() => MeshFactory.ShadowBlob());

    private static readonly Material Look = new("Shadow", new Color4(0.02f, 0.02f, 0.06f)) { Unlit = true };

    /// <summary>The surface point under a position and the surface's up there.</summary>
    public Func<Vector3, (Vector3 Point, Vector3 Up)>? ground;

    /// <summary>Diameter on the ground when the owner stands on it.</summary>
    public float size = 1f;

    /// <summary>The owner's height above the ground when standing.</summary>
    public float standing = 0.5f;

    /// <summary>How far above the surface the shadow lies (over the paths).</summary>
    public float lift = 0.07f;

    private Transform? _owner;

    /// <summary>Adds a shadow to <paramref name="owner"/>.</summary>
    public static ShadowBlob Under(SceneObject owner, Func<Vector3, (Vector3 Point, Vector3 Up)> ground, float size)
    {
        var go = new SceneObject(owner.Runtime, "Shadow") { Layer = owner.Layer };
        go.Transform.MoveUnder(owner.Transform, keepWorld: false);
        var r = go.Attach<MeshRenderer>();
        r.Mesh = Mesh.Value;
        r.Material = Look;
        var blob = go.Attach(new ShadowBlob { ground = ground, size = size });
        blob._owner = owner.Transform;
        blob.Place();
        return blob;
    }

    protected override void OnLateStep() => Place();

    private void Place()
    {
        if (ground is null || _owner is null)
        {
            return;
        }
        var at = _owner.Position;
        var (point, up) = ground(at);
        float height = MathF.Max(0f, Vector3.Dot(at - point, up) - standing);
        float s = size * Math.Clamp(1f - (height * 0.35f), 0.35f, 1f);
        Transform.Position = point + (up * lift);
        Transform.Rotation = NightHollow.Engine.Core.Transform.FromTo(Axes.Up, up);
        // Characters are not scaled, so the local scale is the size on the ground.
        Transform.RelativeScale = new Vector3(s, 1f, s);
    }
}
