using System.Globalization;

namespace NightHollow.Engine.Platform;

/// <summary>The kind of device the game runs on.</summary>
public enum PlatformKind
{
    /// <summary>A Linux desktop.</summary>
    LinuxDesktop,
    /// <summary>A Windows desktop.</summary>
    WindowsDesktop,
    /// <summary>A macOS desktop.</summary>
    MacDesktop,
    /// <summary>An Android phone or tablet.</summary>
    Android,
    /// <summary>An iPhone or iPad.</summary>
    IPhone,
}

/// <summary>The languages the game tells apart.</summary>
public enum SystemLanguage
{
    /// <summary>A language the game does not know.</summary>
    Unknown,
    /// <summary>English.</summary>
    English,
    /// <summary>Chinese, script not given.</summary>
    Chinese,
    /// <summary>Chinese in simplified characters.</summary>
    ChineseSimplified,
    /// <summary>Chinese in traditional characters.</summary>
    ChineseTraditional,
    /// <summary>French.</summary>
    French,
    /// <summary>German.</summary>
    German,
    /// <summary>Spanish.</summary>
    Spanish,
    /// <summary>Italian.</summary>
    Italian,
    /// <summary>Japanese.</summary>
    Japanese,
    /// <summary>Korean.</summary>
    Korean,
    /// <summary>Portuguese.</summary>
    Portuguese,
    /// <summary>Russian.</summary>
    Russian,
}

/// <summary>
/// What the game may ask of the device: screen size, density, platform kind, system language and
/// the frame-rate cap. Desktop platforms answer as themselves, so the phone and tablet rules of
/// the game stay off.
/// </summary>
public sealed class Device
{
    /// <summary>A device whose language is <paramref name="languageCode"/> ("zh-TW", "en" ...), or the system's when null.</summary>
    public Device(string? languageCode = null)
    {
        LanguageCode = languageCode ?? CultureInfo.CurrentUICulture.Name;
        Platform = OperatingSystem.IsWindows() ? PlatformKind.WindowsDesktop
            : OperatingSystem.IsMacOS() ? PlatformKind.MacDesktop
            : PlatformKind.LinuxDesktop;
    }

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Dots per inch of the screen.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>The platform, as the host reports it.</summary>
    public PlatformKind Platform { get; set; }

    /// <summary>True on a phone or tablet.</summary>
    public bool IsMobile => Platform is PlatformKind.Android or PlatformKind.IPhone;

    /// <summary>The language tag, as given by the process culture or --lang ("zh-TW", "en-GB", "zh").</summary>
    public string LanguageCode { get; set; }

    /// <summary>The language, from <see cref="LanguageCode"/>.</summary>
    public SystemLanguage SystemLanguage => ParseLanguage(LanguageCode);

    /// <summary>Frames per second the host aims for; -1 for the host's own choice, 0 for no cap.</summary>
    public int FrameRateCap { get; set; } = -1;

    /// <summary>The player wants frames paced by the display's refresh (the frame cap is then not used).</summary>
    public bool VSync { get; set; }

    /// <summary>The player wants the window to fill the screen; the host follows it.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>
    /// Whether the host can draw CJK text (it has a font with those glyphs); the game shows its
    /// texts in English when it cannot. Headless runs draw nothing and answer yes.
    /// </summary>
    public bool CjkTextAvailable { get; set; } = true;

    /// <summary>A gamepad is plugged in now (the host keeps this up to date).</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Maps a language tag (or a POSIX locale such as "zh_TW.UTF-8") to a language.</summary>
    public static SystemLanguage ParseLanguage(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            return SystemLanguage.Unknown;
        }
        string c = code.Trim().Replace('_', '-');
        int dot = c.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0)
        {
            c = c[..dot];
        }
        var parts = c.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return SystemLanguage.Unknown;
        }
        string lang = parts[0].ToLowerInvariant();
        if (lang == "zh")
        {
            foreach (var p in parts.Skip(1))
            {
                switch (p.ToUpperInvariant())
                {
                    case "TW":
                    case "HK":
                    case "MO":
                    case "HANT":
                        return SystemLanguage.ChineseTraditional;
                    case "CN":
                    case "SG":
                    case "HANS":
                        return SystemLanguage.ChineseSimplified;
                }
            }
            return SystemLanguage.Chinese;
        }
        return lang switch
        {
            "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "c" or "posix" or "iv" or "" => SystemLanguage.English,
            _ => SystemLanguage.Unknown,
        };
    }
}
