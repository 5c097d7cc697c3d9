using NightHollow.Measuring;

namespace NightHollow.Game.Tests.Audio;

/// <summary>Three minutes of each style under the autopilot, seeded, heard through the mixer; played once for all the mix tests.</summary>
public sealed class MixFixture
{
    public const double Seconds = 180;

    public MixFixture()
    {
        Runs = new Dictionary<string, MixRun>
        {
            [MixRun.Classic] = MixRun.Play(MixRun.Classic, Seconds, seed: 11),
            [MixRun.Worlds] = MixRun.Play(MixRun.Worlds, Seconds, seed: 11),
        };
    }

    public IReadOnlyDictionary<string, MixRun> Runs { get; }
}
