using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.ClassicStyle;

/// <summary>Target tiles and exit choices, on the real maze with hand-placed characters.</summary>
public sealed class NewAITests : IDisposable
{
    private readonly Runtime _rt = ClassicFixture.NewRuntime();
    private readonly TileManager _map;
    private readonly GobblerController _hero;

    public NewAITests()
    {
        var gm = new SceneObject(_rt, ClassicGameManager.ObjectName);
        _map = gm.Attach<TileManager>();
        var hero = new SceneObject(_rt, "muncher");
        _hero = hero.Attach<GobblerController>();
        _rt.Steps();
    }

    public void Dispose() => _rt.Dispose();

    private (EnemyMove Move, NewAI Ai) Ghost(string name, float x, float y, Vector3 heading)
    {
        var g = new SceneObject(_rt, name);
        g.Transform.Position = new Vector3(x, y, 0f);
        var move = g.Attach<EnemyMove>();
        var ai = g.Attach<NewAI>();
        ai.target = _hero.Transform;
        ai.ghost = move;
        move.direction = heading;
        move.waypoint = g.Transform.Position;
        return (move, ai);
    }

    private void HeroAt(float x, float y, Vector2 dir)
    {
        _hero.Transform.Position = new Vector3(x, y, 0f);
        _hero.Face(dir);
    }

    [Theory]
    [InlineData("hunter", 10, 10, 0, 1, 10, 10)]
    [InlineData("ambusher", 10, 10, 0, 1, 6, 14)]   // heading up: four up and four left
    [InlineData("ambusher", 10, 10, -1, 0, 6, 10)]
    [InlineData("ambusher", 10, 10, 1, 0, 14, 10)]
    [InlineData("ambusher", 26, 29, 1, 0, 28, 29)]  // beyond the maze: clamped to the border
    [InlineData("flanker", 10, 10, 1, 0, 16, 10)]  // hunter stands at (8, 10)
    public void GetTargetTilePerGhost_HeroPlaced_AimsByPersonality(string name, float hx, float hy, float dx, float dy, int tx, int ty)
    {
        var hunter = new SceneObject(_rt, "hunter");
        hunter.Transform.Position = new Vector3(8, 10, 0);
        HeroAt(hx, hy, new Vector2(dx, dy));
        var (_, ai) = Ghost(name, 2, 2, Vector3.UnitX);
        var t = ai.GetTargetTilePerGhost();
        Assert.Equal((tx, ty), (t!.x, t.y));
    }

    [Theory]
    [InlineData(18, 11, 1, 2)]    // 8 tiles from the hero: off to the corner
    [InlineData(19, 11, 10, 11)]  // exactly 9: straight at the hero
    [InlineData(10, 2, 10, 11)]
    public void GetTargetTilePerGhost_Drifter_ShiesAwayWhenNear(int gx, int gy, int tx, int ty)
    {
        HeroAt(10, 11, Vector2.UnitX);
        var (_, ai) = Ghost("drifter", gx, gy, Vector3.UnitX);
        ai.AILogic();
        Assert.Equal((tx, ty), (ai.targetTile!.x, ai.targetTile.y));
        if (tx == 1)
        {
            Assert.Same(_map.tiles[812], ai.targetTile);
        }
    }

    [Fact]
    public void GetTargetTilePerGhost_UnknownName_LogsAndGivesNothing()
    {
        var (_, ai) = Ghost("stranger", 7, 26, Vector3.UnitX);
        Assert.Null(ai.GetTargetTilePerGhost());
        Assert.True(_rt.Log.Contains("TARGET TILE NOT ASSIGNED"));
    }

    [Fact]
    public void AILogic_FourWayWithTargetAbove_TurnsUp()
    {
        HeroAt(7, 30, Vector2.Zero);
        var (move, ai) = Ghost("hunter", 7, 26, Vector3.UnitX);
        ai.AILogic();
        Assert.Equal(Axes.Up, move.direction);
        Assert.Equal(new Vector3(7, 27, 0), move.waypoint);
    }

    [Fact]
    public void AILogic_LeftAndRightEquallyNear_TurnsRight()
    {
        // Heading up at the crossing (7, 26) with the target far below: down is the way back, and
        // left (6, 26) and right (8, 26) are equally near it and nearer than up.
        HeroAt(7, 2, Vector2.Zero);
        var (move, ai) = Ghost("hunter", 7, 26, Axes.Up);
        ai.AILogic();
        Assert.Equal(Vector3.UnitX, move.direction);
    }

    // At the four-way crossing (7, 26) with the target five tiles straight behind, the way back
    // would be nearest; it is excluded, and of the rest the two side exits tie (down beats up,
    // right beats left).
    [Theory]
    [InlineData(1, 0, 2, 26, 0, -1)]    // heading right, target left: down
    [InlineData(-1, 0, 12, 26, 0, -1)]  // heading left, target right: down
    [InlineData(0, 1, 7, 21, 1, 0)]     // heading up, target below: right
    [InlineData(0, -1, 7, 31, 1, 0)]    // heading down, target above: right, not back up
    public void AILogic_AtCrossingWithTargetBehind_NeverTurnsBack(float dx, float dy, float hx, float hy, float ex, float ey)
    {
        HeroAt(hx, hy, Vector2.Zero);
        var (move, ai) = Ghost("hunter", 7, 26, new Vector3(dx, dy, 0));
        ai.AILogic();
        Assert.Equal(new Vector3(ex, ey, 0), move.direction);
        Assert.Equal(new Vector3(7 + ex, 26 + ey, 0), move.waypoint);
    }

    [Theory]
    [InlineData(13, 30, 1, 0, 0, -1)]  // the corner (13, 30) turns down
    [InlineData(27, 2, 1, 0, 0, 1)]    // the corner (27, 2) turns up
    [InlineData(2, 2, 0, -1, 1, 0)]    // heading down into (2, 2): right
    public void Corridor_IntoACorner_FollowsTheBend(float x, float y, float dx, float dy, float ex, float ey)
    {
        HeroAt(15, 11, Vector2.Zero);
        var (move, ai) = Ghost("hunter", x, y, new Vector3(dx, dy, 0));
        ai.AILogic();
        Assert.Equal(new Vector3(ex, ey, 0), move.direction);
    }

    [Fact]
    public void Corridor_StraightRun_GoesOn()
    {
        var (move, ai) = Ghost("hunter", 9, 30, Vector3.UnitX);
        ai.AILogic();
        Assert.Equal(Vector3.UnitX, move.direction);
        Assert.Equal(new Vector3(10, 30, 0), move.waypoint);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(0, -1)]
    public void RunLogic_ManyDraws_NeverTurnsBackAndUsesEveryOtherExit(float dx, float dy)
    {
        var heading = new Vector3(dx, dy, 0);
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 60; i++)
        {
            var (move, ai) = Ghost("hunter", 7, 26, heading);
            ai.RunLogic();
            seen.Add(move.direction);
            Assert.Null(ai.targetTile);
        }
        Vector3[] all = [Axes.Up, -Axes.Up, -Vector3.UnitX, Vector3.UnitX];
        Assert.Equal(all.Where(d => d != -heading).ToHashSet(), seen);
    }

    [Fact]
    public void RunLogic_InCorridor_GoesStraightOrFollowsTheBend()
    {
        var (move, ai) = Ghost("hunter", 9, 30, Vector3.UnitX);
        ai.RunLogic();
        Assert.Equal(Vector3.UnitX, move.direction);
        var (move2, ai2) = Ghost("flanker", 13, 30, Vector3.UnitX);
        ai2.RunLogic();
        Assert.Equal(-Axes.Up, move2.direction);
    }
}
