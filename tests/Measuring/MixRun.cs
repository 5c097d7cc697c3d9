using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Game;

namespace NightHollow.Measuring;

/// <summary>
/// A seeded game played by the autopilot from the menu (so the music runs), heard through the
/// game's mixer as a player would, and at once through two more mixers on the same events: one
/// with only the music bus, one with only the effects. Shared by the tests and the benchmarks.
/// </summary>
public sealed class MixRun
{
    public const string Classic = "classic";
    public const string Worlds = "worlds";

    private MixRun(string style)
    {
        Style = style;
    }

    public string Style { get; }

    /// <summary>The mix as the player hears it.</summary>
    public float[] Mix { get; private set; } = [];

    public float[] MusicOnly { get; private set; } = [];

    public float[] EffectsOnly { get; private set; } = [];

    /// <summary>Every clip started, by name, with how often.</summary>
    public Dictionary<string, int> Started { get; } = [];

    /// <summary>Every voice's end in the full mix: the clip and the level it left.</summary>
    public List<(string Clip, float Step)> Ends { get; } = [];

    public AudioMixer Mixer { get; private set; } = new();

    /// <summary>Plays <paramref name="seconds"/> of <paramref name="style"/> on <paramref name="seed"/>.</summary>
    public static MixRun Play(string style, double seconds, int seed)
    {
        var run = new MixRun(style);
        var rt = new Runtime(new RuntimeOptions
        {
            InMemoryPreferences = true,
            LogToFile = false,
            ErrorsToStderr = false,
            Seed = seed,
            Language = "en",
            DataDirectory = Path.Combine(Path.GetTempPath(), "nh-mix-unused"),
        });
        try
        {
            rt.MakeCurrent();
            GameSetup.Install(rt);
            Autoplay.Enabled = true;
            // The run picks its style itself: the pilot of the screens between games would press the menu's first choice.
            Autoplay.PlayScreens(rt, false);
            rt.Audio.Started += clip => run.Started[clip.Name] = run.Started.GetValueOrDefault(clip.Name) + 1;
            rt.Boot("menu");
            int total = (int)(seconds * AudioMixer.SampleRate) + AudioMixer.SampleRate;
            var mix = new Collector(total);
            var music = new Collector(total);
            var effects = new Collector(total);
            var full = new AudioMixer { Output = mix.Add, VoiceEnded = (clip, step) => run.Ends.Add((clip.Name, step)) };
            var musicMixer = new AudioMixer { Output = music.Add, EffectsDb = -300f, InterfaceDb = -300f };
            var effectsMixer = new AudioMixer { Output = effects.Add, MusicDb = -300f };
            var events = new List<AudioEvent>();
            int frames = (int)(seconds * 60);
            for (int f = 0; f < frames; f++)
            {
                if (f == 90)
                {
                    // A second and a half of the menu and its music, then the game.
                    if (style == Classic)
                    {
                        rt.Scenes.Load("game");
                    }
                    else
                    {
                        GameManager.Instance.doStartGame();
                    }
                }
                rt.Frame(1f / 60f);
                events.Clear();
                rt.Audio.Drain(events);
                foreach (var m in new[] { full, musicMixer, effectsMixer })
                {
                    m.Follow(events, rt.Audio);
                    m.Advance(rt.Time.RealFrameLength);
                }
            }
            run.Mix = mix.ToArray();
            run.MusicOnly = music.ToArray();
            run.EffectsOnly = effects.ToArray();
            run.Mixer = full;
            return run;
        }
        finally
        {
            Autoplay.Enabled = false;
            rt.Dispose();
        }
    }

    /// <summary>One clip alone through a fresh mixer, as it sounds in play (a loop for six seconds).</summary>
    public static float[] Solo(AudioClip clip, bool loop)
    {
        var c = new Collector((int)(Math.Max(clip.Length, 6) * AudioMixer.SampleRate) + AudioMixer.SampleRate);
        var mixer = new AudioMixer { Output = c.Add };
        var audio = new AudioSystem();
        var events = new List<AudioEvent> { new(AudioEventKind.Play, 1, clip, loop, 1f) };
        mixer.Follow(events, audio);
        mixer.Advance(loop ? 6 : clip.Length + 0.05);
        return c.ToArray();
    }

    private sealed class Collector(int capacity)
    {
        private readonly float[] _samples = new float[capacity];
        private int _count;

        public void Add(ReadOnlySpan<float> block)
        {
            int n = Math.Min(block.Length, _samples.Length - _count);
            block[..n].CopyTo(_samples.AsSpan(_count));
            _count += n;
        }

        public float[] ToArray() => _samples.AsSpan(0, _count).ToArray();
    }
}
