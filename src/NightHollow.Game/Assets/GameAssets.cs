using NightHollow.Engine.Core;
using NightHollow.Game.Assets.Audio;
using NightHollow.Game.Assets.Images;
using NightHollow.Game.Assets.Meshes;

namespace NightHollow.Game.Assets;

/// <summary>Registers every asset the game makes in code. Each is made on its first use.</summary>
public static class GameAssets
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        SoundBank.Register(runtime.Assets);
        TitleImages.Register(runtime.Assets);
        MeshFactory.Register(runtime.Assets);
    }
}
