using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Settings;

namespace NightHollow.Game;

/// <summary>
/// A small white shape over a ghost's head, so the four ghosts and the frightened look are told
/// apart by shape as well as colour: the hunter a diamond, the ambusher a ball, the flanker a
/// bar, the drifter a ring, and every frightened ghost a cross. They lie flat on the ghost's
/// head, so the cameras that look down on the maze see their outline. Shown while the player's
/// shape marks are on; the dead show none.
/// </summary>
public sealed class ShapeMark : Component
{
    private static readonly Material Look = new("ShapeMark", new Color4(0.97f, 0.97f, 1f)) { Unlit = true };

    private GhostAI? ai;
    private SceneObject? own;
    private SceneObject? frightened;

    /// <summary>"diamond", "ball", "bar", "ring" or "cross": the mark shown now, "" for none.</summary>
    public string showing => own is { IsSwitchedOn: true } ? ownShape : frightened is { IsSwitchedOn: true } ? "cross" : "";

    private string ownShape = "";

    /// <summary>The mark of each ghost, by its name.</summary>
    public static string shapeOf(string ghost) => ghost switch
    {
        Tags.Hunter => "diamond",
        Tags.Ambusher => "ball",
        Tags.Flanker => "bar",
        _ => "ring",
    };

    private static readonly Lazy<MeshData> RingMesh = new(() => FrightRing.Annulus(0.55f, 1f, 24));

    protected override void OnCreated()
    {
        ai = Find<GhostAI>();
        ownShape = shapeOf(SceneObject.Name);
        var top = new Vector3(0f, 0.75f, 0f);
        var flat = Quaternion.CreateFromAxisAngle(Axes.Up, MathF.PI / 4f);
        own = new SceneObject(Runtime, "Mark") { Layer = SceneObject.Layer };
        own.Transform.MoveUnder(Transform, keepWorld: false);
        own.Transform.RelativePosition = top;
        switch (ownShape)
        {
            case "diamond":
                Part(own, Vector3.Zero, new Vector3(0.34f, 0.06f, 0.34f), MeshKind.Cube).Transform.RelativeRotation = flat;
                break;
            case "ball":
                Part(own, Vector3.Zero, new Vector3(0.34f, 0.12f, 0.34f), MeshKind.LowSphere);
                break;
            case "bar":
                Part(own, Vector3.Zero, new Vector3(0.6f, 0.06f, 0.16f), MeshKind.Cube);
                break;
            default:
                Part(own, Vector3.Zero, new Vector3(0.24f, 1f, 0.24f), RingMesh.Value);
                break;
        }
        frightened = new SceneObject(Runtime, "FrightMark") { Layer = SceneObject.Layer };
        frightened.Transform.MoveUnder(Transform, keepWorld: false);
        frightened.Transform.RelativePosition = top;
        Part(frightened, Vector3.Zero, new Vector3(0.6f, 0.06f, 0.13f), MeshKind.Cube).Transform.RelativeRotation = flat;
        Part(frightened, Vector3.Zero, new Vector3(0.6f, 0.06f, 0.13f), MeshKind.Cube).Transform.RelativeRotation = Quaternion.CreateFromAxisAngle(Axes.Up, -MathF.PI / 4f);
        own.Switch(false);
        frightened.Switch(false);
    }

    protected override void OnLateStep()
    {
        bool on = PlayerSettings.Of(Runtime).ShapeMarks;
        var state = ai?.state ?? GhostAIState.Chase;
        Show(own, on && state is GhostAIState.Chase or GhostAIState.Scatter);
        Show(frightened, on && state == GhostAIState.Frightened);
    }

    private static void Show(SceneObject? o, bool show)
    {
        if (o is not null && o.IsSwitchedOn != show)
        {
            o.Switch(show);
        }
    }

    private static MeshRenderer Part(SceneObject parent, Vector3 local, Vector3 scale, MeshKind mesh) => Part(parent, local, scale, MeshData.Of(mesh));

    private static MeshRenderer Part(SceneObject parent, Vector3 local, Vector3 scale, MeshData mesh)
    {
        var go = new SceneObject(parent.Runtime, "Shape") { Layer = parent.Layer };
        go.Transform.MoveUnder(parent.Transform, keepWorld: false);
        go.Transform.RelativePosition = local;
        go.Transform.RelativeScale = scale;
        var r = go.Attach<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Look;
        return r;
    }
}
