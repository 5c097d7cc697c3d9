using System.Numerics;
using NightHollow.Engine.Animation;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Assets.Meshes;

namespace NightHollow.Game;

/// <summary>
/// The hero's body: a smooth round body whose mouth, cut along its heading, opens and shuts as it
/// runs and eats (so its facing reads at a glance from above), and two eyes above the mouth. It
/// plays the animation its character sets: a bob while running, a stretch in the air, a squash
/// on landing, and on a death a spin down to nothing, until it is brought back.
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

    /// <summary>The body with its mouth shut, then wider and wider open.</summary>
    public static readonly Lazy<MeshData[]> MouthFrames = new(() =>
        [.. Enumerable.Range(0, MouthSteps).Select(i => MeshFactory.MuncherBody(MouthWidest * i / (MouthSteps - 1), MouthInside, name: $"MuncherBody{i}"))]);

    private const int MouthSteps = 5;
    private const float MouthWidest = 38f;

    /// <summary>Chomps per second while running.</summary>
    private const float ChompRate = 4.5f;

    private static readonly Color4 MouthInside = new(0.42f, 0.08f, 0.1f);

    /// <summary>Diameter of the body in world units.</summary>
    public float size = 1f;

    /// <summary>How much larger the hero looks per unit of height in a jump, and at most.</summary>
    public const float JumpGrowth = 0.22f;

    public const float JumpGrowthMost = 0.6f;

    private GroundShadow? _shadow;
    private Animator? _anim;
    private MeshRenderer? _bodyLook;
    private int _shown = -1;
    private float _since;
    private float _chomp;

    public SceneObject? body { get; private set; }

    /// <summary>The pivot every part hangs from; the animation moves only this.</summary>
    public Transform? pivot { get; private set; }

    protected override void OnCreated()
    {
        _anim = Find<Animator>();
        var root = new SceneObject(Runtime, "Look") { Layer = SceneObject.Layer };
        root.Transform.MoveUnder(Transform, keepWorld: false);
        pivot = root.Transform;
        // The face parts are a few pixels across: the coarse sphere looks the same there.
        var small = MeshData.Of(MeshKind.LowSphere);
        float s = size;
        body = part("Body", MouthFrames.Value[1], Body, new Vector3(0f, 0f, 0f), new Vector3(s));
        _bodyLook = body.Find<MeshRenderer>();
        // Eyes sit high and just behind the corners of the mouth, clear of it when it opens wide.
        for (int side = -1; side <= 1; side += 2)
        {
            part("Eye", small, EyeWhite, new Vector3(0.21f * side, 0.36f, 0.16f) * s, new Vector3(0.26f * s));
            part("Pupil", small, Pupil, new Vector3(0.23f * side, 0.42f, 0.24f) * s, new Vector3(0.12f * s));
        }
    }

    private SceneObject part(string name, MeshData mesh, Material material, Vector3 localPosition, Vector3 scale)
    {
        var go = new SceneObject(Runtime, name) { Layer = SceneObject.Layer };
        go.Transform.MoveUnder(pivot, keepWorld: false);
        go.Transform.RelativePosition = localPosition;
        go.Transform.RelativeScale = scale;
        var r = go.Attach<MeshRenderer>();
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
        int state = _anim.CountOf(MuncherCharacter.AnimState);
        if (state != _shown)
        {
            _shown = state;
            _since = 0f;
        }
        _since += Time.StepLength;
        var scale = Vector3.One;
        var offset = Vector3.Zero;
        var turn = Quaternion.Identity;
        // The mouth chomps while running, rests half open otherwise and shuts in a death.
        int mouth = 1;
        if (state == 1)
        {
            _chomp += Time.StepLength * ChompRate;
            mouth = (int)MathF.Round(MathF.Abs(MathF.Sin(_chomp * MathF.PI)) * (MouthSteps - 1));
        }
        else if (state >= 6)
        {
            mouth = 0;
        }
        if (_bodyLook is not null && _bodyLook.Mesh != MouthFrames.Value[mouth])
        {
            _bodyLook.Mesh = MouthFrames.Value[mouth];
        }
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
        // Up in a jump the hero grows with its height, so a jump reads even from straight above.
        if (state is 2 or 3 && (_shadow ??= Find<GroundShadow>()) is { } shadow)
        {
            scale *= 1f + MathF.Min(JumpGrowthMost, shadow.height * JumpGrowth);
        }
        if (pivot.RelativeScale != scale)
        {
            pivot.RelativeScale = scale;
        }
        if (pivot.RelativePosition != offset)
        {
            pivot.RelativePosition = offset;
        }
        if (pivot.RelativeRotation != turn)
        {
            pivot.RelativeRotation = turn;
        }
    }
}
