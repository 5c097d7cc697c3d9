using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Settings;

/// <summary>
/// Keeps a text element in the player's language: writes it from the tables when it starts and
/// again whenever the language or the bound keys change (the settings can change either while
/// the screen is up).
/// </summary>
public sealed class LocalText : Component
{
    private int _stamp = int.MinValue;

    /// <summary>Makes the text from the tables; by default the text of <see cref="key"/>.</summary>
    public Func<Texts, string>? make;

    public string key = "";

    public UiText? target;

    protected override void OnCreated() => target ??= Find<UiText>();

    protected override void OnFrame()
    {
        if (Texts.Of(Runtime).Stamp != _stamp)
        {
            refresh();
        }
    }

    /// <summary>Keeps <paramref name="text"/> showing the table text of <paramref name="key"/>.</summary>
    public static UiText Keep(UiText text, string key)
    {
        var local = text.SceneObject.Attach<LocalText>();
        local.target = text;
        local.key = key;
        local.refresh();
        return text;
    }

    /// <summary>Keeps the label of <paramref name="button"/> showing the table text of <paramref name="key"/>.</summary>
    public static UiButton Keep(UiButton button, string key)
    {
        if (button.SceneObject.FindChild("Label")?.Find<UiText>() is { } label)
        {
            Keep(label, key);
        }
        return button;
    }

    /// <summary>Keeps <paramref name="text"/> showing what <paramref name="make"/> builds from the tables.</summary>
    public static UiText Keep(UiText text, Func<Texts, string> make)
    {
        var local = text.SceneObject.Attach<LocalText>();
        local.target = text;
        local.make = make;
        local.refresh();
        return text;
    }

    public void refresh()
    {
        if (target is null || (make is null && key.Length == 0))
        {
            return;
        }
        var texts = Texts.Of(Runtime);
        _stamp = texts.Stamp;
        target.Text = make is not null ? make(texts) : texts.Get(key);
    }
}
