using System.Numerics;
using NightHollow.Engine.Animation;
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Assets;
using NightHollow.Game.Assets.Audio;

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

    private static readonly Material PelletLook = new("Pellet", Palette.Pellet) { Unlit = true };
    private static readonly Material PowerLook = new("PowerPellet", new Color4(1f, 0.93f, 0.78f)) { Unlit = true };
    private static readonly Material GlowLook = new("PelletGlow", new Color4(0.6f, 0.42f, 0.1f)) { Unlit = true };
    private static readonly Material Frightened = new("GhostFrightened", Palette.GhostFrightened);
    private static readonly Material EyeWhite = new("GhostEye", new Color4(0.97f, 0.97f, 1f));
    private static readonly Material Pupil = new("GhostPupil", new Color4(0.08f, 0.1f, 0.35f));
    private static readonly Material BombShell = new("BombPickup", new Color4(0.16f, 0.16f, 0.22f));
    private static readonly Material BombFuse = new("BombFuse", new Color4(1f, 0.55f, 0.15f)) { Unlit = true };

    public static void DefineLayers(Runtime runtime)
    {
        runtime.Layers.Define(GhostLayer, "Ghosts");
        runtime.Layers.Define(PickupLayer, "Pickups");
        var physics = PhysicsWorld.Of(runtime);
        physics.SetLayerCollision(GhostLayer, GhostLayer, false);
        physics.SetLayerCollision(GhostLayer, PickupLayer, false);
    }

    public static void RegisterTemplates(Runtime runtime)
    {
        runtime.Templates.Register(PelletTemplate, r => MakePellet(r, power: false));
        runtime.Templates.Register(PowerPelletTemplate, r => MakePellet(r, power: true));
    }

    private static SceneObject MakePellet(Runtime runtime, bool power)
    {
        var go = new SceneObject(runtime, power ? PowerPelletTemplate : PelletTemplate) { Layer = PickupLayer };
        float size = power ? 0.5f : 0.24f;
        go.Transform.LocalScale = new Vector3(size);
        var c = go.AddComponent<SphereCollider>();
        c.Radius = PelletRadius / size;
        c.IsTrigger = true;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshData.Of(MeshKind.LowSphere);
        r.Material = power ? PowerLook : PelletLook;
        var halo = new Halo();
        if (power)
        {
            // A pool of light on the ground under it, swelling and shrinking.
            var glow = new SceneObject(runtime, "Glow") { Layer = PickupLayer };
            glow.Transform.SetParent(go.Transform, keepWorld: false);
            glow.Transform.LocalScale = new Vector3(3.4f, 0.08f, 3.4f);
            var gr = glow.AddComponent<MeshRenderer>();
            gr.Mesh = MeshData.Of(MeshKind.LowSphere);
            gr.Material = GlowLook;
            halo.glow = glow.Transform;
        }
        go.AddComponent(halo);
        if (power)
        {
            go.AddComponent<PowerPellet>();
        }
        else
        {
            go.AddComponent<Pellet>();
        }
        return go;
    }

    /// <summary>The hero: body, power timer, two sound sources, walker, sounds, animation and look.</summary>
    public static SceneObject Hero(Runtime runtime, WaypointNode spawn, float mass, int layer, int groundMask)
    {
        var go = new SceneObject(runtime, Tags.Muncher) { Tag = Tags.Muncher, Layer = layer };
        go.Transform.Position = spawn.Transform.Position;
        go.AddComponent<RigidBody>().Mass = mass;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        go.AddComponent<GravityBody>();
        go.AddComponent<MuncherAI>();
        go.AddComponent<Animator>();
        go.AddComponent<AudioSource>();
        var fright = new SceneObject(runtime, "FrightSound");
        fright.Transform.SetParent(go.Transform, keepWorld: false);
        var frightSource = fright.AddComponent<AudioSource>();
        frightSource.Clip = runtime.Assets.Get<AudioClip>(SoundNames.FrightLoop);
        frightSource.Loop = true;
        go.AddComponent(new MuncherWalker { spawn = spawn, groundedMask = groundMask });
        go.AddComponent(new MuncherSounds
        {
            chomp = runtime.Assets.Get<AudioClip>(SoundNames.Chomp),
            death = runtime.Assets.Get<AudioClip>(SoundNames.MuncherDeath),
            ghost = runtime.Assets.Get<AudioClip>(SoundNames.GhostEaten),
            win = runtime.Assets.Get<AudioClip>(SoundNames.LevelDone),
            steps = runtime.Assets.Get<AudioClip>(SoundNames.Steps),
            frightened = frightSource,
            jump = runtime.Assets.Get<AudioClip>(SoundNames.Jump),
            land = runtime.Assets.Get<AudioClip>(SoundNames.Land),
        });
        go.AddComponent<MuncherCharacter>();
        go.AddComponent<MuncherLook>();
        go.AddComponent(new GroundShadow { groundMask = groundMask });
        return go;
    }

    /// <summary>
    /// A ghost of the given personality. Its parts are all added before it becomes active, so
    /// that the walker and the decisions find each other when they are created.
    /// </summary>
    public static SceneObject Ghost(Runtime runtime, string name, WaypointNode spawn, WaypointNode? corner, Color4 colour, Quaternion rotation)
    {
        var go = new SceneObject(runtime, name) { Tag = Tags.Ghost, Layer = GhostLayer };
        go.SetActive(false);
        go.Transform.Position = spawn.Transform.Position;
        go.Transform.Rotation = rotation;
        go.AddComponent<RigidBody>().Mass = GhostMass;
        go.AddComponent<SphereCollider>().Radius = GhostRadius;
        go.AddComponent<GravityBody>();
        GhostAI ai = name switch
        {
            Tags.Hunter => new Hunter(),
            Tags.Ambusher => new Ambusher(),
            Tags.Flanker => new Flanker(),
            _ => new Drifter(),
        };
        ai.cornerNode = corner;
        go.AddComponent(ai);
        go.AddComponent(new GhostWalker { spawn = spawn });
        go.AddComponent<GhostCharacter>();
        // A rounded column, not a ball like the hero, so the two never read alike.
        var body = Part(go, Tags.GhostBody, new Vector3(0f, 0.02f, 0f), new Vector3(0.9f, 0.55f, 0.9f), MeshKind.Capsule);
        body.Materials[0] = new Material(name, colour);
        body.Materials.Add(Frightened);
        for (int side = -1; side <= 1; side += 2)
        {
            Part(go, "Eye", new Vector3(0.18f * side, 0.15f, 0.34f), new Vector3(0.26f), MeshKind.LowSphere).Material = EyeWhite;
            Part(go, "Pupil", new Vector3(0.19f * side, 0.16f, 0.45f), new Vector3(0.12f), MeshKind.LowSphere).Material = Pupil;
        }
        go.SetActive(true);
        return go;
    }

    private static MeshRenderer Part(SceneObject parent, string name, Vector3 local, Vector3 scale, MeshKind mesh)
    {
        var go = new SceneObject(parent.Runtime, name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshData.Of(mesh);
        return r;
    }

    /// <summary>A bomb pick-up resting on a node, a little above its pellet.</summary>
    public static SceneObject BombPickup(Runtime runtime, Vector3 position, Vector3 up)
    {
        var go = new SceneObject(runtime, "BombPickup") { Layer = PickupLayer };
        go.Transform.Position = position + (up * 0.35f);
        go.Transform.Rotation = Transform.FromTo(Axes.Up, up);
        var c = go.AddComponent<SphereCollider>();
        c.Radius = 0.35f;
        c.IsTrigger = true;
        go.AddComponent(new Bomb { pickupSound = runtime.Assets.Get<AudioClip>(SoundNames.BombPickup) });
        Part(go, "Shell", Vector3.Zero, new Vector3(0.55f), MeshKind.Sphere).Material = BombShell;
        Part(go, "Fuse", new Vector3(0f, 0.33f, 0f), new Vector3(0.14f), MeshKind.LowSphere).Material = BombFuse;
        return go;
    }
}
