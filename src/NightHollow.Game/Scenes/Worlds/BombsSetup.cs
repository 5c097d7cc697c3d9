using System.Numerics;
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Assets.Audio;
using NightHollow.Game.Scenes.WorldsMenus;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>
/// What burns in a level: the object pool's four entries (bomb, blast, fire front, fireball) and
/// their templates, the level's fire zones, and the bomb button's control on the HUD. Called once
/// by the level builder after the camera (which makes the HUD).
/// </summary>
public static class BombsSetup
{
    /// <summary>Blasts, fronts, fireballs and bombs: they meet ghosts and nothing else.</summary>
    public const int FireLayer = 13;

    /// <summary>Fire zones: they meet the hero and nothing else.</summary>
    public const int HazardLayer = 14;

    // The templates the pool makes its instances from (the entry names are the tags).
    public const string BombTemplate = "Bombs/BobOmb";
    /// <summary>
    /// Used twice: as the pool's blast entry and as the template name given to each fire front in
    /// MakeFront, so a rename has to reach both through this constant.
    /// </summary>
    public const string BlastTemplate = "Bombs/BombBoom";
    public const string FrontTemplate = "Bombs/ExplosionWalker";
    public const string FireballTemplate = "Bombs/BombFireball";

    public const float BombRadius = 0.4f;
    /// <summary>
    /// Radius of the blast's trigger sphere, four times the bomb's own 0.4, so a blast covers 3.2
    /// units across.
    /// </summary>
    public const float BlastRadius = 1.6f;
    public const float FireballRadius = 0.6f;

    /// <summary>How far below a front's path a fireball's volume and flames sit (fronts run at the bomb's height).</summary>
    public const float FireballDrop = 0.35f;

    /// <summary>
    /// Side of the trigger cube, and the base for the discs drawn in it: the scorch is 1.3 wide,
    /// the warning glow 1.17 (0.9 of it) and the grate 0.715 (0.55 of it). Changing it rescales all
    /// of them, but not their heights, which are fixed numbers.
    /// </summary>
    public const float FireZoneSize = 1.3f;

    /// <summary>
    /// These materials are static, so all bombs and fire zones draw with the same instances;
    /// changing a colour on one at run time would show on every object that uses it. To alter a
    /// single object, give its renderer another material, as the three grate materials allow.
    /// </summary>
    private static readonly Material Shell = new("BobOmbShell", new Color4(0.13f, 0.13f, 0.19f));
    private static readonly Material Band = new("BobOmbBand", new Color4(0.95f, 0.45f, 0.2f)) { Unlit = true };
    private static readonly Material Scorch = new("FireZoneScorch", new Color4(0.42f, 0.12f, 0.08f));
    private static readonly Material WarningGlow = new("FireZoneWarning", new Color4(1f, 0.85f, 0.3f)) { Unlit = true };
    private static readonly Material Grate = new("FireZoneGrate", new Color4(0.45f, 0.14f, 0.06f)) { Unlit = true };
    private static readonly Material GrateWarn = new("FireZoneGrateWarn", new Color4(1f, 0.72f, 0.2f)) { Unlit = true };
    private static readonly Material GrateHot = new("FireZoneGrateHot", new Color4(1f, 0.42f, 0.12f)) { Unlit = true };

    /// <summary>
    /// Each read builds a new array with new entries, so a pool that changes its own entries does
    /// not affect the next level's. Each entry pairs a tag with the template that makes it, and the
    /// two must stay matched.
    /// </summary>
    public static ObjectPool.PoolEntry[] Entries =>
    [
        new() { name = Tags.BobOmb, obj = BombTemplate },
        new() { name = Tags.BombBoom, obj = BlastTemplate },
        new() { name = Tags.ExplosionWalker, obj = FrontTemplate },
        new() { name = Tags.BombFireball, obj = FireballTemplate },
    ];

    /// <summary>Names the two layers and keeps them apart from everything but ghosts and the hero.</summary>
    public static void DefineLayers(Runtime runtime)
    {
        runtime.Layers.Define(FireLayer, "Fire");
        runtime.Layers.Define(HazardLayer, "Hazards");
        var physics = PhysicsWorld.Of(runtime);
        for (int layer = 0; layer < Layers.Count; layer++)
        {
            physics.SetLayersMeet(FireLayer, layer, layer == PlayPieces.GhostLayer);
            physics.SetLayersMeet(HazardLayer, layer, layer == LevelSceneBuilder.CharacterLayer);
        }
    }

    public static void RegisterTemplates(Runtime runtime)
    {
        // Only the methods are passed here, not finished objects. A new pooled piece needs its
        // line here and an entry in Entries under the same template name.
        runtime.Templates.Register(BombTemplate, MakeBomb);
        runtime.Templates.Register(BlastTemplate, MakeBlast);
        runtime.Templates.Register(FrontTemplate, MakeFront);
        runtime.Templates.Register(FireballTemplate, MakeFireball);
    }

    /// <summary>The pool on the level manager's object, the fire zones on their nodes, the bomb button's control.</summary>
    public static void Build(Runtime runtime, LevelFile level, IReadOnlyList<WaypointNode> nodes, SceneObject levelManager)
    {
        DefineLayers(runtime);
        if (!runtime.Templates.Has(FireballTemplate))
        {
            RegisterTemplates(runtime);
        }
        levelManager.Attach(new ObjectPool { templates = [.. Entries] });
        for (int i = 0; i < level.fireZones.Count; i++)
        {
            var node = nodes[level.fireZones[i]];
            var p = node.Transform.Position;
            // Staggered, so two zones of a level do not burn in step.
            FireZone(runtime, p, WorldGeometry.up(level, p), initialDelay: 2f + (1.5f * i), activeTime: 1.5f, inactiveTime: 2.5f);
        }
        BombButton(runtime);
    }

    /// <summary>Hooks the bomb button's control to the HUD's touch controls, if the level has a HUD.</summary>
    public static BombBtnControl? BombButton(Runtime runtime)
    {
        var controls = runtime.FindTagged(Tags.HUD)?.Find<TouchControls>();
        if (controls is null)
        {
            return null;
        }
        return controls.SceneObject.Attach(new BombBtnControl
        {
            bombBtn = controls.bombBtn,
            jumpBtn = controls.jumpBtn,
            ControlPad = controls.ControlPad,
            Joystick = controls.Joystick,
        });
    }

    /// <summary>A fire zone with its lethal volume, flames, roar and the burst when it catches the hero.</summary>
    public static FireZone FireZone(Runtime runtime, Vector3 position, Vector3 up, float initialDelay, float activeTime, float inactiveTime)
    {
        var go = new SceneObject(runtime, "FireZone") { Layer = HazardLayer };
        go.Transform.Position = position;
        go.Transform.Rotation = Transform.FromTo(Axes.Up, up);
        var box = go.Attach<BoxCollider>();
        box.Size = new Vector3(FireZoneSize);
        box.IsTrigger = true;
        go.Attach(FireRecipes.ZoneFlames.Make());
        var roar = go.Attach<AudioSource>();
        roar.Clip = runtime.Assets.Get<AudioClip>(SoundNames.FireLoop);
        roar.Loop = true;
        // Flames swell up and die down rather than switch; the nearer the hero, the louder.
        roar.FadeSeconds = 0.25f;
        go.Attach<DistanceVolume>();
        var burst = go.Attach(FireRecipes.ZoneBurst.Make());
        go.Attach(new ExplosionEffect { particles = burst, audioSource = roar, sound = runtime.Assets.Get<AudioClip>(SoundNames.BombBlast) });
        go.Attach<LethalZone>();
        var zone = go.Attach(new FireZone { initialDelay = initialDelay, activeTime = activeTime, inactiveTime = inactiveTime });
        go.Attach<SoftFlash>();
        // The scorched grate shows where it will burn; it warns before it does.
        Part(go, "Scorch", new Vector3(0f, -0.45f, 0f), new Vector3(FireZoneSize, 0.05f, FireZoneSize), MeshKind.Cylinder, Scorch);
        var grate = Part(go, "Grate", new Vector3(0f, -0.42f, 0f), new Vector3(FireZoneSize * 0.55f, 0.05f, FireZoneSize * 0.55f), MeshKind.Cylinder, Grate);
        var sparks = new SceneObject(runtime, "Sparks") { Layer = HazardLayer };
        sparks.Transform.MoveUnder(go.Transform, keepWorld: false);
        sparks.Transform.RelativePosition = new Vector3(0f, -0.4f, 0f);
        var sparkEffect = sparks.Attach(FireRecipes.ZoneSparks.Make());
        // The glow that flickers in the last second before it burns.
        zone.warningLook = Part(go, "Warning", new Vector3(0f, -0.4f, 0f), new Vector3(FireZoneSize * 0.9f, 0.05f, FireZoneSize * 0.9f), MeshKind.Cylinder, WarningGlow).Find<MeshRenderer>();
        zone.warningLook!.Enabled = false;
        go.Attach(new FireZoneLook { grate = grate.Find<MeshRenderer>(), resting = Grate, warning = GrateWarn, burning = GrateHot, sparks = sparkEffect });
        return zone;
    }

    private static SceneObject Parked(Runtime runtime, string name)
    {
        var go = new SceneObject(runtime, name) { Layer = FireLayer };
        // Made switched off: the pool hands it out, and its parts first wake then.
        go.Switch(false);
        return go;
    }

    private static SceneObject MakeBomb(Runtime runtime)
    {
        var go = Parked(runtime, Tags.BobOmb);
        var c = go.Attach<SphereCollider>();
        c.Radius = BombRadius;
        c.IsTrigger = true;
        var fuse = go.Attach<AudioSource>();
        fuse.Clip = runtime.Assets.Get<AudioClip>(SoundNames.BombFuse);
        fuse.Loop = true;
        fuse.PlaysWhenEnabled = true;
        go.Attach(new BobOmb { plantSound = runtime.Assets.Get<AudioClip>(SoundNames.BombPlant) });
        Part(go, "Shell", Vector3.Zero, new Vector3(0.62f), MeshKind.Sphere, Shell);
        Part(go, "Band", Vector3.Zero, new Vector3(0.66f, 0.12f, 0.66f), MeshKind.Cylinder, Band);
        var spark = Part(go, "Spark", new Vector3(0f, 0.36f, 0f), new Vector3(0.12f), MeshKind.LowSphere, Band);
        spark.Attach(FireRecipes.Fuse.Make());
        return go;
    }

    private static SceneObject MakeBlast(Runtime runtime)
    {
        var go = Parked(runtime, Tags.BombBoom);
        var c = go.Attach<SphereCollider>();
        c.Radius = BlastRadius;
        c.IsTrigger = true;
        go.Attach(new BombExplosion { duration = 0.6f });
        var bang = go.Attach<AudioSource>();
        bang.Clip = runtime.Assets.Get<AudioClip>(SoundNames.BombBlast);
        bang.PlaysWhenEnabled = true;
        go.Attach(FireRecipes.Blast.Make());
        // Smoke rising after the flash.
        var smoke = new SceneObject(runtime, "Smoke") { Layer = FireLayer };
        smoke.Transform.MoveUnder(go.Transform, keepWorld: false);
        smoke.Attach(FireRecipes.Smoke.Make());
        go.Attach<SoftFlash>();
        return go;
    }

    private static SceneObject MakeFront(Runtime runtime)
    {
        var go = Parked(runtime, Tags.ExplosionWalker);
        go.Attach(new ExplosionWalker { duration = 1.5f, interval = 0.12f, explosionTemplate = BlastTemplate });
        var head = new SceneObject(runtime, "Head") { Layer = FireLayer };
        head.Transform.MoveUnder(go.Transform, keepWorld: false);
        head.Transform.RelativePosition = new Vector3(0f, -FireballDrop, 0f);
        head.Attach(FireRecipes.FrontHead.Make());
        go.Attach<SoftFlash>();
        return go;
    }

    private static SceneObject MakeFireball(Runtime runtime)
    {
        var go = Parked(runtime, Tags.BombFireball);
        var c = go.Attach<SphereCollider>();
        c.Radius = FireballRadius;
        c.Center = new Vector3(0f, -FireballDrop, 0f);
        c.IsTrigger = true;
        go.Attach(new BombFireball { duration = 0.5f });
        var flame = new SceneObject(runtime, "Flame") { Layer = FireLayer };
        flame.Transform.MoveUnder(go.Transform, keepWorld: false);
        flame.Transform.RelativePosition = new Vector3(0f, -FireballDrop, 0f);
        flame.Attach(FireRecipes.Fireball.Make());
        go.Attach<SoftFlash>();
        return go;
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 local, Vector3 scale, MeshKind mesh, Material material)
    {
        var go = new SceneObject(parent.Runtime, name) { Layer = parent.Layer };
        go.Transform.MoveUnder(parent.Transform, keepWorld: false);
        go.Transform.RelativePosition = local;
        go.Transform.RelativeScale = scale;
        var r = go.Attach<MeshRenderer>();
        r.Mesh = MeshData.Of(mesh);
        r.Material = material;
        return go;
    }
}
