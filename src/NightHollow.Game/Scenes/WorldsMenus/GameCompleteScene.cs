/*
 * Lays out the closing screen in layers: a backdrop world with moons circling it, a sky canvas,
 * then the menu canvas with headings, score and buttons. Backdrop must run before Moons, which
 * places its pivots from the world it returns. The Continue button is built before the panel is
 * finished, because both the panel and the Escape key are then tied to it.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>"GameCompleteScene": every world cleared; one button on to the name entry or the worlds menu.</summary>
public static class GameCompleteScene
{
    public static void Build(Runtime rt)
    {
        Jingle.Play(rt, Assets.Audio.SoundNames.GameComplete);
        var world = WorldsLook.Backdrop(rt, new Color4(0.2f, 0.42f, 0.46f), spin: 14f);
        Moons(rt, world);
        WorldsLook.SkyCanvas(rt, "SkyCanvas");

        var canvas = UiKit.MenuCanvas(rt, "GameCompleteCanvas", 1);
        var menu = canvas.Attach<GameCompleteMenu>();

        LocalText.Keep(WorldsLook.Heading(canvas, "Heading", "", 72f, WorldsLook.Top, new Vector2(0, -100), UiKit.Accent), "complete.heading");
        LocalText.Keep(WorldsLook.Heading(canvas, "Subheading", "", 24f, WorldsLook.Top, new Vector2(0, -172), WorldsLook.Mint), "complete.subheading");
        EndScreens.ScoreLines(canvas, "complete.finalScore", new Vector2(0, 90));

        var panel = WorldsLook.AnimatedPanel(canvas, "ChoicePanel", WorldsLook.Center, new Vector2(0, -150), new Vector2(420, 210), out var content);
        var next = LocalText.Keep(WorldsLook.Button(content, "ContinueButton", "", new Vector2(0, 45), menu.advance, 300f), "common.continue");
        WorldsLook.Finish(panel, content, next, openNow: true);
        // A child of the canvas, not of the panel's content, so its offset counts from the canvas:
        // -205 is 55 below the panel's centre at -150, while Continue sits 45 above it.
        LocalText.Keep(WorldsLook.Button(canvas, "WatchButton", "", new Vector2(0, -205), () => Watching.Ask(rt, GameRecords.Worlds), 300f), "replay.watch");

        LocalText.Keep(WorldsLook.Hint(canvas, ""), t => t.WithKeys("complete.hint"));
        WorldsLook.EscapePresses(canvas, next);
    }

    // Three small moons circling the world, each on its own turning pivot.
    private static void Moons(Runtime rt, SceneObject world)
    {
        // One colour per moon; the loop below indexes this array, so its count must match.
        var colors = new[] { new Color4(1f, 0.86f, 0.45f), new Color4(0.6f, 0.9f, 1f), new Color4(1f, 0.6f, 0.75f) };
        for (int i = 0; i < 3; i++)
        {
            var pivot = new SceneObject(rt, "MoonPivot" + i);
            pivot.Transform.Position = world.Transform.Position + new Vector3(0, 6.5f + i * 0.5f, 0);
            // Angles are in radians: steps of 2.1 start the moons about 120 degrees apart, and
            // pitches of -0.25, 0 and 0.25 tilt each orbit differently.
            pivot.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 2.1f, 0.25f * (i - 1), 0f);
            var spin = pivot.Attach<RotateY>();
            spin.speed = 30f + i * 12f;
            // The first and third turn clockwise, the second the other way.
            spin.clockwise = i % 2 == 0;
            var moon = new SceneObject(rt, "Moon" + i);
            moon.Transform.MoveUnder(pivot.Transform, keepWorld: false);
            // Measured from the pivot, so this is the orbit's radius: 6.2, 7.1 and 8.0, with the
            // outer moons smaller and faster.
            moon.Transform.RelativePosition = new Vector3(6.2f + i * 0.9f, 0f, 0f);
            moon.Transform.RelativeScale = new Vector3(0.6f - i * 0.1f);
            var mr = moon.Attach<MeshRenderer>();
            mr.Mesh = MeshData.Of(MeshKind.Sphere);
            mr.Material = new Material("CompleteMoon" + i, colors[i]) { Unlit = true };
        }
    }
}
