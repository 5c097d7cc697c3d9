/*
 * Boots the game's first scene without a window, runs it for 1800 frames and checks how the globe,
 * its glow and the camera then stand to each other. It also defines the collection that keeps
 * game-scene tests from running in parallel with other tests.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;
using NightHollow.Engine.Rendering;
using NightHollow.Game;

namespace NightHollow.Desktop.Tests;

/// <summary>The game's own scenes run headless in this process; the game keeps singletons, so these run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSceneCollection
{
    public const string Name = "Game scenes";
}

/// <summary>The world behind the main menu, as it moves while a player reads the menu.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class MenuBackdropTests
{
    [Fact]
    public void MenuWorld_AfterHalfAMinute_HasTurnedInPlaceWithItsGlowFacingTheCamera()
    {
        using var rt = EveryKindScene.NewRuntime();
        GameSetup.Install(rt);
        rt.Boot(GameSetup.FirstScene);
        var globe = rt.FindByName("Globe")!;
        var air = rt.FindByName("Atmosphere")!;
        var camera = rt.FindByName("Main Camera")!;
        var start = globe.Transform.Position;
        var startTurn = globe.Transform.Rotation;

        // 1800 frames count as 30 seconds at 60 frames a second.
        new HeadlessHost(rt).Run(1800);

        Assert.NotNull(globe.Find<MeshRenderer>());
        Assert.True(Vector3.Distance(start, globe.Transform.Position) < 1e-3f, $"the world drifted from {start} to {globe.Transform.Position}");
        // The angle between two rotations is twice the arccosine of their dot product: 0.5 gives
        // 120 degrees. Abs is needed because q and -q are the same rotation, and Min keeps a
        // rounding error above 1 from making Acos return NaN. The result lies between 0 and 180,
        // so a full turn would read as 0.
        float turned = 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(startTurn, globe.Transform.Rotation)))) * 180f / MathF.PI;
        Assert.True(turned > 90f, $"the world turned {turned} degrees in 30 s");
        var toCamera = Vector3.Normalize(camera.Transform.Position - air.Transform.Position);
        // A dot product of 0.999 allows about 2.6 degrees between the glow's up axis and the
        // direction to the camera.
        Assert.True(Vector3.Dot(air.Transform.Up, toCamera) > 0.999f, "the glow ring does not face the camera");
        // The start position is the globe's, so this also requires the glow to be centred exactly
        // on it.
        Assert.Equal(start, air.Transform.Position);
    }
}
