using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game;

/// <summary>
/// The hero's body made of a few primitives: a round body, two eyes high on its front and a
/// nose pointing along its heading, so its facing reads at a glance from above.
/// </summary>
public sealed class MuncherLook : Component
{
    public static readonly Color4 BodyColour = new(1f, 0.84f, 0.16f);

    // One material per colour, shared by every hero, so identical parts batch.
    private static readonly Material Body = new("MuncherBody", BodyColour);
    private static readonly Material EyeWhite = new("MuncherEye", new Color4(0.97f, 0.97f, 1f));
    private static readonly Material Pupil = new("MuncherPupil", new Color4(0.05f, 0.05f, 0.12f));
    private static readonly Material Nose = new("MuncherNose", new Color4(1f, 0.45f, 0.12f));

    /// <summary>Diameter of the body in world units.</summary>
    public float size = 1f;

    public SceneObject? body { get; private set; }

    protected override void OnCreated()
    {
        var sphere = MeshData.Of(MeshKind.Sphere);
        float s = size;
        body = part("Body", sphere, Body, new Vector3(0f, 0f, 0f), new Vector3(s));
        part("Nose", sphere, Nose, new Vector3(0f, 0f, 0.5f * s), new Vector3(0.32f, 0.28f, 0.55f) * s);
        for (int side = -1; side <= 1; side += 2)
        {
            part("Eye", sphere, EyeWhite, new Vector3(0.2f * side, 0.3f, 0.3f) * s, new Vector3(0.3f * s));
            part("Pupil", sphere, Pupil, new Vector3(0.22f * side, 0.38f, 0.42f) * s, new Vector3(0.14f * s));
        }
    }

    private SceneObject part(string name, MeshData mesh, Material material, Vector3 localPosition, Vector3 scale)
    {
        var go = new SceneObject(Runtime, name) { Layer = SceneObject.Layer };
        go.Transform.SetParent(Transform, keepWorld: false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }
}
