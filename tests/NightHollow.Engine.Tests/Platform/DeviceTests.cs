/*
 * Checks that Device.ParseLanguage turns language tags and locale names into a SystemLanguage, and
 * that the device on a desktop test host is not mobile.
 */
using NightHollow.Engine.Platform;

namespace NightHollow.Engine.Tests.Platform;

public class DeviceTests
{
    /// <summary>
    /// Script or region picks the Chinese variant: Hant or TW is traditional, Hans or CN
    /// simplified. Empty and unknown codes give Unknown instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("en", SystemLanguage.English)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData("xx-YY", SystemLanguage.Unknown)]
    public void ParseLanguage_MapsTagsAndLocales(string code, SystemLanguage expected) =>
        Assert.Equal(expected, Device.ParseLanguage(code));

    [Fact]
    public void DesktopPlatforms_AreNotMobile() => Assert.False(new Device("en").IsMobile);
}
