using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Assets;
using NightHollow.Game.Settings;

namespace NightHollow.Game;

/// <summary>
/// With reduced flashing, a frightened ghost wears a flat ring round its feet that shrinks from
/// wide to its body as the fright runs out: the time left, read without any blink. Hidden
/// otherwise. Goes on the ghost, beside its <see cref="GhostAI"/>.
/// </summary>
public sealed class FrightRing : Component
{
    public const float WideRadius = 1.1f;
    public const float NarrowRadius = 0.5f;

    private static readonly Lazy<MeshData> Ring = new(() => Annulus(0.8f, 1f, 40));
    private static readonly Material Look = new("FrightRing", Palette.GhostFrightenedBlink) { Unlit = true };

    private GhostAI? ai;
    private MeshRenderer? ring;

    /// <summary>The ring's share of its widest size now (0 when hidden).</summary>
    public float size { get; private set; }

    public bool shown => ring is { Enabled: true };

    protected override void OnCreated()
    {
        ai = Find<GhostAI>();
        var go = new SceneObject(Runtime, "FrightRing") { Layer = SceneObject.Layer };
        go.Transform.MoveUnder(Transform, keepWorld: false);
        go.Transform.RelativePosition = new Vector3(0f, -0.4f, 0f);
        ring = go.Attach<MeshRenderer>();
        ring.Mesh = Ring.Value;
        ring.Material = Look;
        ring.Enabled = false;
    }

    protected override void OnLateStep()
    {
        if (ring is null)
        {
            return;
        }
        float total = GameManager.Existing?.ghostFrightenedTimeForCurrentLevel() ?? 0f;
        bool show = ai is { state: GhostAIState.Frightened } && total > 0f && FlashLimit.Reduced(Runtime);
        ring.Enabled = show;
        if (!show)
        {
            size = 0f;
            return;
        }
        float left = Math.Clamp((float)ai!.remainingFrightenedTime / total, 0f, 1f);
        size = left;
        float radius = NarrowRadius + ((WideRadius - NarrowRadius) * left);
        ring.Transform.RelativeScale = new Vector3(radius, 1f, radius);
    }

    /// <summary>A flat ring in the XZ plane facing +Y, from <paramref name="inner"/> to <paramref name="outer"/>.</summary>
    public static MeshData Annulus(float inner, float outer, int segments)
    {
        var vertices = new Vector3[segments * 2];
        var normals = new Vector3[segments * 2];
        var indices = new int[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            vertices[2 * i] = d * inner;
            vertices[(2 * i) + 1] = d * outer;
            normals[2 * i] = normals[(2 * i) + 1] = Axes.Up;
            int j = (i + 1) % segments;
            int k = i * 6;
            // Wound to face +Y.
            indices[k] = 2 * i;
            indices[k + 1] = 2 * j;
            indices[k + 2] = (2 * i) + 1;
            indices[k + 3] = (2 * i) + 1;
            indices[k + 4] = 2 * j;
            indices[k + 5] = (2 * j) + 1;
        }
        return new MeshData("FrightRing") { Vertices = vertices, Normals = normals, Indices = indices };
    }
}
