/*
 * Checks that the game's colours can be told apart, by calculation and not by eye. Ghost colours
 * are passed through a matrix for each kind of colour vision by Seen, and the results are compared
 * pairwise with Distance. Text colours are judged by Contrast, a ratio of luminances. Both paths
 * first turn channels into linear light with Linear.
 */
using NightHollow.Engine.Rendering;
using NightHollow.Game.Assets;

namespace NightHollow.Game.Tests.Assets;

public class PaletteTests
{
    // How colours look with each common colour-vision deficiency (full dichromacy; linear RGB).
    public static TheoryData<string, float[]> Visions => new()
    {
        { "typical", [1, 0, 0, 0, 1, 0, 0, 0, 1] },
        { "protanopia", [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f] },
        { "deuteranopia", [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f] },
        { "tritanopia", [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f] },
    };

    [Theory]
    [MemberData(nameof(Visions))]
    public void Ghosts_StayApartFromEachOtherAndFromTheFright(string vision, float[] m)
    {
        // The frightened colour is appended last, so the highest index in a failure message stands
        // for it.
        var looks = Palette.Ghosts.Append(Palette.GhostFrightened).Select(c => Seen(c, m)).ToArray();

        for (int i = 0; i < looks.Length; i++)
        {
            for (int j = i + 1; j < looks.Length; j++)
            {
                // Black against white measures sqrt(2 + 4 + 3) / 3 = 1, so 0.12 is about an eighth
                // of the full range.
                Assert.True(Distance(looks[i], looks[j]) > 0.12f, $"{vision}: colours {i} and {j} look alike");
            }
        }
    }

    /// <summary>
    /// The limits of 7 and 4.5 are the usual accessibility ratios for normal text, strict and
    /// standard.
    /// </summary>
    [Fact]
    public void Text_StandsOutFromTheBackgroundAndPanels()
    {
        Assert.True(Contrast(Palette.Text, Palette.Background) > 7);
        Assert.True(Contrast(Palette.Text, Palette.Panel) > 7);
        Assert.True(Contrast(Palette.Moonlight, Palette.Background) > 7);
        Assert.True(Contrast(Palette.TextMuted, Palette.Background) > 4.5);
    }

    /// <summary>
    /// The sRGB curve, straight near black and a power above it. Mixing channels or summing
    /// luminance is right only on linear values.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>
    /// The inverse of Linear, so that Distance compares colours as they are stored for the screen.
    /// </summary>
    private static float Encode(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;

    private static (float R, float G, float B) Seen(Color4 c, float[] m)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        // The nine numbers are three rows, and k is where a row starts. Results can leave the
        // range, as when pure green gives 1.0526 red under protanopia, so they are clamped before
        // encoding.
        float Row(int k) => Encode(Math.Clamp(m[k] * r + m[k + 1] * g + m[k + 2] * b, 0, 1));
        return (Row(0), Row(3), Row(6));
    }

    // Distance weighted roughly as the eye weighs the channels.
    private static float Distance((float R, float G, float B) a, (float R, float G, float B) b) =>
        MathF.Sqrt(2 * (a.R - b.R) * (a.R - b.R) + 4 * (a.G - b.G) * (a.G - b.G) + 3 * (a.B - b.B) * (a.B - b.B)) / 3;

    private static double Contrast(Color4 a, Color4 b)
    {
        static double L(Color4 c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
        double la = L(a), lb = L(b);
        // Dividing the lighter by the darker makes the order of arguments irrelevant. The ratio
        // runs from 1 to 1.05 / 0.05 = 21, and the 0.05 avoids division by zero on black.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
