using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Assets.Images;

/// <summary>
/// The three title banners, one per title wording: the same night picture with the title in the
/// player's language as a text layer (the host draws it with a font that has the glyphs).
/// </summary>
public static class TitleImages
{
    public const string English = "New_Title_EN";
    public const string SimplifiedChinese = "New_Title_CN";
    public const string TraditionalChinese = "New_Title_TW";

    public const int Width = 1024;
    public const int Height = 320;

    /// <summary>Each banner's name and its title text.</summary>
    public static readonly IReadOnlyList<(string Name, string Title)> Banners =
    [
        (English, "Night Hollow"),
        (SimplifiedChinese, "星夜奇遇记"),
        (TraditionalChinese, "星夜奇遇記"),
    ];

    public static void Register(AssetLibrary assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        foreach (var (name, title) in Banners)
        {
            assets.Register(name, () => Make(name, title));
        }
    }

    /// <summary>A banner: the painted night with <paramref name="title"/> across its sky.</summary>
    /// <remarks>The text layer's centre and size are in the texture's pixels.</remarks>
    public static Texture Make(string name, string title)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(title);
        var texture = new Texture(name, Width, Height) { Smooth = true };
        NightSkyPainter.Paint(texture);
        // Bold Latin letters run about 0.62 of the size wide on average and these ideographs a
        // full size, so each script gets the size that fills most of the banner's width while
        // staying clear of its faded edges.
        bool latin = title.All(ch => ch < 0x2E80);
        float size = latin ? Width * 0.84f / (title.Length * 0.62f) : Width * 0.72f / title.Length;
        size = Math.Min(size, Height * 0.5f);
        texture.TextLayers.Add(new TextLayer(title, Width / 2f, Height * 0.4f, size, Palette.Moonlight, Palette.Shadow));
        texture.MarkChanged();
        return texture;
    }
}
