/*
 * Draws the scene's sprites as flat quads through a single camera, later ones painted over earlier
 * ones. Draw picks the camera, filters the sprites into a reused list, sorts it by DrawOrder and
 * sends each sprite to DrawOne inside one 3D mode block. Depth testing and culling are off only
 * for that block, and the batch is flushed on both sides of the change so that other drawing keeps
 * its own state.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = NightHollow.Engine.Rendering.Camera;

namespace NightHollow.Desktop;

/// <summary>
/// The 2D pass: enabled sprite renderers as textured quads in the world, seen through the main
/// camera (orthographic for the classic maze, which stands in the x-y plane with +y up), in
/// sorting order rather than depth; equal orders keep creation order.
/// </summary>
internal sealed class SpriteDrawer(Runtime runtime, TextureCache textures)
{
    private const int Quads = 0x0007;
    private readonly List<SpriteRenderer> _all = [];
    private readonly List<SpriteRenderer> _visible = [];

    /// <summary>
    /// Zeroed at the start of Draw, so a frame without a camera or a visible sprite reads 0.
    /// </summary>
    public int DrawnLastFrame { get; private set; }

    public void Draw(IReadOnlyList<EngineCamera> cameras, long frame)
    {
        DrawnLastFrame = 0;
        var cam = PickCamera(cameras);
        if (cam is null)
        {
            return;
        }
        runtime.CollectComponents(_all);
        _visible.Clear();
        foreach (var s in _all)
        {
            if (s.IsEnabledInScene && s.Sprite is not null && s.Color.A > 0f && SceneRenderer.Sees(cam, s.SceneObject))
            {
                _visible.Add(s);
            }
        }
        if (_visible.Count == 0)
        {
            return;
        }
        StableSortByOrder(_visible);
        BeginMode3D(SceneRenderer.ToCamera3D(cam));
        // Vertices are queued but state changes act at once, so whatever is queued must be drawn
        // before depth testing goes off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // Negating z for raylib flips the winding, and a mirroring scale can flip it again;
        // without culling the quad shows either way.
        Rlgl.DisableBackfaceCulling();
        foreach (var s in _visible)
        {
            DrawOne(s, frame);
        }
        Rlgl.SetTexture(0);
        // The sprites must leave the queue while depth testing is still off, or they would be
        // tested against the meshes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        DrawnLastFrame = _visible.Count;
    }

    /// <summary>
    /// The first camera tagged as the main view wins, else the first in the list; null when the
    /// list is empty.
    /// </summary>
    private static EngineCamera? PickCamera(IReadOnlyList<EngineCamera> cameras)
    {
        // An index loop: a foreach over the interface would allocate an enumerator per frame.
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].SceneObject.HasTag(EngineCamera.MainViewTag))
            {
                return cameras[i];
            }
        }
        return cameras.Count > 0 ? cameras[0] : null;
    }

    private void DrawOne(SpriteRenderer s, long frame)
    {
        var sprite = s.Sprite!;
        var tex = textures.Get(sprite.Texture, frame);
        var size = sprite.WorldSize;
        // Origin is a fraction of the size: a 2 by 1 sprite with origin (0.5, 0.5) spans x -1 to 1
        // and y -0.5 to 0.5 around its transform.
        float x0 = -sprite.Origin.X * size.X;
        float x1 = x0 + size.X;
        float y0 = -sprite.Origin.Y * size.Y;
        float y1 = y0 + size.Y;
        // Mirroring swaps texture coordinates, not corners, so the quad stays in place even with
        // an off-centre origin.
        float u0 = s.MirrorX ? 1f : 0f;
        float u1 = 1f - u0;
        // Texture rows run from the top, so the top edge samples v = 0.
        float vTop = s.MirrorY ? 1f : 0f;
        float vBottom = 1f - vTop;
        var m = s.Transform.DrawnLocalToWorld;
        var c = s.Color.ToColor();
        Rlgl.SetTexture(tex.Id);
        // Flushes first if four more vertices would not fit, so a quad is never split between
        // batches.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(Vector3.Transform(new Vector3(x0, y1, 0f), m), u0, vTop);
        Corner(Vector3.Transform(new Vector3(x0, y0, 0f), m), u0, vBottom);
        Corner(Vector3.Transform(new Vector3(x1, y0, 0f), m), u1, vBottom);
        Corner(Vector3.Transform(new Vector3(x1, y1, 0f), m), u1, vTop);
        Rlgl.End();
    }

    private static void Corner(Vector3 engineWorld, float u, float v)
    {
        var p = engineWorld.ToRaylib();
        // The coordinate must come first: Vertex3f stores the current one with the vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// An insertion sort, since List.Sort is not stable. The strict comparison leaves equals in
    /// place: orders 3, 1a, 1b become 1a, 1b, 3.
    /// </summary>
    private static void StableSortByOrder(List<SpriteRenderer> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var s = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].DrawOrder > s.DrawOrder)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = s;
        }
    }
}
