/*
 * Drives the classic hero through held keys, latched buttons and the on-screen joystick, and
 * checks where it stands after a known number of steps. The hero covers 0.1 tile a step and
 * changes course only on tile centres, where it also spends one step, so the movement tests count
 * in steps. Others call the score, life and wall checks directly and read the results from the
 * static ClassicGameManager, the preferences or the objects in the scene. Most must call SkipReady
 * first, because the hero holds still until play begins.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Physics2D;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.ClassicStyle;

/// <summary>The classic hero: tile-by-tile moves, inputs, ghost awards and the dying sequence.</summary>
public sealed class GobblerControllerTests
{
    /// <summary>
    /// Drops Z so that positions can be compared with plain tile coordinates.
    /// </summary>
    private static Vector2 Pos(Engine.Core.Runtime rt)
    {
        var p = rt.Find("muncher").Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Move_ArrowHeld_OneTileTakesTenMovingStepsAndOneAtTheCentre()
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        rt.Steps(30);
        Assert.Equal(new Vector2(15, 11), Pos(rt)); // no direction yet: it stays
        rt.Hold(Key.Left);
        rt.Steps(); // the key is read by the first physics step after it was sampled
        var trail = new List<float>();
        for (int i = 0; i < 24; i++)
        {
            rt.Steps();
            trail.Add(Pos(rt).X);
        }
        // FindIndex gives the first step on a centre, so the extra step spent there does not shift
        // the index. From 14 to 13 is then one standing step plus ten of 0.1, which makes 11.
        int at14 = trail.FindIndex(x => MathF.Abs(x - 14f) < 1e-4f);
        int at13 = trail.FindIndex(x => MathF.Abs(x - 13f) < 1e-4f);
        Assert.InRange(at14, 9, 10);
        Assert.Equal(14.1f, trail[at14 - 1], 4);
        Assert.Equal(14f, trail[at14 + 1], 4); // standing one step on the centre
        Assert.Equal(13.9f, trail[at14 + 2], 4);
        Assert.Equal(11, at13 - at14);
        Assert.Equal(11f, Pos(rt).Y);
    }

    [Fact]
    public void Tunnel_IntoARowWithNoWayOn_StandsOnTheFarSide()
    {
        // Beyond the right border of row 12, heading right: the jump lands on (1, 12), whose
        // right neighbour is wall and which was never meant to be walked back out of.
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        var hero = rt.Get<GobblerController>("muncher");
        hero.StandAt(new Vector2(29f, 12f));
        hero.Face(Vector2.UnitX);
        rt.Steps(2);
        Assert.Equal(new Vector2(1f, 12f), Pos(rt));
        rt.Steps(40);
        Assert.Equal(new Vector2(1f, 12f), Pos(rt));
        // A destination equal to its own position shows that the hero has no next tile and is not
        // merely pushing at the wall.
        Assert.Equal(new Vector2(1f, 12f), hero.Destination);
    }

    [Fact]
    public void Move_ReversalBetweenCentres_TakesEffectAtTheCentreAhead()
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        rt.Hold(Key.Left);
        rt.Steps(5);
        rt.Release(Key.Left);
        rt.Hold(Key.Right);
        float x = Pos(rt).X;
        // Makes sure the key changed between two centres; on a centre the turn could happen at
        // once and prove nothing.
        Assert.True(x < 15f && x > 14f);
        rt.Steps(3);
        Assert.True(Pos(rt).X < x); // still heading for (14, 11)
        // By now the hero is at about 14.3, so reaching 14.5 again requires the turn at 14 to have
        // taken place.
        Assert.True(rt.StepUntil(() => Pos(rt).X >= 14.5f, 40));
        Assert.Equal(Vector2.UnitX, rt.Get<GobblerController>("muncher").getDir());
    }

    [Fact]
    public void Move_BlockedTurn_StaysWantedUntilTheFirstFreeCentre()
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        // From (15, 11) going left, up is walled until the corridor at x = 10.
        rt.Hold(Key.Left);
        // The hero must already be moving left before the key changes, since Up alone would leave
        // it standing at (15, 11). The wanted turn then survives each walled centre from 14 to 11.
        rt.Steps(3);
        rt.Release(Key.Left);
        rt.Hold(Key.Up);
        // Y first exceeds 11 on the step that enters the corridor, so X still shows the column in
        // which the turn was made.
        Assert.True(rt.StepUntil(() => Pos(rt).Y > 11f, 200));
        Assert.Equal(10f, Pos(rt).X, 4);
    }

    [Fact]
    public void Move_IntoAWall_Stops()
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        // The blocked key comes first and the free one second, so the test also shows that pushing
        // at a wall does not leave the hero stuck.
        rt.Hold(Key.Down); // (15, 10) is wall
        rt.Steps(40);
        Assert.Equal(new Vector2(15, 11), Pos(rt));
        rt.Release(Key.Down);
        rt.Hold(Key.Right);
        rt.Steps(40);
        Assert.True(Pos(rt).X > 15f);
    }

    [Fact]
    public void Move_WhileNotInPlay_Holds()
    {
        using var rt = ClassicFixture.BootGame();
        rt.Hold(Key.Left);
        rt.Steps(100); // the ready screen is still up
        Assert.Equal(ClassicGameManager.GameState.Init, ClassicGameManager.gameState);
        Assert.Equal(new Vector2(15, 11), Pos(rt));
    }

    [Fact]
    public void Buttons_OnceLatched_OverrideTheKeys()
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        var hero = rt.Get<GobblerController>("muncher");
        hero.pressRight();
        Assert.True(hero.isPressRight && !hero.isPressLeft && !hero.isPressUp && !hero.isPressDown);
        // The held key points the opposite way, so ending right of 15 can only be the latched
        // button's doing.
        rt.Hold(Key.Left);
        rt.Steps(30);
        Assert.True(Pos(rt).X > 15f);
    }

    [Theory]
    [InlineData(0.9f, 0.2f, "right")]
    [InlineData(-0.5f, 0.4f, "left")]
    [InlineData(0.1f, 0.7f, "up")]
    [InlineData(0.3f, -0.31f, "down")]
    [InlineData(0.5f, 0.5f, "up")]   // diagonal: the last latched direction stays
    [InlineData(0f, 0f, "up")]       // released: likewise
    public void Joystick_Direction_LatchesTheDominantAxis(float x, float y, string expected)
    {
        using var rt = ClassicFixture.BootGame(before: r => r.ShowTouchControls());
        rt.Steps(2);
        var hero = rt.Get<GobblerController>("muncher");
        // Latches up beforehand, so that the diagonal and released cases have an earlier direction
        // to keep; without it they would read "none".
        hero.pressUp();
        var stick = hero.singleJoystick!;
        rt.FindComponent<SwitchControl>()!.ClickButton();
        Assert.True(NewSettings.control!.IsJoystick);
        try
        {
            // The stick follows a held pointer: put it where (x, y) points.
            var rect = stick.SceneObject.Find<Engine.Ui.UiRect>()!.ScreenRect;
            float r = MathF.Min(rect.Width, rect.Height) / 2f;
            rt.Input.Feed.PointerDown(rect.Center);
            rt.Steps();
            // Screen Y grows downwards, hence the minus sign. With a stick 100 wide and high, r is
            // 50 and (0.9, 0.2) puts the pointer 45 right of the centre and 10 above it.
            rt.Input.Feed.PointerPosition = rect.Center + new Vector2(x * r, -y * r);
            rt.Steps(2);
            if (x == 0f && y == 0f)
            {
                rt.Input.Feed.PointerUp(rect.Center);
                rt.Steps(2);
            }
            string latched = hero.isPressRight ? "right" : hero.isPressLeft ? "left" : hero.isPressUp ? "up" : hero.isPressDown ? "down" : "none";
            Assert.Equal(expected, latched);
            Assert.Equal(new Vector3(stick.Direction, 0f), hero.JoystickInput);
        }
        finally
        {
            // The control is reached through a static member that outlives this runtime, so the
            // setting is put back even when an assertion fails; otherwise later tests would start
            // in joystick mode.
            NewSettings.control.IsJoystick = false;
        }
    }

    [Fact]
    public void UpdateScore_FiveGhostsInOneFright_PaysDoublingUpTo1600()
    {
        using var rt = ClassicFixture.BootGame();
        rt.Steps(2);
        var hero = rt.Get<GobblerController>("muncher");
        var paid = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            int before = ClassicGameManager.score;
            hero.UpdateScore();
            paid.Add(ClassicGameManager.score - before);
        }
        // The award doubles from 200 and stops at 1600, so the fifth ghost pays the same as the
        // fourth. That is also why two GhostPoints_1600 objects are expected below.
        Assert.Equal([200, 400, 800, 1600, 1600], paid);
        rt.Steps();
        Assert.Equal(1, rt.Objects.Count(o => o.Name == "GhostPoints_200"));
        Assert.Equal(2, rt.Objects.Count(o => o.Name == "GhostPoints_1600"));
        // The award's Y is replaced with the hero's before comparing and the comparer ignores Z,
        // so this checks X alone.
        Assert.Equal(rt.Find("muncher").Transform.Position, rt.Find("GhostPoints_200").Transform.Position with { Y = rt.Find("muncher").Transform.Position.Y }, new Vector3Tolerance());
    }

    private sealed class Vector3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Theory]
    [InlineData(0, 120, 120)]
    [InlineData(500, 120, 500)]
    [InlineData(120, 120, 120)]
    public void LastLife_Lost_StoresOnlyABetterBestScoreAndShowsGameOver(int stored, int score, int expected)
    {
        using var rt = ClassicFixture.BootGame(before: r =>
        {
            // For 0 nothing is written, so that case covers a player with no stored best score at
            // all.
            if (stored > 0)
            {
                r.Preferences.WriteInt("highscores", stored);
            }
        });
        rt.SkipReady();
        ClassicGameManager.lives = 1;
        ClassicGameManager.score = score;
        ClassicGameManager.instance!.LoseLife();
        rt.Steps(55);
        Assert.Equal(expected, rt.Preferences.ReadInt("highscores"));
        Assert.True(rt.FindComponent<GUINav>()!.GameOverCanvas!.Enabled);
        Assert.Equal(ClassicGameManager.GameState.Dead, ClassicGameManager.gameState);
        Assert.Equal(0, rt.FindComponent<NewUI>()!.lives.Count(o => o!.IsSwitchedOn));
        rt.Steps(150); // the game-over screen's 3 s
        rt.Steps(2);
        Assert.Equal("menu", rt.Scenes.ActiveName);
        // Read a second time because the change to the menu must not alter the stored score.
        Assert.Equal(expected, rt.Preferences.ReadInt("highscores"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void LifeLost_HeroDiesOnce_ThenGoneOrBackWhole(int lives)
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        var look = rt.Get<GobblerLook>("muncher");
        var renderer = rt.Get<Engine.Rendering.SpriteRenderer>("muncher");
        ClassicGameManager.lives = lives;
        ClassicGameManager.instance!.LoseLife();
        var shown = new List<string?>();
        for (int i = 0; i < 150; i++)
        {
            rt.Steps();
            string? name = renderer.Sprite?.Name;
            // Folds repeated frames into one entry, leaving the order in which sprites appeared. A
            // renderer without a sprite is noted as null, which stands for the hero being gone.
            if (shown.Count == 0 || shown[^1] != name)
            {
                shown.Add(name);
            }
        }
        var dying = look.Dying.Select(s => s!.Name).ToList();
        // The dying frames must come first, in order and with nothing between them. With no life
        // left only null may follow; with one left, the next sprite must be one of the hero's
        // ordinary frames.
        Assert.Equal(dying, shown.Take(dying.Count));
        if (lives == 1)
        {
            // The dying routine runs again while the game-over screen waits: the hero stays gone.
            Assert.Equal([.. dying, null], shown);
        }
        else
        {
            Assert.Contains(look.Frames, f => f!.Name == shown[dying.Count]);
        }
    }

    [Fact]
    public void Valid_ThroughDotsFruitGhostsAndItself_ButNotWalls()
    {
        using var rt = ClassicFixture.BootGame();
        rt.Steps(2);
        var hero = rt.Get<GobblerController>("muncher");
        Assert.True(hero.Valid(-Vector2.UnitX));  // no dot beside the start: the line ends in the hero itself
        Assert.True(hero.Valid(Vector2.UnitX));
        Assert.False(hero.Valid(Axes.Up2));  // (15, 12) is wall
        Assert.False(hero.Valid(-Axes.Up2));
        var g = rt.Get<EnemyMove>("hunter");
        // Puts the ghost on the very tile being asked about, the hero's left neighbour.
        g.SceneObject.Find<RigidBody2D>()!.Teleport(new Vector2(14, 11));
        rt.Steps();
        Assert.True(hero.Valid(-Vector2.UnitX));
        // Valid is asked right after each of these teleports, without a step, so it has to answer
        // from the body's new position.
        rt.Find("muncher").Find<RigidBody2D>()!.Teleport(new Vector2(3, 2));
        Assert.True(hero.Valid(Vector2.UnitX));   // the dot on (4, 2)
        Assert.True(hero.Valid(-Vector2.UnitX));  // the energizer layer is skipped: (2, 2) has a dot anyway
        rt.Find("muncher").Find<RigidBody2D>()!.Teleport(new Vector2(2, 5));
        Assert.True(hero.Valid(-Axes.Up2)); // the energizer on (2, 4) does not block
    }
}
