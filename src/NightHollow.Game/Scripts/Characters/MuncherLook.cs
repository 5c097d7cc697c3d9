using System.Numerics;
using NightHollow.Engine.Animation;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game;

/// <summary>
/// The hero's body made of a few primitives: a round body, two eyes high on its front and a
/// nose pointing along its heading, so its facing reads at a glance from above. It plays the
/// animation its character sets: a bob while running, a stretch in the air, a squash on
/// landing, and on a death a spin down to nothing, until it is brought back.
/// </summary>
public sealed class MuncherLook : Component
{
    public static readonly Color4 BodyColour = new(1f, 0.84f, 0.16f);

    /// <summary>Seconds the death spin takes to shrink the hero away.</summary>
    public const float DeathSeconds = 1.1f;

    // One material per colour, shared by every hero, so identical parts batch.
    private static readonly Material Body = new("MuncherBody", BodyColour);
    private static readonly Material EyeWhite = new("MuncherEye", new Color4(0.97f, 0.97f, 1f));
    private static readonly Material Pupil = new("MuncherPupil", new Color4(0.05f, 0.05f, 0.12f));
    private static readonly Material Nose = new("MuncherNose", new Color4(1f, 0.45f, 0.12f));

    /// <summary>Diameter of the body in world units.</summary>
    public float size = 1f;

    private Animator? _anim;
    private int _shown = -1;
    private float _since;

    public SceneObject? body { get; private set; }

    /// <summary>The pivot every part hangs from; the animation moves only this.</summary>
    public Transform? pivot { get; private set; }

    protected override void OnCreated()
    {
        _anim = GetComponent<Animator>();
        var root = new SceneObject(Runtime, "Look") { Layer = SceneObject.Layer };
        root.Transform.SetParent(Transform, keepWorld: false);
        pivot = root.Transform;
        var sphere = MeshData.Of(MeshKind.Sphere);
        // The face parts are a few pixels across: the coarse sphere looks the same there.
        var small = MeshData.Of(MeshKind.LowSphere);
        float s = size;
        body = part("Body", sphere, Body, new Vector3(0f, 0f, 0f), new Vector3(s));
        part("Nose", small, Nose, new Vector3(0f, 0f, 0.5f * s), new Vector3(0.32f, 0.28f, 0.55f) * s);
        for (int side = -1; side <= 1; side += 2)
        {
            part("Eye", small, EyeWhite, new Vector3(0.2f * side, 0.3f, 0.3f) * s, new Vector3(0.3f * s));
            part("Pupil", small, Pupil, new Vector3(0.22f * side, 0.38f, 0.42f) * s, new Vector3(0.14f * s));
        }
    }

    private SceneObject part(string name, MeshData mesh, Material material, Vector3 localPosition, Vector3 scale)
    {
        var go = new SceneObject(Runtime, name) { Layer = SceneObject.Layer };
        go.Transform.SetParent(pivot, keepWorld: false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    protected override void OnLateStep()
    {
        if (_anim is null || pivot is null)
        {
            return;
        }
        int state = _anim.GetInteger(MuncherCharacter.AnimState);
        if (state != _shown)
        {
            _shown = state;
            _since = 0f;
        }
        _since += Time.DeltaTime;
        var scale = Vector3.One;
        var offset = Vector3.Zero;
        var turn = Quaternion.Identity;
        switch (state)
        {
            case 1:
                offset.Y = 0.06f * MathF.Abs(MathF.Sin(_since * 14f));
                break;
            case 2:
            case 3:
                scale = new Vector3(0.9f, 1.15f, 0.9f);
                break;
            case 4:
                float squash = MathF.Max(0f, 1f - (_since * 6f));
                scale = new Vector3(1f + (0.2f * squash), 1f - (0.25f * squash), 1f + (0.2f * squash));
                break;
            case >= 6 and <= 9:
                float t = Math.Clamp(_since / DeathSeconds, 0f, 1f);
                scale = new Vector3(MathF.Max(0.001f, 1f - t));
                turn = Quaternion.CreateFromAxisAngle(Axes.Up, t * 4f * MathF.PI);
                break;
        }
        if (pivot.LocalScale != scale)
        {
            pivot.LocalScale = scale;
        }
        if (pivot.LocalPosition != offset)
        {
            pivot.LocalPosition = offset;
        }
        if (pivot.LocalRotation != turn)
        {
            pivot.LocalRotation = turn;
        }
    }
}
