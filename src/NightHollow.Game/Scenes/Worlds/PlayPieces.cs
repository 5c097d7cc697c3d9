using System.Numerics;
using NightHollow.Engine.Animation;
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Assets;
using NightHollow.Game.Assets.Audio;
using NightHollow.Game.Assets.Meshes;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>
/// The things of a level in play: the hero with its power timer, sounds and animation, the four
/// ghosts with their personalities and looks, the pellet templates the pellet manager lays, and
/// the bomb pick-ups.
/// </summary>
public static class PlayPieces
{
    public const string PelletTemplate = "Pellet";
    public const string PowerPelletTemplate = "PowerPellet";

    /// <summary>Pick-ups; ghosts never meet this layer.</summary>
    public const int PickupLayer = 12;

    /// <summary>Ghosts pass through each other; they still meet the hero and the ground.</summary>
    public const int GhostLayer = 11;

    public const float PelletRadius = 0.2f;
    public const float GhostRadius = 0.45f;
    public const float GhostMass = 1.5f;

    // Glows add their light to the floor under them: warm, with little blue, so that even added
    // up they stay golden rather than burning out to white.
    private static readonly Material PelletLook = new("Pellet", new Color4(1f, 0.8f, 0.22f)) { Unlit = true };
    private static readonly Material PowerLook = new("PowerPellet", new Color4(1f, 0.86f, 0.3f)) { Unlit = true };
    private static readonly Material GlowLook = new("PelletGlow", new Color4(1f, 0.55f, 0.05f)) { Unlit = true };
    private static readonly Material Frightened = new("GhostFrightened", Palette.GhostFrightened);
    private static readonly Material EyeWhite = new("GhostEye", new Color4(0.97f, 0.97f, 1f));
    private static readonly Material Pupil = new("GhostPupil", new Color4(0.06f, 0.08f, 0.3f));

    /// <summary>Eyes are a few pixels across but seen close: round, and few vertices.</summary>
    private static readonly Lazy<MeshData> EyeBall = new(() =>
    {
        var m = MeshFactory.Sphere(0.5f, 12, 8, "GhostEyeBall");
        m.TwoSided = false;
        return m;
    });

    /// <summary>Widest the power pellet's halo gets: inside the narrowest corridor of any level, clear of its walls.</summary>
    public const float PowerHaloSize = 1.5f;
    private static readonly Material BombShell = new("BombPickup", new Color4(0.16f, 0.16f, 0.22f));
    private static readonly Material BombFuse = new("BombFuse", new Color4(1f, 0.55f, 0.15f)) { Unlit = true };

    public static void DefineLayers(Runtime runtime)
    {
        runtime.Layers.Define(GhostLayer, "Ghosts");
        runtime.Layers.Define(PickupLayer, "Pickups");
        var physics = PhysicsWorld.Of(runtime);
        physics.SetLayersMeet(GhostLayer, GhostLayer, false);
        physics.SetLayersMeet(GhostLayer, PickupLayer, false);
    }

    public static void RegisterTemplates(Runtime runtime)
    {
        runtime.Templates.Register(PelletTemplate, r => MakePellet(r, power: false));
        runtime.Templates.Register(PowerPelletTemplate, r => MakePellet(r, power: true));
    }

    private static SceneObject MakePellet(Runtime runtime, bool power)
    {
        var go = new SceneObject(runtime, power ? PowerPelletTemplate : PelletTemplate) { Layer = PickupLayer };
        // A glowing spot: its bright core is about a third of its width, the rest a soft halo.
        float size = power ? 1f : 0.42f;
        go.Transform.RelativeScale = new Vector3(size);
        var c = go.Attach<SphereCollider>();
        c.Radius = PelletRadius / size;
        c.IsTrigger = true;
        var r = go.Attach<MeshRenderer>();
        r.Mesh = MeshData.Of(MeshKind.Glow);
        r.Material = power ? PowerLook : PelletLook;
        var halo = new Halo();
        if (power)
        {
            // A wide warm halo around the orb, swelling and shrinking.
            var glow = new SceneObject(runtime, "Glow") { Layer = PickupLayer };
            glow.Transform.MoveUnder(go.Transform, keepWorld: false);
            glow.Transform.RelativeScale = new Vector3(PowerHaloSize / size / (1f + halo.depth));
            var gr = glow.Attach<MeshRenderer>();
            gr.Mesh = MeshData.Of(MeshKind.Glow);
            gr.Material = GlowLook;
            halo.glow = glow.Transform;
        }
        go.Attach(halo);
        if (power)
        {
            go.Attach<PowerPellet>();
        }
        else
        {
            go.Attach<Pellet>();
        }
        return go;
    }

    /// <summary>The hero: body, power timer, two sound sources, walker, sounds, animation and look.</summary>
    public static SceneObject Hero(Runtime runtime, WaypointNode spawn, float mass, int layer, int groundMask)
    {
        var go = new SceneObject(runtime, Tags.Muncher) { Tag = Tags.Muncher, Layer = layer };
        go.Transform.Position = spawn.Transform.Position;
        go.Attach<RigidBody>().Mass = mass;
        go.Attach<SphereCollider>().Radius = 0.5f;
        go.Attach<GravityBody>();
        go.Attach<MuncherAI>();
        go.Attach<Animator>();
        go.Attach<AudioSource>();
        var fright = new SceneObject(runtime, "FrightSound");
        fright.Transform.MoveUnder(go.Transform, keepWorld: false);
        var frightSource = fright.Attach<AudioSource>();
        frightSource.Clip = runtime.Assets.Get<AudioClip>(SoundNames.FrightLoop);
        frightSource.Loop = true;
        frightSource.FadeSeconds = 0.05f;
        go.Attach(new MuncherWalker { spawn = spawn, groundedMask = groundMask });
        go.Attach(new MuncherSounds
        {
            chomp = runtime.Assets.Get<AudioClip>(SoundNames.Chomp),
            death = runtime.Assets.Get<AudioClip>(SoundNames.MuncherDeath),
            ghost = runtime.Assets.Get<AudioClip>(SoundNames.GhostEaten),
            win = runtime.Assets.Get<AudioClip>(SoundNames.LevelDone),
            steps = runtime.Assets.Get<AudioClip>(SoundNames.Steps),
            frightened = frightSource,
            powerPellet = runtime.Assets.Get<AudioClip>(SoundNames.PowerPellet),
            jump = runtime.Assets.Get<AudioClip>(SoundNames.Jump),
            land = runtime.Assets.Get<AudioClip>(SoundNames.Land),
        });
        go.Attach<MuncherCharacter>();
        go.Attach<MuncherLook>();
        go.Attach(new GroundShadow { groundMask = groundMask });
        return go;
    }

    /// <summary>
    /// A ghost of the given personality. Its parts are all added before it becomes active, so
    /// that the walker and the decisions find each other when they are created.
    /// </summary>
    public static SceneObject Ghost(Runtime runtime, string name, WaypointNode spawn, WaypointNode? corner, Color4 colour, Quaternion rotation)
    {
        var go = new SceneObject(runtime, name) { Tag = Tags.Ghost, Layer = GhostLayer };
        go.Switch(false);
        go.Transform.Position = spawn.Transform.Position;
        go.Transform.Rotation = rotation;
        go.Attach<RigidBody>().Mass = GhostMass;
        go.Attach<SphereCollider>().Radius = GhostRadius;
        go.Attach<GravityBody>();
        GhostAI ai = name switch
        {
            Tags.Hunter => new Hunter(),
            Tags.Ambusher => new Ambusher(),
            Tags.Flanker => new Flanker(),
            _ => new Drifter(),
        };
        ai.cornerNode = corner;
        go.Attach(ai);
        go.Attach(new GhostWalker { spawn = spawn });
        go.Attach<GhostCharacter>();
        go.Attach<FrightRing>();
        go.Attach<ShapeMark>();
        // A dome over a wavy skirt, its eyes looking where it goes; all on one pivot that the
        // figure moves, so that the body itself keeps the walker's pose.
        var pivot = new SceneObject(runtime, "Figure") { Layer = go.Layer };
        pivot.Transform.MoveUnder(go.Transform, keepWorld: false);
        var body = Part(pivot, Tags.GhostBody, new Vector3(0f, 0.02f, 0f), new Vector3(0.92f, 0.95f, 0.92f), MeshKind.Custom);
        body.Mesh = GhostFigure.Frames.Value[0];
        body.Materials[0] = new Material(name, colour);
        body.Materials.Add(Frightened);
        var pupils = new Transform[2];
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = Part(pivot, "Eye", new Vector3(0.17f * side, 0.2f, 0.3f), new Vector3(0.27f), MeshKind.Custom);
            eye.Mesh = EyeBall.Value;
            eye.Material = EyeWhite;
            var pupil = Part(pivot, "Pupil", new Vector3(0.18f * side, 0.2f, 0.42f), new Vector3(0.13f), MeshKind.Custom);
            pupil.Mesh = EyeBall.Value;
            pupil.Material = Pupil;
            pupils[(side + 1) / 2] = pupil.Transform;
        }
        go.Attach(new GhostFigure { pivot = pivot.Transform, body = body, pupils = pupils, index = Array.IndexOf(LevelFile.GhostNames, name) });
        go.Switch(true);
        return go;
    }

    private static MeshRenderer Part(SceneObject parent, string name, Vector3 local, Vector3 scale, MeshKind mesh)
    {
        var go = new SceneObject(parent.Runtime, name) { Layer = parent.Layer };
        go.Transform.MoveUnder(parent.Transform, keepWorld: false);
        go.Transform.RelativePosition = local;
        go.Transform.RelativeScale = scale;
        var r = go.Attach<MeshRenderer>();
        r.Mesh = MeshData.Of(mesh);
        return r;
    }

    /// <summary>A bomb pick-up resting on a node, a little above its pellet.</summary>
    public static SceneObject BombPickup(Runtime runtime, Vector3 position, Vector3 up)
    {
        var go = new SceneObject(runtime, "BombPickup") { Layer = PickupLayer };
        go.Transform.Position = position + (up * 0.35f);
        go.Transform.Rotation = Transform.FromTo(Axes.Up, up);
        var c = go.Attach<SphereCollider>();
        c.Radius = 0.35f;
        c.IsTrigger = true;
        go.Attach(new Bomb { pickupSound = runtime.Assets.Get<AudioClip>(SoundNames.BombPickup) });
        Part(go, "Shell", Vector3.Zero, new Vector3(0.55f), MeshKind.Sphere).Material = BombShell;
        Part(go, "Fuse", new Vector3(0f, 0.33f, 0f), new Vector3(0.14f), MeshKind.LowSphere).Material = BombFuse;
        return go;
    }
}
