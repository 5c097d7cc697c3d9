using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Classic;

/// <summary>
/// Fits the classic camera and HUD to the window whenever its size changes (see
/// <see cref="ClassicFrame"/>): the maze centred and whole, the scores, lives and fruit in the
/// free columns (or bands), the pause button and the touch controls on the other side, and the
/// ready and game-over words over the open box under the ghost house.
/// </summary>
public sealed class ClassicLayout : Component
{
    public Canvas? canvas;
    public Camera? camera;
    public UiRect? top;
    public UiRect? score;
    public UiRect? level;
    public UiRect?[] lives = new UiRect?[5];
    public UiRect?[] fruitSlots = new UiRect?[7];
    public UiRect?[] fruits = new UiRect?[7];
    public UiRect? pause;
    public UiRect? hint;
    public UiRect? pad;
    public UiRect? stick;
    public UiRect? switchButton;
    public UiText? ready;
    public UiText? gameOver;
    public UiRect? gameOverShade;

    /// <summary>Where the ready words stand: the open row under the ghost house, where the fruit shows.</summary>
    public static readonly Vector2 WordsAt = new(14.5f, 14f);

    private (int W, int H) _laidOut;
    private int _livesLaidOut = -1;
    private bool _touchLaidOut;

    private int LivesShown()
    {
        int n = 0;
        foreach (var life in lives)
        {
            n += life is { SceneObject.IsSwitchedOn: true } ? 1 : 0;
        }
        return n;
    }

    // The icons shown, in order: the hidden ones take no place in the row.
    private UiRect?[] ShownLives() => [.. lives.Where(l => l is { SceneObject.IsSwitchedOn: true })];

    public ClassicFrame frame { get; private set; }

    protected override void OnLateStep() => layout(force: false);

    public void layout(bool force)
    {
        var d = Runtime.Device;
        // The lives row is centred on the lives shown, so a life lost or won lays it out again, as do the touch controls coming up.
        int shown = LivesShown();
        bool touch = pad is { SceneObject.IsActiveInScene: true } || stick is { SceneObject.IsActiveInScene: true };
        if (!force && _laidOut == (d.ScreenWidth, d.ScreenHeight) && _livesLaidOut == shown && _touchLaidOut == touch)
        {
            return;
        }
        _laidOut = (d.ScreenWidth, d.ScreenHeight);
        _livesLaidOut = shown;
        _touchLaidOut = touch;
        var f = ClassicFrame.For(d.ScreenWidth, d.ScreenHeight);
        frame = f;
        if (camera is not null)
        {
            camera.FlatHalfHeight = f.FlatHalfHeight(d.ScreenHeight);
            var p = camera.Transform.Position;
            camera.Transform.Position = new Vector3(ClassicFrame.MazeCentre, p.Z);
        }
        float s = canvas?.ScaleFactor ?? 1f;
        if (f.Columns)
        {
            Columns(f.First, f.Second, s);
        }
        else
        {
            Bands(f.First, f.Second, s);
        }
        Words(f, s);
    }

    // Scores, lives and fruit stacked in the right column; pause and hint top left, touch controls bottom left.
    private void Columns(RectF left, RectF right, float s)
    {
        float cx = right.X + right.Width / 2f;
        float y = 50f * s;
        At(top, cx, y + 40f * s, s);
        At(score, cx, y + 140f * s, s);
        At(level, cx, y + 240f * s, s);
        float widthUnits = right.Width / s;
        // Five lives in a narrow column close up rather than reach its edges.
        float lifeStep = MathF.Min(44f, (widthUnits - 16f) / 5f);
        foreach (var life in lives)
        {
            if (life is not null)
            {
                life.ExtraSize = new Vector2(MathF.Min(40f, lifeStep * 0.92f));
            }
        }
        Row(ShownLives(), cx, y + 330f * s, lifeStep, s);
        if (widthUnits >= 300f)
        {
            Row(fruitSlots, cx, y + 400f * s, 40f, s);
            Row(fruits, cx, y + 400f * s, 40f, s);
        }
        else
        {
            Row(fruitSlots[..4], cx, y + 395f * s, 40f, s);
            Row(fruits[..4], cx, y + 395f * s, 40f, s);
            Row(fruitSlots[4..], cx, y + 440f * s, 40f, s);
            Row(fruits[4..], cx, y + 440f * s, 40f, s);
        }
        float lx = left.X + left.Width / 2f;
        At(pause, lx, 70f * s, s);
        At(hint, lx, 140f * s, s);
        float bottom = Runtime.Device.ScreenHeight;
        Touch(lx, bottom - 170f * s, lx, bottom - 330f * s, s);
    }

    // Pause, best score, score and level across the top band; lives and fruit, and the touch controls, in the bottom one.
    private void Bands(RectF upper, RectF lower, float s)
    {
        float w = upper.Width;
        float ty = upper.Y + upper.Height / 2f;
        At(pause, 60f * s, ty, s);
        At(top, w * 0.36f, ty, s);
        At(score, w * 0.6f, ty, s);
        At(level, w * 0.84f, ty, s);
        float by = lower.Y + lower.Height * 0.35f;
        // In the middle, or right of the middle while the touch controls take the left.
        float cx = w * (_touchLaidOut ? 0.62f : 0.5f);
        Row(ShownLives(), cx, by, 44f, s);
        Row(fruitSlots, cx, by + 55f * s, 40f, s);
        Row(fruits, cx, by + 55f * s, 40f, s);
        At(hint, cx, lower.Bottom - 30f * s, s);
        float padY = lower.Y + MathF.Max(lower.Height / 2f, 115f * s);
        Touch(130f * s, padY, 280f * s, padY, s);
    }

    // On a phone or tablet the touch controls keep the placement their screens give them.
    private void Touch(float x, float y, float switchX, float switchY, float s)
    {
        if (Runtime.Device.Platform is Engine.Platform.PlatformKind.Android or Engine.Platform.PlatformKind.IPhone)
        {
            return;
        }
        At(pad, x, y, s);
        At(stick, x, y, s);
        At(switchButton, switchX, switchY, s);
    }

    private void Words(ClassicFrame f, float s)
    {
        float ppt = f.PixelsPerTile;
        float x = f.Maze.X + (WordsAt.X - 0.5f) * ppt;
        float y = f.Maze.Y + (ClassicFrame.MazeHeight + 0.5f - WordsAt.Y) * ppt;
        if (ready is not null)
        {
            // Capitals a little under a tile high, so the word sits between the walls of its row.
            ready.FontSize = 1.25f * ppt / s;
            Place(ready.SceneObject.Find<UiRect>(), x, y, new Vector2(9f * ppt / s, 1.8f * ppt / s), s);
        }
        if (gameOver is not null)
        {
            gameOver.FontSize = 1.6f * ppt / s;
            Place(gameOver.SceneObject.Find<UiRect>(), x, y, new Vector2(14f * ppt / s, 2f * ppt / s), s);
            Place(gameOverShade, x, y, new Vector2(14.5f * ppt / s, 2.4f * ppt / s), s);
        }
    }

    private void Row(UiRect?[] items, float cx, float y, float step, float s)
    {
        float first = cx - (items.Length - 1) * step * s / 2f;
        for (int i = 0; i < items.Length; i++)
        {
            At(items[i], first + i * step * s, y, s);
        }
    }

    private void At(UiRect? r, float x, float y, float s)
    {
        if (r is not null)
        {
            Place(r, x, y, r.ExtraSize, s);
        }
    }

    /// <summary>Puts the element's middle at a screen point (pixels from the top left), in canvas units.</summary>
    private void Place(UiRect? r, float x, float y, Vector2 size, float s)
    {
        r?.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(x / s, (Runtime.Device.ScreenHeight - y) / s), size);
    }
}
