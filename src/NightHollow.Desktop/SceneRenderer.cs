using System.Numerics;
using System.Runtime.CompilerServices;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = NightHollow.Engine.Rendering.Camera;
using EngineMaterial = NightHollow.Engine.Rendering.Material;

namespace NightHollow.Desktop;

/// <summary>
/// The 3D pass: each enabled camera in depth order (the lowest clears the screen) draws the mesh
/// renderers on its layers, lit by the scene's directional light, then the particles. Renderers
/// that share a mesh and a look are drawn in one instanced call. Everything, cameras included, is
/// drawn at its drawn pose, between the last two fixed steps.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private static readonly Color4 NoCameraClear = new(0.02f, 0.02f, 0.06f);
    private static readonly Vector3 DefaultLight = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    private readonly Runtime _runtime;
    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly LitShaders _shaders;
    private readonly ParticleDrawer _particles;
    private readonly List<EngineCamera> _cameras = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<DirectionalLight> _lights = [];
    private readonly Dictionary<BatchKey, Batch> _batches = new(BatchRoom);
    private readonly List<BatchKey> _stale = new(BatchRoom);
    private readonly List<KeyValuePair<BatchKey, Batch>> _order = new(BatchRoom);

    /// <summary>
    /// Draws <paramref name="runtime"/>'s scene. The shaders and the particle drawer belong to the
    /// window and outlive this renderer: a guest shown for a while (a demo, a replay) compiles no
    /// shader of its own, which the software GL would keep the code of.
    /// </summary>
    public SceneRenderer(Runtime runtime, MeshCache meshes, TextureCache textures, LitShaders shaders, ParticleDrawer particles)
    {
        _runtime = runtime;
        _meshes = meshes;
        _textures = textures;
        _shaders = shaders;
        _particles = particles;
        PrepareSpares();
    }

    /// <summary>Enabled cameras of the last frame, lowest depth first.</summary>
    public IReadOnlyList<EngineCamera> Cameras => _cameras;

    /// <summary>Mesh draw calls of the last frame (instanced batches count once).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices sent by the last frame's mesh draws (each instance counted).</summary>
    public long Vertices { get; private set; }

    /// <summary>The last frame's batches, largest first, as "vertices x instances" (for the measuring mode).</summary>
    public string DescribeBatches() => string.Join(", ", _batches
        .Where(kv => kv.Value.Count > 0)
        .OrderByDescending(kv => (long)kv.Key.Mesh.Mesh.VertexCount * kv.Value.Count)
        .Select(kv => $"{kv.Key.Mesh.Mesh.VertexCount}x{kv.Value.Count}{(kv.Key.Mesh.TwoSided ? " two-sided" : "")}"));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(long frame)
    {
        CollectCameras();
        ClearBackground((_cameras.Count > 0 ? _cameras[0].ClearColor : NoCameraClear).ToColor());
        if (_cameras.Count == 0)
        {
            return;
        }
        _runtime.CollectComponents(_renderers);
        PrepareGlowSpot();
        SetLight();
        DrawCalls = 0;
        Vertices = 0;
        foreach (var cam in _cameras)
        {
            Rlgl.SetClipPlanes(cam.Near, cam.Far);
            SetView(cam);
            BeginMode3D(ToCamera3D(cam));
            bool part = CameraView.Begin(cam);
            DrawMeshes(cam, frame);
            _particles.Draw(_runtime, cam);
            EndMode3D();
            if (part)
            {
                CameraView.End();
            }
        }
    }

    /// <summary>The raylib camera for an engine camera (raylib's world is the engine's with z negated).</summary>
    public static Camera3D ToCamera3D(EngineCamera cam)
    {
        var t = cam.Transform;
        var turn = t.DrawnRotation;
        var pos = t.DrawnPosition.ToRaylib();
        var fwd = Vector3.Transform(Vector3.UnitZ, turn).ToRaylib();
        var up = Vector3.Transform(Axes.Up, turn).ToRaylib();
        return cam.Orthographic
            ? new Camera3D(pos, pos + fwd, up, cam.FlatHalfHeight * 2f, CameraProjection.Orthographic)
            : new Camera3D(pos, pos + fwd, up, cam.ViewAngle, CameraProjection.Perspective);
    }

    public static bool Sees(EngineCamera cam, SceneObject o) => (cam.ShownLayers & (1 << (o.Layer & 31))) != 0;

    public void Dispose() => DisposeLooks();

    private void CollectCameras()
    {
        _runtime.CollectComponents(_cameras);
        _cameras.RemoveAll(static c => !c.IsEnabledInScene);
        // Insertion sort: stable, so equal depths keep creation order.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    private void SetLight()
    {
        _runtime.CollectComponents(_lights);
        foreach (var l in _lights)
        {
            if (l.IsEnabledInScene)
            {
                var c = l.Color;
                var a = l.Ambient;
                _shaders.SetLight(l.Direction.ToRaylib(), new Vector3(c.R, c.G, c.B), new Vector3(a.R, a.G, a.B));
                return;
            }
        }
        _shaders.SetLight(DefaultLight.ToRaylib(), Vector3.One, new Vector3(0.3f, 0.3f, 0.38f));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawMeshes(EngineCamera cam, long frame)
    {
        int mask = cam.ShownLayers;
        var eye = cam.Transform.DrawnPosition;
        var view = new ViewVolume(cam, CameraView.Aspect(cam));
        foreach (var b in _batches.Values)
        {
            b.Count = 0;
            b.Present = 0;
            b.Nearest = float.MaxValue;
        }
        foreach (var r in _renderers)
        {
            if (!r.IsEnabledInScene || (mask & (1 << (r.SceneObject.Layer & 31))) == 0 || r.Materials.Count == 0)
            {
                continue;
            }
            var gpu = _meshes.Get(r.Mesh, frame);
            if (gpu is null)
            {
                continue;
            }
            EngineMaterial mat = r.Material;
            var key = new BatchKey(gpu, mat.Color.ToRgba32(), mat.Unlit, mat.Texture, mat.Color.A < 1f || mat.Texture is not null || gpu.SeeThrough || gpu.Glows);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = NewBatch(mat.Color.ToColor());
                _batches[key] = batch;
            }
            // A look out of sight this frame is still the scene's: its batch stays, with room
            // for all of it, so turning the camera allocates nothing.
            batch.LastUsed = frame;
            batch.MakeRoom(++batch.Present, _renderers.Count);
            var l2w = r.Transform.DrawnLocalToWorld;
            float size = LargestScaleSquared(l2w);
            if (OutOfSight(cam, view, eye, l2w, size, gpu))
            {
                continue;
            }
            var model = RaylibConvert.ToRaylibModel(gpu.HasFix ? gpu.Fix * l2w : l2w);
            batch.Add(model, _renderers.Count);
            // Nearest instance decides the batch's place; something much bigger than the
            // pieces on it (the world itself) covers most of the screen and goes last, so the
            // pieces in front of it have already filled the depth buffer.
            float d = Vector3.DistanceSquared(eye, l2w.Translation);
            if (size > HugeScale * HugeScale)
            {
                d = float.MaxValue;
            }
            batch.Nearest = MathF.Min(batch.Nearest, d);
        }
        foreach (var kv in _batches)
        {
            var (key, b) = (kv.Key, kv.Value);
            // Looks that come and go (a fading colour) must not pile up.
            if (key.Mesh.IsUnloaded || (b.Count == 0 && frame - b.LastUsed > 120))
            {
                _stale.Add(key);
                continue;
            }
            if (b.Count == 0)
            {
                continue;
            }
            _order.Add(kv);
        }
        // Opaque front to back so hidden pixels fail the depth test early; see-through looks
        // after them, back to front, blended over what is already drawn.
        _order.Sort(static (x, y) => x.Key.Transparent != y.Key.Transparent
            ? x.Key.Transparent.CompareTo(y.Key.Transparent)
            : x.Key.Transparent ? y.Value.Nearest.CompareTo(x.Value.Nearest) : x.Value.Nearest.CompareTo(y.Value.Nearest));
        Rlgl.DrawRenderBatchActive();
        bool blending = true;
        foreach (var (key, b) in _order)
        {
            if (key.Transparent != blending)
            {
                blending = key.Transparent;
                if (blending)
                {
                    Rlgl.EnableColorBlend();
                }
                else
                {
                    Rlgl.DisableColorBlend();
                }
            }
            DrawBatch(key, b, frame);
        }
        _order.Clear();
        if (!blending)
        {
            Rlgl.EnableColorBlend();
        }
        foreach (var k in _stale)
        {
            if (_batches.Remove(k, out var gone))
            {
                KeepForReuse(gone);
            }
        }
        _stale.Clear();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawBatch(BatchKey key, Batch b, long frame)
    {
        if (key.Mesh.Glows)
        {
            DrawGlows(key, b);
            return;
        }
        if (key.Mesh.TwoSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            // The z mirror turns raylib's counter-clockwise fronts clockwise on screen.
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
        }
        var albedo = key.Texture is null ? _shaders.WhiteTexture : _textures.Get(key.Texture, frame);
        bool textured = key.Texture is not null;
        if (b.Count == 1)
        {
            var m = LitShaders.Prepare(key.Unlit ? _shaders.DefaultMaterial : _shaders.LitFor(false, textured), b.Color, albedo);
            DrawMesh(key.Mesh.Mesh, m, b.Transforms[0]);
        }
        else
        {
            var m = LitShaders.Prepare(key.Unlit ? _shaders.UnlitInstancedMaterial : _shaders.LitFor(true, textured), b.Color, albedo);
            DrawMeshInstanced(key.Mesh.Mesh, m, b.Transforms, b.Count);
        }
        DrawCalls++;
        Vertices += (long)key.Mesh.Mesh.VertexCount * b.Count;
    }

    /// <summary>Pieces scaled beyond this are the ground or the world, not things on it.</summary>
    private const float HugeScale = 6f;

    // Textures and faded vertex colours may carry see-through pixels, so those looks are blended too.
    private readonly record struct BatchKey(GpuMesh Mesh, uint Color, bool Unlit, Texture? Texture, bool Transparent);

    private sealed class Batch(Color color, int room = 4)
    {
        public Color Color { get; set; } = color;

        public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[room];

        public int Count { get; set; }

        public long LastUsed { get; set; }

        /// <summary>Squared distance from the eye to the nearest instance this frame.</summary>
        public float Nearest { get; set; } = float.MaxValue;

        /// <summary>Instances of the look in the scene this frame, in sight or not.</summary>
        public int Present { get; set; }

        /// <summary>Room for <paramref name="wanted"/> instances; when short it grows at once to <paramref name="most"/>, the most it can ever hold this frame, so it grows once and not again as more come into sight.</summary>
        public void MakeRoom(int wanted, int most)
        {
            if (wanted > Transforms.Length)
            {
                var bigger = new Matrix4x4[Math.Max(Math.Max(wanted, Transforms.Length * 2), most)];
                Array.Copy(Transforms, bigger, Count);
                Transforms = bigger;
            }
        }

        public void Add(in Matrix4x4 m, int most)
        {
            MakeRoom(Count + 1, most);
            Transforms[Count++] = m;
        }
    }
}
