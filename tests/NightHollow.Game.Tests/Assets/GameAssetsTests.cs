/*
 * Checks that one call to the asset registration puts the listed sounds, title banners and sphere
 * mesh into a fresh runtime.
 */
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Assets;
using NightHollow.Game.Assets.Audio;
using NightHollow.Game.Assets.Images;
using NightHollow.Game.Assets.Meshes;

namespace NightHollow.Game.Tests.Assets;

public class GameAssetsTests
{
    [Fact]
    public void Register_PutsEverySoundBannerAndShapeInTheRuntime()
    {
        using var rt = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToFile = false, ErrorsToStderr = false, RethrowHookExceptions = true });

        GameAssets.Register(rt);

        // The name is passed as the failure message, so a missing asset is named in the result.
        Assert.All(SoundNames.All, n => Assert.True(rt.Assets.Has<AudioClip>(n), n));
        Assert.All(TitleImages.Banners, b => Assert.True(rt.Assets.Has<Texture>(b.Name), b.Name));
        Assert.True(rt.Assets.Has<MeshData>(MeshNames.Sphere));
        // Goes beyond presence: the banner's first text layer must hold these exact characters.
        Assert.Equal("星夜奇遇記", rt.Assets.Get<Texture>("New_Title_TW")!.TextLayers[0].Text);
    }
}
