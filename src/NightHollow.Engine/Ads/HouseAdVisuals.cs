using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;

namespace NightHollow.Engine.Ads;

/// <summary>The interface objects of the house advertisements, in the look the game handed in.</summary>
public static class HouseAdVisuals
{
    /// <summary>Canvas units kept for the badge at each end of a banner strip; its line lies between.</summary>
    public const float BadgeRoom = 140f;

    /// <summary>Name of the close button of a full-screen card.</summary>
    public const string CloseButtonName = "Close Button";

    /// <summary>A banner strip under <paramref name="root"/>: a panel with a rim in the accent colour and one line of text.</summary>
    public static (SceneObject Strip, UiRect Rect, UiText Text) BuildBannerStrip(SceneObject root, HouseAdLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var strip = Child(root, "Banner Strip");
        var rect = strip.Attach<UiRect>();
        rect.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1280f, 54f));
        // The strip catches the pointer, as a banner does: what lies under it is not clicked.
        strip.Attach<UiImage>().Color = look.Background.WithAlpha(0.96f);

        var rim = Child(strip, "Rim");
        var rimRect = rim.Attach<UiRect>();
        rimRect.AnchorStart = new Vector2(0f, 1f);
        rimRect.AnchorEnd = new Vector2(1f, 1f);
        rimRect.Origin = new Vector2(0.5f, 1f);
        rimRect.ExtraSize = new Vector2(0f, 2f);
        var rimImage = rim.Attach<UiImage>();
        rimImage.Color = look.Accent.WithAlpha(0.85f);
        rimImage.CatchesPointer = false;

        var badge = Child(strip, "Badge");
        badge.Attach<UiRect>().Stretch().ExtraSize = new Vector2(-24f, 0f);
        var badgeText = badge.Attach<UiText>();
        badgeText.Text = look.Badge;
        badgeText.FontSize = 14f;
        badgeText.Color = look.Quiet;
        badgeText.Alignment = TextPlacement.CentreLeft;
        badgeText.Shadow = false;

        var line = Child(strip, "Text");
        // Clear of the badge at the left, and as far from the right, so the line stays centred.
        line.Attach<UiRect>().Stretch().ExtraSize = new Vector2(-2f * BadgeRoom, 0f);
        var text = line.Attach<UiText>();
        text.Color = look.Text;
        text.FontSize = 22f;
        text.Shadow = false;
        return (strip, rect, text);
    }

    /// <summary>
    /// A full-screen card under <paramref name="root"/>: a dark veil that catches every click, a
    /// panel with the headline, the text, an optional note, and a close button.
    /// </summary>
    public static SceneObject BuildCard(SceneObject root, HouseAdLook look, HouseAdCreative creative, string? note, string closeText, Action onClose, Func<string, string>? say = null)
    {
        ArgumentNullException.ThrowIfNull(look);
        ArgumentNullException.ThrowIfNull(creative);
        var card = Child(root, "Full-screen Card");
        card.Attach<UiRect>().Stretch();
        card.Attach<UiImage>().Color = new Color4(0.02f, 0.02f, 0.06f, 0.88f);

        var panel = Child(card, "Panel");
        panel.Attach<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 460f));
        var panelImage = panel.Attach<UiImage>();
        panelImage.Color = look.Panel;
        panelImage.CornerRadius = 20f;

        say ??= static s => s;
        Label(panel, "Badge", say(look.Badge), 16f, look.Quiet, new Vector2(-310f, 200f), new Vector2(160f, 30f), TextPlacement.CentreLeft);
        Disc(panel, "Moon", look.Accent, new Vector2(0f, 145f), 64f);
        Disc(panel, "Moon Shadow", look.Panel, new Vector2(18f, 155f), 58f);
        Label(panel, "Headline", say(creative.Headline), 48f, look.Accent, new Vector2(0f, 70f), new Vector2(760f, 64f), TextPlacement.Centre);
        Label(panel, "Body", say(creative.Body), 26f, look.Text, new Vector2(0f, 5f), new Vector2(760f, 60f), TextPlacement.Centre);
        if (!string.IsNullOrEmpty(note))
        {
            Label(panel, "Note", note, 22f, look.Quiet, new Vector2(0f, -50f), new Vector2(760f, 40f), TextPlacement.Centre);
        }

        var button = Child(panel, CloseButtonName);
        button.Attach<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(280f, 68f));
        var buttonImage = button.Attach<UiImage>();
        buttonImage.Color = look.Accent;
        buttonImage.CornerRadius = 14f;
        var close = button.Attach<UiButton>();
        close.AddClickHandler(onClose);
        // Nothing under the card can be pressed while it is up; Esc closes it.
        var modal = card.Attach<UiModal>();
        modal.CancelButton = close;
        modal.FirstButton = close;
        Label(button, "Label", closeText, 28f, look.Background, Vector2.Zero, new Vector2(280f, 68f), TextPlacement.Centre);
        return card;
    }

    private static void Disc(SceneObject parent, string name, Color4 color, Vector2 position, float diameter)
    {
        var o = Child(parent, name);
        o.Attach<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(diameter, diameter));
        var image = o.Attach<UiImage>();
        image.Color = color;
        image.CornerRadius = diameter / 2f;
        image.CatchesPointer = false;
    }

    private static void Label(SceneObject parent, string name, string text, float size, Color4 color, Vector2 position, Vector2 box, TextPlacement alignment)
    {
        var o = Child(parent, name);
        o.Attach<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, box);
        var t = o.Attach<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.Shadow = false;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(parent.Runtime, name);
        o.Transform.MoveUnder(parent.Transform, keepWorld: false);
        return o;
    }
}
