using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Game.Assets.Audio;

namespace NightHollow.Game.Tests.Assets;

/// <summary>The whole sound bank, rendered once through an asset library for all the bank's tests.</summary>
public sealed class SoundBankFixture
{
    public SoundBankFixture()
    {
        var assets = new AssetLibrary();
        SoundBank.Register(assets);
        Clips = SoundNames.All.ToDictionary(n => n, n => assets.Get<AudioClip>(n)!);
    }

    public IReadOnlyDictionary<string, AudioClip> Clips { get; }
}
