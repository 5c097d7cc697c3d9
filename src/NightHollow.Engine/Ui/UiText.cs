using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Engine.Ui;

/// <summary>A text element, drawn inside its rectangle with the host's font.</summary>
public sealed class UiText : Component
{
    private string _text = "";
    private char[] _chars = [];

    // While at least 0, the text is the first that many characters of _chars, and _text is stale.
    private int _charCount = -1;

    /// <summary>The text shown (made into a string when asked for after <see cref="SetText"/>).</summary>
    public string Text
    {
        get
        {
            if (_charCount >= 0)
            {
                _text = new string(_chars, 0, _charCount);
                _charCount = -1;
            }
            return _text;
        }
        set
        {
            _text = value;
            _charCount = -1;
        }
    }

    /// <summary>The characters shown, without making a string of them.</summary>
    public ReadOnlyMemory<char> Shown => _charCount >= 0 ? _chars.AsMemory(0, _charCount) : _text.AsMemory();

    /// <summary>
    /// Shows a copy of <paramref name="text"/>, kept in a buffer of this element's own: a text
    /// that changes often (a score) is written with no new string each time.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Shown.Span))
        {
            return;
        }
        if (_chars.Length < text.Length)
        {
            _chars = new char[Math.Max(text.Length, Math.Max(16, _chars.Length * 2))];
        }
        text.CopyTo(_chars);
        _charCount = text.Length;
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>Colour of the text.</summary>
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextPlacement Alignment { get; set; } = TextPlacement.Centre;

    /// <summary>A dark offset copy under the text, for legibility over busy pictures.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>True makes it catch clicks, so buttons under it are not hit.</summary>
    public bool CatchesPointer { get; set; }
}
