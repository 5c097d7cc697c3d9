namespace NightHollow.Game.Settings;

/// <summary>The languages the game's texts come in; each has its own table.</summary>
public enum TextLanguage
{
    English,
    SimplifiedChinese,
    TraditionalChinese,
}
