/*
 * Checks the title banners, which are textures painted in code with the title kept apart as a text
 * layer. Because the words are not in the pixels, the banners can share one picture and the tests
 * can check text and picture separately. Get fetches a banner through an asset library as the
 * game's names define it. The picture is tested by sampling pixels at places where sky, moon,
 * hills and transparent edges are expected, with y counted downwards.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Assets.Images;

namespace NightHollow.Game.Tests.Assets;

public class TitleImagesTests
{
    /// <summary>
    /// Uses a new library on each call, so two calls give separately made textures and comparing
    /// their pixels is a real comparison.
    /// </summary>
    private static Texture Get(string name)
    {
        var assets = new AssetLibrary();
        TitleImages.Register(assets);
        return assets.Get<Texture>(name)!;
    }

    [Theory]
    [InlineData("New_Title_EN", "Night Hollow")]
    [InlineData("New_Title_CN", "星夜奇遇记")]
    [InlineData("New_Title_TW", "星夜奇遇記")]
    public void Banner_EachLanguage_HasItsNameSizeAndTitle(string name, string title)
    {
        var t = Get(name);

        Assert.Equal(name, t.Name);
        Assert.Equal((1024, 320), (t.Width, t.Height));
        var layer = Assert.Single(t.TextLayers);
        Assert.Equal(title, layer.Text);
        Assert.NotNull(layer.Shadow);
        // The title is centred across the width of 1,024 but sits at 128, above the middle line of
        // 160.
        Assert.Equal((512f, 128f), (layer.CenterX, layer.CenterY));
        Assert.True(t.Version > 0, "the host uploads a texture once it has changed");
    }

    [Fact]
    public void Banner_TextSize_FillsTheWidthForEachScript()
    {
        float en = Get(TitleImages.English).TextLayers[0].Size;
        float cn = Get(TitleImages.SimplifiedChinese).TextLayers[0].Size;

        // Twelve Latin letters need a smaller size than five ideographs to fill the same width.
        Assert.InRange(en, 100, 150);
        Assert.InRange(cn, 130, 160);
        // Takes 0.62 of the size as a Latin letter's average width, while an ideograph is as wide
        // as the size itself. With the ranges above, the English size must fall between about 105
        // and 121 and the Chinese between 140 and 160.
        Assert.InRange(12 * 0.62f * en, 780, 900);
        Assert.InRange(5 * cn, 700, 850);
    }

    [Fact]
    public void Banner_Languages_ShareThePictureButNotTheText()
    {
        var en = Get(TitleImages.English);
        var cn = Get(TitleImages.SimplifiedChinese);
        var tw = Get(TitleImages.TraditionalChinese);

        Assert.Equal(en.Pixels, cn.Pixels);
        Assert.Equal(3, new[] { en, cn, tw }.Select(t => t.TextLayers[0].Text).Distinct().Count());
    }

    [Fact]
    public void Banner_Pixels_AreTheSameEveryTime()
    {
        // A different name and a direct call to Make must not change the picture, so star
        // positions cannot depend on the name or on unseeded chance.
        Assert.Equal(Get(TitleImages.English).Pixels, TitleImages.Make("again", "Night Hollow").Pixels);
    }

    [Fact]
    public void Banner_Picture_IsANightWithAMoonAndStarsThatFadesOutAtTheEdges()
    {
        var t = Get(TitleImages.English);
        float Brightness(Color4 c) => (c.R + c.G + c.B) / 3;

        // The four corners, the middle of the top edge and the middle of the left edge must be
        // fully transparent, so the banner blends into whatever is behind it.
        foreach (var (x, y) in new[] { (0, 0), (1023, 0), (0, 319), (1023, 319), (512, 0), (0, 160) })
        {
            Assert.Equal(0f, t.GetPixel(x, y).A);
        }
        Assert.Equal(1f, t.GetPixel(512, 160).A);
        // A dark sky with lighter points: stars scattered across the upper half.
        var sky = Enumerable.Range(60, 900).Select(x => Brightness(t.GetPixel(x, 90))).ToArray();
        Assert.True(sky.Average() < 0.2f);
        int bright = 0;
        for (int y = 45; y < 160; y++)
        {
            for (int x = 45; x < 980; x++)
            {
                bright += Brightness(t.GetPixel(x, y)) > 0.5f ? 1 : 0;
            }
        }
        // The scan covers 935 by 115 pixels, 107,525 in all. At most 20,000 bright ones keeps the
        // sky mostly dark, and at least 100 shows it is not blank.
        Assert.InRange(bright, 100, 20000);
        // The moon: a bright disc high on the right.
        Assert.True(Brightness(t.GetPixel(942, 61)) > 0.85f);
        // The hills at the bottom are darker than the sky above them.
        Assert.True(Brightness(t.GetPixel(150, 290)) < Brightness(t.GetPixel(150, 200)));
    }

    /// <summary>
    /// A title of blanks counts as none, since it would leave a banner without readable text.
    /// </summary>
    [Fact]
    public void Make_NoTitle_IsRefused() =>
        Assert.Throws<ArgumentException>(() => TitleImages.Make("x", " "));
}
