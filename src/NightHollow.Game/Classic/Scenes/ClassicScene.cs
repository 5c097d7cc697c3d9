using System.Numerics;
using NightHollow.Engine.Animation;
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics2D;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Classic;

/// <summary>
/// Builds the scene "game": the maze and its wall colliders from the tile grid, the dots and
/// energizers, the hero and the four ghosts, the managers, the sounds and the screens.
/// </summary>
public static class ClassicScene
{
    public static readonly Vector3 HeroStart = new(15f, 11f, 0f);

    /// <summary>The energizers, one near each corner.</summary>
    public static readonly Vector2[] Energizers = [new(2, 25), new(27, 25), new(2, 4), new(27, 4)];

    /// <summary>Seconds each ghost waits in the house after the ready screen.</summary>
    public static readonly (string Name, float Wait)[] Ghosts = [(ClassicNames.Hunter, 0f), (ClassicNames.Ambusher, 2f), (ClassicNames.Flanker, 5f), (ClassicNames.Drifter, 8f)];

    /// <summary>The open box around the ghost house, left without dots.</summary>
    public static bool IsDotFree(int x, int y) => x is >= 10 and <= 19 && y is >= 12 and <= 20;

    /// <summary>Tiles that carry a small dot: every corridor but the open box, the hero's start and the energizers.</summary>
    public static IEnumerable<(int X, int Y)> DotTiles(List<TileManager.Tile> tiles)
    {
        foreach (var t in tiles)
        {
            if (t.occupied || IsDotFree(t.x, t.y) || (t.x == (int)HeroStart.X && t.y == (int)HeroStart.Y))
            {
                continue;
            }
            if (Array.IndexOf(Energizers, new Vector2(t.x, t.y)) >= 0)
            {
                continue;
            }
            yield return (t.x, t.y);
        }
    }

    public static void Build(Runtime rt)
    {
        // A run opened straight on "game" still has its settings singleton; a later copy goes.
        new SceneObject(rt, "Settings").AddComponent<NewSettings>();

        var cam = new SceneObject(rt, ClassicNames.MainCamera) { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 25f;
        camera.ClearColor = new Color4(0.015f, 0.015f, 0.045f);
        // Centred on the maze; the HUD's layout fits it to the window.
        cam.Transform.Position = new Vector3(ClassicFrame.MazeCentre, -10f);

        var tiles = new List<TileManager.Tile>();
        TileManager.ReadTiles(tiles);

        var maze = new SceneObject(rt, "Maze");
        maze.Transform.Position = new Vector3((TileManager.Width + 1) / 2f, (TileManager.Height + 1) / 2f, 0f);
        maze.AddComponent<SpriteRenderer>().Sprite = rt.Assets.Get<Sprite>("maze");
        BuildWalls(rt, tiles);

        // The tile map comes first: the ghosts' AI takes its list when they are made. The manager
        // itself is added last, once everything it looks up exists.
        var gmObject = new SceneObject(rt, ClassicGameManager.ObjectName);
        gmObject.AddComponent<TileManager>();

        var uiManager = new SceneObject(rt, ClassicNames.UIManager);
        var nav = uiManager.AddComponent<GUINav>();
        nav.initialDelay = 4.2f;

        var hero = BuildHero(rt);
        var heroControl = hero.GetComponent<GobblerController>()!;
        foreach (var (name, wait) in Ghosts)
        {
            BuildGhost(rt, name, wait, nav, heroControl, hero.Transform);
        }

        foreach (var (x, y) in DotTiles(tiles))
        {
            BuildDot(rt, x, y);
        }
        foreach (var e in Energizers)
        {
            BuildEnergizer(rt, e);
        }

        Source(rt, ClassicNames.DotAudio, "ClassicDot");
        Source(rt, ClassicNames.FruitAudio, "ClassicFruit");
        Source(rt, ClassicNames.GhostAudio, "ClassicGhostEaten");

        ClassicHud.Build(rt, nav, heroControl);

        new SceneObject(rt, ClassicNames.ScoreManager).AddComponent<ScoreManager>();

        if (Autoplay.Enabled)
        {
            new SceneObject(rt, "Autopilot").AddComponent<ClassicAutopilot>();
        }

        var gm = gmObject.AddComponent<ClassicGameManager>();
        gm.SpeedPerLevel = 0.005f;
        gm.IntroAudio = ChildSource(gmObject, "IntroAudio", "ClassicIntro");
        gm.DeadAudio = ChildSource(gmObject, "DeadAudio", "ClassicDeath");
        gm.BlueGhostAudio = ChildSource(gmObject, "BlueGhostAudio", "ClassicFright", loop: true);
        gm.GhostDeadAudio = ChildSource(gmObject, "GhostDeadAudio", "ClassicGhostEaten");
        gm.ExtraMunchy = ChildSource(gmObject, "ExtraMunchy", "ClassicExtraLife");
        gm.Fruit1 = "Fruit1";
        gm.Fruit2 = "Fruit2";
        gm.Fruit3 = "Fruit3";
        gm.Fruit4 = "Fruit4";
        gm.Fruit5 = "Fruit5";
        gm.Fruit6 = "Fruit6";
        gm.Fruit7 = "Fruit7";
    }

    /// <summary>One box per horizontal run of wall tiles, a hair inside the tiles so that a line along a corridor's edge stays clear.</summary>
    private static void BuildWalls(Runtime rt, List<TileManager.Tile> tiles)
    {
        var walls = new SceneObject(rt, "Walls");
        for (int y = 1; y <= TileManager.Height; y++)
        {
            int x = 1;
            while (x <= TileManager.Width)
            {
                if (!tiles[(TileManager.Height - y) * TileManager.Width + x - 1].occupied)
                {
                    x++;
                    continue;
                }
                int start = x;
                while (x <= TileManager.Width && tiles[(TileManager.Height - y) * TileManager.Width + x - 1].occupied)
                {
                    x++;
                }
                int length = x - start;
                var w = new SceneObject(rt, "wall");
                w.Transform.SetParent(walls.Transform, keepWorld: false);
                w.Transform.LocalPosition = new Vector3(start + (length - 1) / 2f, y, 0f);
                w.AddComponent<BoxCollider2D>().Size = new Vector2(length - 0.02f, 0.98f);
            }
        }
    }

    private static SceneObject BuildHero(Runtime rt)
    {
        var hero = new SceneObject(rt, ClassicNames.Muncher);
        hero.Transform.Position = HeroStart;
        var sr = hero.AddComponent<SpriteRenderer>();
        sr.Sprite = rt.Assets.Get<Sprite>("muncher_0");
        sr.SortingOrder = 5;
        var animator = hero.AddComponent<Animator>();
        animator.SetFloat(ClassicNames.DirX, 1f);
        hero.AddComponent<RigidBody2D>();
        hero.AddComponent<CircleCollider2D>().Radius = 0.4f;
        var control = hero.AddComponent<GobblerController>();
        control.points.pointSprites = ClassicSetup.GhostPointLabels;
        var look = hero.AddComponent<GobblerLook>();
        for (int i = 0; i < 8; i++)
        {
            look.Frames[i] = rt.Assets.Get<Sprite>("muncher_" + i);
        }
        for (int i = 0; i < look.Dying.Length; i++)
        {
            look.Dying[i] = rt.Assets.Get<Sprite>("muncher_die_" + i);
        }
        return hero;
    }

    private static void BuildGhost(Runtime rt, string name, float wait, GUINav nav, GobblerController hero, Transform heroTransform)
    {
        var g = new SceneObject(rt, name);
        g.Transform.Position = EnemyMove.getStartPosAccordingToName(name);
        var sr = g.AddComponent<SpriteRenderer>();
        sr.Sprite = rt.Assets.Get<Sprite>(name + "_0");
        sr.SortingOrder = 6;
        g.AddComponent<Animator>();
        g.AddComponent<RigidBody2D>();
        var c = g.AddComponent<CircleCollider2D>();
        c.Radius = 0.35f;
        c.IsTrigger = true;
        var move = g.AddComponent<EnemyMove>();
        move.waitLength = wait;
        move.GUINav = nav;
        move.muncher = hero;
        var ai = g.AddComponent<NewAI>();
        ai.target = heroTransform;
        ai.ghost = move;
        g.AddComponent<ClassicFrightRing>();
        g.AddComponent<ClassicShapeMark>();
        var look = g.AddComponent<GhostLook>();
        for (int i = 0; i < 8; i++)
        {
            look.Frames[i] = rt.Assets.Get<Sprite>(name + "_" + i);
        }
        for (int i = 0; i < 2; i++)
        {
            look.Fright[i] = rt.Assets.Get<Sprite>("ghost_fright_" + i);
            look.White[i] = rt.Assets.Get<Sprite>("ghost_white_" + i);
        }

        var marker = new SceneObject(rt, name + " target");
        marker.AddComponent<GhostTarget>().ghost = g;
    }

    private static void BuildDot(Runtime rt, int x, int y)
    {
        var d = new SceneObject(rt, ClassicNames.Dot) { Tag = ClassicNames.Dot };
        d.Transform.Position = new Vector3(x, y, 0f);
        var sr = d.AddComponent<SpriteRenderer>();
        sr.Sprite = rt.Assets.Get<Sprite>(ClassicNames.Dot);
        sr.SortingOrder = 1;
        var c = d.AddComponent<CircleCollider2D>();
        c.Radius = 0.1f;
        c.IsTrigger = true;
        d.AddComponent<Smalldot>();
    }

    private static void BuildEnergizer(Runtime rt, Vector2 at)
    {
        // On the layer the hero's way test ignores, so that it never blocks a turn.
        var e = new SceneObject(rt, ClassicNames.Energizer) { Layer = 2 };
        e.Transform.Position = new Vector3(at, 0f);
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = rt.Assets.Get<Sprite>(ClassicNames.Energizer);
        sr.SortingOrder = 1;
        var c = e.AddComponent<CircleCollider2D>();
        c.Radius = 0.25f;
        c.IsTrigger = true;
        e.AddComponent<Largedot>();
    }

    private static AudioSource Source(Runtime rt, string name, string clip, bool loop = false)
    {
        var o = new SceneObject(rt, name);
        var s = o.AddComponent<AudioSource>();
        s.Clip = rt.Assets.Get<AudioClip>(clip);
        s.Loop = loop;
        return s;
    }

    private static AudioSource ChildSource(SceneObject parent, string name, string clip, bool loop = false)
    {
        var s = Source(parent.Runtime, name, clip, loop);
        s.SceneObject.Transform.SetParent(parent.Transform, keepWorld: false);
        return s;
    }
}
