/*
 * Draws the classic style's sprites and interface icons pixel by pixel and hands them to an
 * AssetLibrary by name. Register is the way in: it pairs each name with a function, and that
 * function calls a private drawing method, which creates a texture, paints shapes on it from back
 * to front and returns it. World pictures then pass through the Sprite helper, while the touch
 * controls stay plain textures. Pixel rows count downwards from the top, so "up" is a negative y
 * here, although maze tiles count upwards.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Classic;

/// <summary>
/// The classic style's pictures, drawn in code: the maze, the hero, the four ghosts (frames whose
/// names end in their index: 0-1 right, 2-3 left, 4-5 up, 6-7 down), the frightened look, dots,
/// energizers, seven fruit, points labels and the touch-control icons. 16 pixels make one tile.
/// </summary>
public static class ClassicArt
{
    /// <summary>
    /// Sets both the default canvas size and the scale given to sprites. Hero, Ghost and Fruit draw
    /// at fixed coordinates meant for a 16 by 16 canvas, so changing this number alone would leave
    /// their pictures off centre and at the wrong size.
    /// </summary>
    public const int TilePixels = 16;

    public static readonly Color4 HeroColor = new(1f, 0.9f, 0.64f);
    public static readonly Color4 WallFill = new(0.07f, 0.08f, 0.22f);
    public static readonly Color4 WallEdge = new(0.42f, 0.55f, 1f);
    public static readonly Color4 HouseFloor = new(0.04f, 0.04f, 0.1f);
    public static readonly Color4 DoorColor = new(1f, 0.62f, 0.78f);
    public static readonly Color4 DotColor = new(1f, 0.86f, 0.72f);
    public static readonly Color4 FrightBody = new(0.16f, 0.24f, 0.8f);

    /// <summary>Ghost colours kept apart for colour-blind players: vermilion, reddish purple, bluish green, sky blue.</summary>
    public static Color4 GhostColor(string name) => name switch
    {
        ClassicNames.Hunter => new Color4(0.93f, 0.36f, 0.18f),
        ClassicNames.Ambusher => new Color4(0.86f, 0.47f, 0.76f),
        ClassicNames.Flanker => new Color4(0.1f, 0.72f, 0.55f),
        ClassicNames.Drifter => new Color4(0.42f, 0.75f, 0.96f),
        _ => Color4.White,
    };

    /// <summary>
    /// Entry i belongs to the picture "fruit_" + (i + 1), so the order matters. Each score also
    /// needs its number in the points list in Register, or no label is registered for it.
    /// </summary>
    public static readonly (string Name, int Score)[] FruitTable =
    [
        ("Fruit1", 100), ("Fruit2", 200), ("Fruit3", 500), ("Fruit4", 700), ("Fruit5", 1000), ("Fruit6", 2000), ("Fruit7", 5000),
    ];

    /// <summary>
    /// The name given to a texture repeats the key it is registered under, so the two must change
    /// together. The functions only capture values here; the drawing happens when one of them is
    /// called.
    /// </summary>
    public static void Register(AssetLibrary assets)
    {
        assets.Register("maze", () => Sprite(MazeTexture(), pivotCentre: true));
        for (int i = 0; i < 8; i++)
        {
            // A for loop has one variable shared by its rounds, so a function that captured i and
            // ran after the loop would see 8. The copy gives each function its own number; the
            // other for loops below do the same.
            int frame = i;
            // Two frames per direction: the half gives the direction and the remainder the mouth.
            // Frame 5 is 5 / 2 = 2, up, with remainder 1, so the mouth is at 0.22, nearly shut.
            assets.Register("muncher_" + frame, () => Sprite(Hero("muncher_" + frame, frame / 2, frame % 2 == 0 ? 0.7f : 0.22f)));
        }
        for (int i = 0; i < 6; i++)
        {
            int step = i;
            assets.Register("muncher_die_" + step, () => Sprite(HeroDying("muncher_die_" + step, step)));
        }
        foreach (var g in ClassicNames.Ghosts)
        {
            string ghost = g;
            for (int i = 0; i < 8; i++)
            {
                int frame = i;
                // Frames pair up as the hero's do, but here the remainder picks the position of
                // the hem: frame 6 is direction 3, down, in phase 0.
                assets.Register(ghost + "_" + frame, () => Sprite(Ghost(ghost + "_" + frame, GhostColor(ghost), new Color4(1, 1, 1), frame / 2, frame % 2, eyes: true)));
            }
        }
        for (int i = 0; i < 2; i++)
        {
            int phase = i;
            // With eyes off, Ghost ignores the direction, so the 3 has no effect on the picture
            // and the two frames differ only in the hem.
            assets.Register("ghost_fright_" + phase, () => Sprite(Ghost("ghost_fright_" + phase, FrightBody, new Color4(1f, 0.85f, 0.7f), 3, phase, eyes: false)));
            assets.Register("ghost_white_" + phase, () => Sprite(Ghost("ghost_white_" + phase, new Color4(0.94f, 0.94f, 1f), new Color4(0.9f, 0.2f, 0.25f), 3, phase, eyes: false)));
        }
        assets.Register(ClassicNames.Dot, () => Sprite(Dot(ClassicNames.Dot, 4, DotColor)));
        // At 32 pixels the ring is two tiles across, so it surrounds a one-tile ghost instead of
        // covering it.
        assets.Register(FrightRingSprite, () => Sprite(Ring(FrightRingSprite, 32, 2.5f, new Color4(0.94f, 0.94f, 1f))));
        assets.Register(ClassicNames.Energizer, () => Sprite(Dot(ClassicNames.Energizer, 11, Color4.White)));
        for (int k = 1; k <= 7; k++)
        {
            int n = k;
            assets.Register("fruit_" + n, () => Sprite(Fruit(n)));
        }
        // Holds the seven scores of FruitTable plus 400, 800 and 1600. A score missing from this
        // list gets no "points_" asset.
        foreach (var v in new[] { 100, 200, 400, 500, 700, 800, 1000, 1600, 2000, 5000 })
        {
            int value = v;
            // Built without the Sprite helper, which would fix the scale at TilePixels; these
            // labels use 24 instead.
            assets.Register("points_" + value, () => new Sprite("points_" + value, Label("points_" + value, value.ToString(System.Globalization.CultureInfo.InvariantCulture)), 24f));
        }
        foreach (var shape in MarkShapes)
        {
            string name = shape;
            assets.Register(MarkSprite(name), () => Sprite(Mark(name)));
        }
        assets.Register("target_marker", () => Sprite(Dot("target_marker", 6, new Color4(1, 1, 1, 0.3f))));
        for (int d = 0; d < 4; d++)
        {
            int dir = d;
            // Registered as a bare texture, like the icons and joystick parts below, because
            // ClassicHud asks for these by the type Texture. Wrapping them in a Sprite would
            // change the type it has to look up.
            assets.Register("pad_arrow_" + dir, () => ArrowIcon(dir));
        }
        assets.Register("icon_dpad", DPadIcon);
        assets.Register("icon_joystick", JoystickIcon);
        // The third argument chooses between the two Ring methods: a colour gives a filled disc
        // with a rim, a number gives a hollow ring of that width.
        assets.Register("joystick_base", () => Ring("joystick_base", 160, new Color4(1, 1, 1, 0.18f), new Color4(0.6f, 0.7f, 1f, 0.7f)));
        assets.Register("joystick_knob", () => Ring("joystick_knob", 80, new Color4(0.75f, 0.8f, 1f, 0.85f), new Color4(1, 1, 1, 0.95f)));
    }

    private static Sprite Sprite(Texture t, bool pivotCentre = true) => new(t.Name, t, TilePixels) { Origin = pivotCentre ? new Vector2(0.5f, 0.5f) : Vector2.Zero };

    /// <summary>
    /// Smoothing is switched off to keep the small pixel pictures crisp when enlarged. The larger
    /// touch icons and the labels create their textures directly and keep the default.
    /// </summary>
    private static Texture New(string name, int w = TilePixels, int h = TilePixels) => new(name, w, h) { Smooth = false };

    /// <summary>Walls of the maze grid with a bright edge along every corridor, and the ghost house with its door.</summary>
    public static Texture MazeTexture()
    {
        var tiles = new List<TileManager.Tile>();
        TileManager.ReadTiles(tiles);
        const int p = TilePixels;
        var t = New("maze", TileManager.Width * p, TileManager.Height * p);
        // Tiles are stored row by row from the top, left to right, while x and y start at 1 at the
        // bottom left; x = 1 on the top row gives index 0. Positions outside the grid count as
        // wall, which keeps the index in range and leaves the outer border without a bright edge.
        bool Wall(int x, int y) => x < 1 || y < 1 || x > TileManager.Width || y > TileManager.Height || tiles[(TileManager.Height - y) * TileManager.Width + x - 1].occupied;
        // The ghost house is 6 by 3 tiles. Its tiles must be marked occupied in the grid, because
        // the loop skips open tiles before it reaches the floor colour.
        static bool House(int x, int y) => x is >= 12 and <= 17 && y is >= 16 and <= 18;
        for (int y = 1; y <= TileManager.Height; y++)
        {
            for (int x = 1; x <= TileManager.Width; x++)
            {
                if (!Wall(x, y))
                {
                    continue;
                }
                int px = (x - 1) * p;
                // Turns the upward tile row into a downward pixel row: the top tile row starts at
                // pixel 0.
                int py = (TileManager.Height - y) * p;
                if (House(x, y))
                {
                    PixelCanvas.Rect(t, px, py, p, p, HouseFloor);
                    continue;
                }
                PixelCanvas.Rect(t, px, py, p, p, WallFill);
                // An edge where the wall meets a corridor or the house floor.
                bool open(int ax, int ay) => !Wall(ax, ay) || House(ax, ay);
                const int e = 2;
                const int inset = 3;
                if (open(x - 1, y))
                {
                    // Strips sit 3 pixels inside the tile and are 2 thick, so the left one covers
                    // columns 3 and 4 and the right one columns 11 and 12. They run the full
                    // length of the tile, which joins them to the strips of the walls next in
                    // line.
                    PixelCanvas.Rect(t, px + inset, py, e, p, WallEdge);
                }
                if (open(x + 1, y))
                {
                    PixelCanvas.Rect(t, px + p - inset - e, py, e, p, WallEdge);
                }
                if (open(x, y + 1))
                {
                    PixelCanvas.Rect(t, px, py + inset, p, e, WallEdge);
                }
                if (open(x, y - 1))
                {
                    PixelCanvas.Rect(t, px, py + p - inset - e, p, e, WallEdge);
                }
            }
        }
        // The door the ghosts leave by, at the top of the house.
        PixelCanvas.Rect(t, 13 * p, (TileManager.Height - 19) * p + p / 2 - 1, 2 * p, 3, DoorColor);
        return t;
    }

    /// <summary>
    /// The hero: a round moon-pale night creature with two pointed ears and big eyes that look the
    /// way it goes; its small round mouth opens and shuts as it eats.
    /// </summary>
    private static Texture Hero(string name, int dir, float mouth)
    {
        var t = New(name);
        var tip = new Color4(0.85f, 0.55f, 0.3f);
        // Ears first, so the head's outline runs round them.
        for (int k = 0; k < 3; k++)
        {
            PixelCanvas.Rect(t, 3 + k / 2, 1 + k, 3 - k, 1, k == 0 ? tip : HeroColor);
            // Rounding up with k + 1 makes this ear the mirror image of the left one: at k = 1 the
            // left covers columns 3 and 4, this one 11 and 12.
            PixelCanvas.Rect(t, 10 + (k + 1) / 2, 1 + k, 3 - k, 1, k == 0 ? tip : HeroColor);
        }
        PixelCanvas.Disc(t, 8f, 9f, 6.2f, HeroColor);
        // A one-pixel step in the direction of travel, used for both the pupils and the mouth.
        var (lx, ly) = dir switch { 0 => (1, 0), 1 => (-1, 0), 2 => (0, -1), _ => (0, 1) };
        var ink = new Color4(0.2f, 0.12f, 0.25f);
        foreach (int ex in new[] { 5, 10 })
        {
            PixelCanvas.Rect(t, ex - 1, 6, 3, 3, Color4.White);
            // A pupil of 2 pixels in an eye white of 3 has room to move by one only, so the offset
            // is 0 or 1. Facing right, the left eye's pupil covers columns 5 and 6 of a white that
            // spans 4 to 6.
            PixelCanvas.Rect(t, ex - 1 + (lx > 0 ? 1 : 0), 6 + (ly > 0 ? 1 : 0), 2, 2, ink);
        }
        // Only the side of 0.5 that the mouth value falls on matters: 0.7 gives a radius of 1.8
        // and 0.22 gives 0.9.
        PixelCanvas.Disc(t, 8f + lx * 1.5f, 12f + ly * 0.5f, mouth > 0.5f ? 1.8f : 0.9f, new Color4(0.45f, 0.16f, 0.22f));
        PixelCanvas.Rect(t, 3, 11, 2, 1, new Color4(1f, 0.62f, 0.55f));
        PixelCanvas.Rect(t, 11, 11, 2, 1, new Color4(1f, 0.62f, 0.55f));
        PixelCanvas.Outline(t, new Color4(0.45f, 0.3f, 0.15f));
        return t;
    }

    /// <summary>The hero fading out: it shrinks to a spark, eyes shut.</summary>
    private static Texture HeroDying(string name, int step)
    {
        var t = New(name);
        if (step >= 5)
        {
            // A last spark.
            PixelCanvas.Rect(t, 7, 7, 2, 2, HeroColor);
            return t;
        }
        // Steps 0 to 4 shrink the radius from 6.2 to 1.8 while the opacity falls from 1 to 0.4.
        float r = 6.2f - step * 1.1f;
        PixelCanvas.Disc(t, 8f, 9f, r, HeroColor.WithAlpha(1f - step * 0.15f));
        // The shut eyes are drawn for steps 0 to 2, with radii 6.2, 5.1 and 4; at step 3 the
        // radius is 2.9 and the face is too small for them. They move inwards as the head shrinks.
        if (r > 3f)
        {
            var ink = new Color4(0.2f, 0.12f, 0.25f);
            PixelCanvas.Rect(t, 8 - (int)(r * 0.55f), 8, 2, 1, ink);
            PixelCanvas.Rect(t, 7 + (int)(r * 0.55f), 8, 2, 1, ink);
        }
        return t;
    }

    /// <summary>
    /// Serves ordinary and frightened ghosts alike. With eyes on, face colours the eye whites and
    /// dir moves the pupils; with eyes off, face colours two small square eyes and a zigzag mouth.
    /// </summary>
    private static Texture Ghost(string name, Color4 body, Color4 face, int dir, int phase, bool eyes)
    {
        var t = New(name);
        PixelCanvas.Disc(t, 8f, 7f, 6f, body);
        PixelCanvas.Rect(t, 2, 7, 12, 7, body);
        // A wavy hem that moves between the two frames.
        for (int x = 2; x < 14; x++)
        {
            // Columns go in pairs, alternately cut short at row 12 or lengthened to row 14. In
            // phase 0 columns 2 and 3 give 1 and are cut; in phase 1 they give 0 and are
            // lengthened, so the two frames swap the bumps.
            int wave = ((x + phase * 2) / 2) % 2;
            if (wave == 1)
            {
                t.SetPixel(x, 13, Color4.Clear);
            }
            else
            {
                t.SetPixel(x, 14, body);
            }
        }
        if (eyes)
        {
            var (ox, oy) = dir switch { 0 => (1, 0), 1 => (-1, 0), 2 => (0, -1), _ => (0, 1) };
            foreach (int ex in new[] { 5, 10 })
            {
                PixelCanvas.Rect(t, ex - 1 + ox / 2, 5, 3, 4, face);
                PixelCanvas.Rect(t, ex + ox, 6 + oy, 2, 2, new Color4(0.12f, 0.16f, 0.45f));
            }
        }
        else
        {
            PixelCanvas.Rect(t, 5, 6, 2, 2, face);
            PixelCanvas.Rect(t, 10, 6, 2, 2, face);
            for (int x = 4; x <= 11; x++)
            {
                // Even columns fall on row 10 and odd ones on row 11, which makes the mouth a
                // zigzag.
                t.SetPixel(x, 10 + (x % 2), face);
            }
        }
        // The rim is the body colour at 45 percent, so it suits whichever ghost is drawn.
        PixelCanvas.Outline(t, new Color4(body.R * 0.45f, body.G * 0.45f, body.B * 0.45f));
        return t;
    }

    /// <summary>The ring a frightened classic ghost wears when flashing is reduced.</summary>
    public const string FrightRingSprite = "fright_ring";

    /// <summary>The shapes a ghost's mark can take, as the worlds ghosts wear them.</summary>
    public static readonly string[] MarkShapes = ["diamond", "ball", "bar", "ring", "cross"];

    public static string MarkSprite(string shape) => "mark_" + shape;

    // A white shape with a dark rim, readable on the maze's night and on a ghost alike.
    private static Texture Mark(string shape)
    {
        var t = New(MarkSprite(shape));
        const float c = TilePixels / 2f;
        // Tests a point measured from the middle of the tile. The shapes stay within 7 pixels of
        // it, which leaves the outermost pixels free for the rim.
        bool Inside(float x, float y) => shape switch
        {
            "diamond" => MathF.Abs(x) + MathF.Abs(y) <= 6.5f,
            "ball" => (x * x) + (y * y) <= 30f,
            "bar" => MathF.Abs(x) <= 7f && MathF.Abs(y) <= 2.5f,
            "ring" => (x * x) + (y * y) <= 42f && (x * x) + (y * y) >= 12f,
            _ => (MathF.Abs(x - y) <= 2.2f || MathF.Abs(x + y) <= 2.2f) && MathF.Abs(x) <= 6.5f && MathF.Abs(y) <= 6.5f,
        };
        for (int y = 0; y < TilePixels; y++)
        {
            for (int x = 0; x < TilePixels; x++)
            {
                // Measures from the pixel's centre, since the middle of a 16-pixel canvas lies
                // between pixels 7 and 8. Without the half the shapes would lean to one side.
                float fx = x + 0.5f - c;
                float fy = y + 0.5f - c;
                if (Inside(fx, fy))
                {
                    t.SetPixel(x, y, new Color4(0.97f, 0.97f, 1f));
                }
                else if (Inside(fx - 1f, fy) || Inside(fx + 1f, fy) || Inside(fx, fy - 1f) || Inside(fx, fy + 1f))
                {
                    t.SetPixel(x, y, new Color4(0.02f, 0.02f, 0.08f, 0.9f));
                }
            }
        }
        return t;
    }

    private static Texture Ring(string name, int size, float width, Color4 c)
    {
        var t = New(name, size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r)));
                // Keeps the pixels between two radii. For size 32 and width 2.5 that is from 13 to
                // 15.5, half a pixel short of the canvas edge.
                if (d <= r - 0.5f && d >= r - 0.5f - width)
                {
                    t.SetPixel(x, y, c);
                }
            }
        }
        return t;
    }

    private static Texture Dot(string name, int size, Color4 c)
    {
        var t = New(name, size, size);
        PixelCanvas.Disc(t, size / 2f, size / 2f, size / 2f, c);
        return t;
    }

    private static Texture Fruit(int n)
    {
        var t = New("fruit_" + n);
        var leaf = new Color4(0.3f, 0.75f, 0.3f);
        var stem = new Color4(0.45f, 0.3f, 0.15f);
        switch (n)
        {
            case 1: // moonberries
                PixelCanvas.Disc(t, 5f, 11f, 3.2f, new Color4(0.6f, 0.3f, 0.9f));
                PixelCanvas.Disc(t, 11f, 11f, 3.2f, new Color4(0.55f, 0.25f, 0.85f));
                for (int i = 0; i < 6; i++)
                {
                    // The two stems start at columns 5 and 11 on row 7 and move inwards one column
                    // every two rows, ending at 7 and 9 under the leaf.
                    t.SetPixel(5 + i / 2, 7 - i, stem);
                    t.SetPixel(11 - i / 2, 7 - i, stem);
                }
                PixelCanvas.Rect(t, 8, 1, 3, 2, leaf);
                break;
            case 2: // pear
                PixelCanvas.Disc(t, 8f, 10.5f, 4.6f, new Color4(0.72f, 0.86f, 0.3f));
                PixelCanvas.Disc(t, 8f, 6f, 3f, new Color4(0.72f, 0.86f, 0.3f));
                PixelCanvas.Rect(t, 8, 1, 1, 3, stem);
                PixelCanvas.Rect(t, 9, 2, 3, 2, leaf);
                break;
            case 3: // orange
                PixelCanvas.Disc(t, 8f, 9f, 5.6f, new Color4(1f, 0.58f, 0.12f));
                PixelCanvas.Rect(t, 7, 2, 2, 2, stem);
                PixelCanvas.Rect(t, 9, 2, 3, 2, leaf);
                break;
            case 4: // apple
                PixelCanvas.Disc(t, 6f, 9.5f, 4.6f, new Color4(0.88f, 0.15f, 0.2f));
                PixelCanvas.Disc(t, 10f, 9.5f, 4.6f, new Color4(0.88f, 0.15f, 0.2f));
                PixelCanvas.Rect(t, 8, 1, 1, 5, stem);
                PixelCanvas.Rect(t, 9, 2, 3, 2, leaf);
                break;
            case 5: // grapes
                foreach (var (x, y) in new[] { (5, 6), (8, 6), (11, 6), (6, 9), (10, 9), (8, 12), (8, 9) })
                {
                    PixelCanvas.Disc(t, x, y, 2.1f, new Color4(0.45f, 0.3f, 0.8f));
                }
                PixelCanvas.Rect(t, 8, 1, 1, 3, stem);
                break;
            case 6: // star fruit
                for (int y = 0; y < 16; y++)
                {
                    for (int x = 0; x < 16; x++)
                    {
                        float dx = x + 0.5f - 8f;
                        float dy = y + 0.5f - 8.5f;
                        float a = MathF.Atan2(dy, dx);
                        // The radius swings between 3.2 and 6.8. The absolute cosine of 2.5 times
                        // the angle peaks five times in a full turn, giving five points, and the
                        // cube makes them slimmer. Adding a quarter of pi turns one point straight
                        // up: at an angle of -pi / 2 the cosine's argument is -pi.
                        float r = 3.2f + 3.6f * MathF.Pow(MathF.Abs(MathF.Cos(2.5f * a + MathF.PI / 4f)), 3f);
                        if (dx * dx + dy * dy <= r * r)
                        {
                            t.SetPixel(x, y, new Color4(1f, 0.88f, 0.25f));
                        }
                    }
                }
                break;
            // Register passes 1 to 7, so this draws fruit 7.
            default: // paper lantern
                PixelCanvas.Disc(t, 8f, 9f, 5.5f, new Color4(0.95f, 0.3f, 0.22f));
                PixelCanvas.Rect(t, 5, 3, 6, 2, new Color4(0.95f, 0.78f, 0.3f));
                PixelCanvas.Rect(t, 5, 14, 6, 2, new Color4(0.95f, 0.78f, 0.3f));
                PixelCanvas.Rect(t, 8, 0, 1, 3, stem);
                PixelCanvas.Rect(t, 7, 7, 2, 4, new Color4(1f, 0.85f, 0.45f));
                break;
        }
        PixelCanvas.Outline(t, new Color4(0.1f, 0.05f, 0.1f, 0.8f));
        return t;
    }

    private static Texture Label(string name, string text)
    {
        var t = new Texture(name, 80, 28);
        // The text is placed at 40, 14, the middle of the 80 by 28 canvas. It is added as a layer,
        // not as pixels, and the texture is told of the change afterwards.
        t.TextLayers.Add(new TextLayer(text, 40f, 14f, 22f, new Color4(0.55f, 0.95f, 1f), new Color4(0, 0, 0, 0.8f)));
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Directions are numbered as for the hero: 0 right, 1 left, 2 up, 3 down. ClassicHud's pad
    /// buttons rely on the same numbers to pick their pictures.
    /// </summary>
    private static Texture ArrowIcon(int dir)
    {
        var t = new Texture("pad_arrow_" + dir, 48, 48);
        PixelCanvas.Disc(t, 24f, 24f, 23f, new Color4(1, 1, 1, 0.16f));
        PixelCanvas.Arrow(t, 12, 12, 24, dir, new Color4(0.85f, 0.9f, 1f, 0.95f));
        return t;
    }

    private static Texture DPadIcon()
    {
        var t = new Texture("icon_dpad", 48, 48);
        var c = new Color4(0.85f, 0.9f, 1f);
        PixelCanvas.Rect(t, 18, 6, 12, 36, c);
        PixelCanvas.Rect(t, 6, 18, 36, 12, c);
        return t;
    }

    private static Texture JoystickIcon()
    {
        var t = new Texture("icon_joystick", 48, 48);
        PixelCanvas.Disc(t, 24f, 24f, 20f, new Color4(0.85f, 0.9f, 1f, 0.45f));
        PixelCanvas.Disc(t, 24f, 24f, 10f, new Color4(0.85f, 0.9f, 1f));
        return t;
    }

    /// <summary>
    /// The rim is what remains visible of a larger disc under a smaller one, so the fill must be
    /// drawn second. At size 160 the radii are 79.5 and 77, which leaves a rim of 2.5 pixels.
    /// </summary>
    private static Texture Ring(string name, int size, Color4 fill, Color4 edge)
    {
        var t = new Texture(name, size, size);
        PixelCanvas.Disc(t, size / 2f, size / 2f, size / 2f - 0.5f, edge);
        PixelCanvas.Disc(t, size / 2f, size / 2f, size / 2f - 3f, fill);
        return t;
    }
}
