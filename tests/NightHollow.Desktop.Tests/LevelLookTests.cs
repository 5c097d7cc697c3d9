/*
 * Takes pictures of the worlds levels and measures colours in them, to show that ghosts, fire and
 * power pellets can be told apart from their surroundings. LevelStage does the staging: Open boots
 * a level in a window, Place and its relatives move pieces, Run lets frames pass, and Shot draws
 * one more frame and reads it back. ScreenPoint links the two sides by turning a world position
 * into the pixel to sample. It uses the camera as it stands at that moment, so it must be called
 * after the camera has been placed and before it moves again.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;
using NightHollow.Game;
using Raylib_cs;

namespace NightHollow.Desktop.Tests;

/// <summary>The worlds levels as a player sees them: pictures of the real game in a window, sampled where its characters stand.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class LevelLookTests
{
    public static TheoryData<string> Levels => new() { "Scene01", "Scene02", "Scene03", "Scene04", "Scene05" };

    [WindowTheory]
    [MemberData(nameof(Levels))]
    public void FrightenedGhost_OnEveryLevel_StandsOutFromTheFloorUnderIt(string scene)
    {
        using var stage = LevelStage.Open(scene);
        var ghost = stage.Ghost(Tags.Flanker);
        stage.PutBesideHero(ghost);
        stage.Game.powerPelletEaten();
        stage.Run(4);
        // Aims 0.2 units above the ghost's position, along the local up. The same pixel is used in
        // both pictures, so the comparison is between the body and exactly what lies behind it.
        var at = stage.ScreenPoint(ghost.Transform.Position + (stage.UpAt(ghost.Transform.Position) * 0.2f));
        var withGhost = stage.Shot($"frightened-{scene}");
        ghost.Switch(false);
        // A pellet left lying on the node would be measured in place of the floor.
        stage.HidePickups();
        stage.Run(2);
        var floor = stage.Shot($"floor-{scene}");

        // A median over the neighbourhood keeps a stray pixel, such as an outline, from deciding
        // the result.
        var body = withGhost.Median(at.X, at.Y, 3);
        var under = floor.Median(at.X, at.Y, 3);
        double contrast = PngPixels.Contrast(body, under);
        Assert.True(contrast >= 3.0, $"{scene}: frightened ghost ({body.R},{body.G},{body.B}) against its floor ({under.R},{under.G},{under.B}) at {at}: contrast {contrast:F2}, want at least 3");
    }

    [WindowFact]
    public void TwoGhosts_OnTheSameSpotInTheHouse_StayTwoColours()
    {
        using var stage = LevelStage.Open("Scene01");
        var hunter = stage.Ghost(Tags.Hunter);
        var flanker = stage.Ghost(Tags.Flanker);
        var home = flanker.Transform.Position;
        // Both ghosts now share one position, the case where one could hide the other completely.
        stage.Place(hunter, home);
        stage.FrameHouse(home);
        stage.Run(4);
        var png = stage.Shot("house-overlap");

        var lo = stage.ScreenPoint(home - new Vector3(1f, 0f, 1f));
        var hi = stage.ScreenPoint(home + new Vector3(1f, 0f, 1f));
        int warm = 0, cool = 0;
        // Either corner may come out lower or further left on screen, depending on how the camera
        // is turned, so each range is put in order first.
        for (int y = Math.Min(lo.Y, hi.Y); y < Math.Max(lo.Y, hi.Y); y++)
        {
            for (int x = Math.Min(lo.X, hi.X); x < Math.Max(lo.X, hi.X); x++)
            {
                var c = png[x, y];
                // Vermilion and sky blue; not the pale pellets, nor the deeper blue of the walls.
                warm += c.R > 140 && c.G < c.R * 0.7f && c.R > c.B + 50 ? 1 : 0;
                // A pixel of (90, 180, 230) counts as cool: 180 is above 149.5 and 230 above 130.
                // White counts as neither, since no channel leads another.
                cool += c.B > 150 && c.G > c.B * 0.65f && c.B > c.R + 40 ? 1 : 0;
            }
        }
        int both = warm + cool;
        Assert.True(both > 500, $"no ghost to be seen around the house ({warm} warm, {cool} cool pixels)");
        // Each colour needs more than a quarter of the coloured pixels: of 600, more than 150 warm
        // and more than 150 cool.
        Assert.True(warm > both / 4 && cool > both / 4, $"two ghosts on one spot show as one: {warm} pixels of the hunter's colour, {cool} of the flanker's");
    }

    [WindowFact]
    public void FireZone_WhileItBurns_ShowsHotFlamesThatAreGoneWhileItRests()
    {
        using var stage = LevelStage.Open("Scene01");
        var zone = stage.Runtime.FindComponent<FireZone>()!;
        var at = zone.Transform.Position;
        stage.FrameHouse(at);
        var box = (stage.ScreenPoint(at - new Vector3(1.2f, 0f, 1.2f)), stage.ScreenPoint(at + new Vector3(1.2f, 0f, 1.2f)));
        var resting = stage.Shot("fire-resting");
        // Advances the zone by exactly what is left of its initial delay, so it ignites without
        // the frames in between being run.
        zone.step(zone.initialDelay - zone.ellapsedTime);
        Assert.True(zone.burning);
        stage.Run(20);
        var burning = stage.Shot("fire-burning");

        int hotResting = resting.CountHot(box);
        int hotBurning = burning.CountHot(box);
        // The resting picture sets the baseline, so warm colours that belong to the floor cannot
        // pass for flames.
        Assert.True(hotBurning > 1500 && hotBurning > hotResting * 3, $"flames: {hotBurning} hot pixels while burning against {hotResting} while resting");
    }

    [WindowFact]
    public void PowerPellet_CloseUp_GlowsAndPulses()
    {
        using var stage = LevelStage.Open("Scene01");
        var pellet = stage.Runtime.FindComponents<PowerPellet>().First().SceneObject;
        var at = pellet.Transform.Position;
        stage.FrameHouse(at, 3.5f);
        var box = (stage.ScreenPoint(at - new Vector3(1.5f, 0f, 1.5f)), stage.ScreenPoint(at + new Vector3(1.5f, 0f, 1.5f)));
        var lit = new List<int>();
        // Shot steps a frame of its own, so the samples lie six frames apart, at frames 6, 12 and
        // so on up to 36.
        for (int i = 0; i < 6; i++)
        {
            stage.Run(5);
            lit.Add(stage.Shot(i == 0 ? "power-pellet" : $"power-pellet-{i}").CountGlow(box));
        }
        Assert.True(lit.Min() > 800, $"the power pellet hardly glows: {string.Join(", ", lit)} lit pixels");
        // The brightest sample must exceed the dimmest by a tenth: with a minimum of 1000 lit
        // pixels, the maximum has to be above 1100.
        Assert.True(lit.Max() > lit.Min() * 1.1, $"the glow does not pulse: {string.Join(", ", lit)} lit pixels over a second");
    }
}

/// <summary>
/// A worlds level booted in the real window with play held still, where pieces can be put by
/// hand and pictures taken. With NH_KEEP_SHOTS set to a folder, every picture is
/// also kept there under its name.
/// </summary>
internal sealed class LevelStage : IDisposable
{
    private readonly Runtime _rt;
    private readonly WindowHost _host;
    private readonly TempDir _dir = new();

    private LevelStage(Runtime rt, WindowHost host)
    {
        _rt = rt;
        _host = host;
    }

    public Runtime Runtime => _rt;

    public GameManager Game => _rt.FindComponent<GameManager>()!;

    public static LevelStage Open(string scene)
    {
        var rt = EveryKindScene.NewRuntime();
        GameSetup.Install(rt);
        var host = new WindowHost(rt, new WindowHostOptions { Title = "nh-level-look", Audio = false });
        Assert.True(host.Open(), "no window could be opened");
        rt.Boot(scene);
        var stage = new LevelStage(rt, host);
        // Lets a few frames pass before a test looks up or moves anything.
        stage.Run(3);
        return stage;
    }

    public SceneObject Ghost(string name) => Game.ghosts[name];

    public SceneObject Hero => _rt.FindTagged(Tags.Muncher)!;

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _host.Step();
        }
    }

    /// <summary>
    /// On a level with a planet, up depends on the place and comes from its attractor; without a
    /// planet or an attractor it is the plain vertical axis.
    /// </summary>
    public Vector3 UpAt(Vector3 p) => _rt.FindTagged(Tags.Planet)?.Find<GravityAttractor>()?.upAt(p) ?? Axes.Up;

    /// <summary>A piece moved by hand, its body with it.</summary>
    public void Place(SceneObject o, Vector3 at)
    {
        o.Transform.Position = at;
        // A body would otherwise carry its old velocity away from the new place. Pieces without a
        // body are only moved.
        if (o.Find<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
        }
    }

    /// <summary>A ghost on the walkable node nearest the hero that is clear of it, facing along the floor.</summary>
    public void PutBesideHero(SceneObject ghost)
    {
        var hero = Hero.Transform.Position;
        // Nodes within 1.6 units are passed over so that the ghost does not overlap the hero. With
        // nodes at 1, 2 and 3 units, the one at 2 is taken; if none qualifies, First throws.
        var node = _rt.FindComponents<WaypointNode>()
            .Where(n => n.muncherWalkable && Vector3.Distance(n.Transform.Position, hero) > 1.6f)
            .OrderBy(n => Vector3.Distance(n.Transform.Position, hero))
            .First();
        Place(ghost, node.Transform.Position);
    }

    /// <summary>Pellets and power pellets out of the picture, so the floor under them shows.</summary>
    public void HidePickups()
    {
        // The list is completed before anything is switched off, so the search is not still
        // running while its objects change.
        foreach (var p in _rt.FindComponents<Powerup>().ToList())
        {
            p.SceneObject.Switch(false);
        }
    }

    /// <summary>The main camera straight over a point, close, instead of over the hero.</summary>
    public void FrameHouse(Vector3 at, float distance = 6f)
    {
        var cam = _rt.FindTagged(NightHollow.Engine.Rendering.Camera.MainViewTag)!;
        if (cam.Find<GameCamera>() is { } rig)
        {
            // The rig steers this camera in play, so it is disabled to keep the position set
            // below.
            rig.Enabled = false;
        }
        var up = UpAt(at);
        cam.Transform.Position = at + (up * distance);
        // The camera looks along -up, and its up hint must not be parallel to that. On a flat
        // floor up.Y is 1, so Forward is used; within about 26 degrees of the vertical the same
        // applies, and elsewhere the vertical axis serves.
        cam.Transform.TurnToward(at, Math.Abs(up.Y) > 0.9f ? Axes.Forward : Axes.Up);
    }

    public (int X, int Y) ScreenPoint(Vector3 world)
    {
        // The level is drawn into the camera's part of the window, between the interface's strips.
        var cam = NightHollow.Engine.Rendering.Camera.MainView(_rt)!;
        var view = cam.ViewPixels;
        // Projects within the camera's own part of the window, then adds that part's offset. With
        // a view starting at row 60, a point on its row 100 is at window row 160.
        var p = Raylib.GetWorldToScreenEx(world.ToRaylib(), SceneRenderer.ToCamera3D(cam), (int)MathF.Round(view.Width), (int)MathF.Round(view.Height));
        return ((int)MathF.Round(view.X + p.X), (int)MathF.Round(view.Y + p.Y));
    }

    public PngPixels Shot(string name) => GameWindow.Shoot(_host, name, _dir.File(name + ".png"));

    public void Dispose()
    {
        // The window goes before the runtime it was built on, and the folder with the pictures
        // goes last.
        _host.Dispose();
        _rt.Dispose();
        _dir.Dispose();
    }
}
