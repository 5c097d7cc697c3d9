using System.Globalization;
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Platform;
using NightHollow.Engine.Ui;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Classic;

/// <summary>
/// The classic HUD: score, best score, level, life icons and collected-fruit icons, and the
/// placement of the touch controls on tablets and wide screens. Texts are rebuilt only when
/// their value changes.
/// </summary>
public sealed class NewUI : Component
{
    public int high;
    public int score;
    public SceneObject?[] lives = new SceneObject?[5];
    public List<SceneObject?> fruits = new(7);
    public UiText? txt_score;
    public UiText? txt_high;
    public UiText? txt_level;
    public SceneObject? ControlPad;
    public SceneObject? Joystick;

    /// <summary>The HUD's canvas, kept hidden until the first frame has written this game's texts and icons.</summary>
    public Canvas? shownAfterFirstFrame;

    private int _shownScore = int.MinValue;
    private int _shownTop = int.MinValue;
    private int _shownLevel = int.MinValue;
    private int _shownStamp = int.MinValue;
    private readonly BestScoreKeeper _best = new(ClassicNames.BestScoreKey);

    protected override void OnStarted()
    {
        var device = Runtime.Device;
        if (IsTablet() || (float)device.ScreenWidth / Math.Max(1, device.ScreenHeight) > 0.67f)
        {
            setControlPosition();
        }
        var texts = new List<UiText>();
        foreach (var t in SceneObject.FindAllInSubtree<UiText>())
        {
            if (t.IsEnabledInScene)
            {
                texts.Add(t);
            }
        }
        if (texts.Count >= 3)
        {
            txt_score = texts[1];
            txt_high = texts[0];
            txt_level = texts[2];
        }
        resetLives();
        high = Runtime.Preferences.ReadInt(ClassicNames.BestScoreKey, 0);
    }

    protected override void OnFrame()
    {
        score = ClassicGameManager.score;
        // A language change from the settings over the pause panel redraws the texts.
        var texts = Texts.Of(Runtime);
        if (texts.Stamp != _shownStamp)
        {
            _shownStamp = texts.Stamp;
            _shownScore = _shownTop = _shownLevel = int.MinValue;
        }
        if (txt_score is not null && score != _shownScore)
        {
            txt_score.SetText(ScoreChars(texts["classic.score"], score));
            _shownScore = score;
        }
        // The best is stored as soon as it is passed, not only at game over.
        _best.offer(Runtime, score);
        int top = score < high ? high : score;
        if (txt_high is not null && top != _shownTop)
        {
            txt_high.SetText(ScoreChars(texts["classic.top"], top));
            _shownTop = top;
        }
        for (int i = 0; i < fruits.Count && i < 7; i++)
        {
            if (ClassicGameManager.FruitEaten(i + 1))
            {
                fruits[i]?.Switch(true);
            }
        }
        int level = ClassicGameManager.Level + 1;
        if (txt_level is not null && level != _shownLevel)
        {
            // Level changes are rare; the formatted text may allocate.
            txt_level.Text = texts.Format("classic.level", ("level", level));
            _shownLevel = level;
        }
        if (shownAfterFirstFrame is { Enabled: false })
        {
            shownAfterFirstFrame.Enabled = true;
        }
    }

    /// <summary>A score padded to six digits in the bands below 100000 ("Score\n000120").</summary>
    public static string ScoreText(string prefix, int v)
    {
        var buf = new char[prefix.Length + MostDigits];
        return new string(buf, 0, WriteScore(buf, prefix, v));
    }

    /// <summary>Writes <see cref="ScoreText"/>'s text into <paramref name="buf"/> (room for the prefix and <see cref="MostDigits"/> more); returns its length.</summary>
    public static int WriteScore(Span<char> buf, string prefix, int v)
    {
        int zeros = v switch
        {
            0 => 5,
            >= 1 and <= 99 => 4,
            >= 100 and <= 999 => 3,
            >= 1000 and <= 9999 => 2,
            >= 10000 and <= 99999 => 1,
            _ => 0,
        };
        return Write(buf, prefix, v, zeros);
    }

    /// <summary>Room a number takes at most after its label: a sign, ten digits and five zeros.</summary>
    public const int MostDigits = 16;

    // The HUD's texts are written here and copied by the texts, so a new score makes no string.
    private char[] _chars = new char[64];

    private ReadOnlySpan<char> ScoreChars(string prefix, int v) => _chars.AsSpan(0, WriteScore(Room(prefix), prefix, v));

    private ReadOnlySpan<char> Join(string label, int v) => _chars.AsSpan(0, Write(Room(label), label, v, 0));

    private char[] Room(string label)
    {
        if (_chars.Length < label.Length + MostDigits)
        {
            _chars = new char[label.Length + MostDigits];
        }
        return _chars;
    }

    private static int Write(Span<char> buf, string label, int v, int zeros)
    {
        label.CopyTo(buf);
        buf.Slice(label.Length, zeros).Fill('0');
        v.TryFormat(buf[(label.Length + zeros)..], out int n, default, CultureInfo.InvariantCulture);
        return label.Length + zeros + n;
    }

    /// <summary>Shows one icon per life left, hiding the first 5 - lives icons.</summary>
    public void resetLives()
    {
        foreach (var icon in lives)
        {
            icon?.Switch(true);
        }
        int hide = Math.Min(lives.Length - ClassicGameManager.lives, lives.Length);
        for (int i = 0; i < hide; i++)
        {
            lives[i]?.Switch(false);
        }
    }

    /// <summary>A phone or tablet of at least 6.5 inches whose longer side has 800 pixels or more.</summary>
    public bool IsTablet()
    {
        var d = Runtime.Device;
        return IsTablet(d.ScreenWidth, d.ScreenHeight, d.Dpi, d.Platform);
    }

    public static bool IsTablet(int width, int height, float dpi, PlatformKind platform)
    {
        if (Math.Max(width, height) < 800 || platform is not (PlatformKind.Android or PlatformKind.IPhone))
        {
            return false;
        }
        float w = width / dpi;
        float h = height / dpi;
        return MathF.Sqrt(w * w + h * h) >= 6.5f;
    }

    public void setControlPosition()
    {
        Place(Joystick);
        Place(ControlPad);
    }

    private static void Place(SceneObject? control)
    {
        var rect = control?.Find<UiRect>();
        if (rect is null)
        {
            return;
        }
        rect.Origin = new Vector2(0.5f, 0.5f);
        rect.AnchorStart = Vector2.Zero;
        rect.AnchorEnd = Vector2.Zero;
        rect.OffsetFromAnchor = new Vector2(375f, 255f);
    }
}
