using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Tests.Settings;

/// <summary>
/// Watches what lights up on screen, frame by frame, as regions: each shown mesh part (its
/// colour's lightness while shown, dark while hidden; it moves with its character), each sprite
/// (its tint's lightness by its alpha) and each
/// particle effect where it stands (its brightest particle, by colour and alpha). A change is a swing of a
/// region's light by a tenth or more the other way from its last turn, however many frames the
/// swing takes; a flash is two changes.
/// </summary>
internal sealed class FlashMeter
{
    public const float Swing = 0.1f;

    private readonly Dictionary<(Component, int, int, int), Region> _regions = [];

    private sealed class Region
    {
        public float Last;
        public float Turn;
        public int Trend;
        public readonly List<double> Changes = [];
    }

    /// <summary>The largest rise of any region from one frame to the next: a pop when large, a fade when small.</summary>
    public float LargestJump { get; private set; }

    /// <summary>What is lit before the test begins: seen, not counted.</summary>
    public void Baseline(Runtime rt, Func<Component, bool>? only = null)
    {
        Sample(rt, only);
        foreach (var r in _regions.Values)
        {
            r.Changes.Clear();
            r.Turn = r.Last;
            r.Trend = 0;
        }
        LargestJump = 0f;
    }

    public void Sample(Runtime rt, Func<Component, bool>? only = null)
    {
        double now = rt.Time.RealTime;
        var seen = new HashSet<(Component, int, int, int)>();
        foreach (var r in rt.FindComponents<MeshRenderer>())
        {
            if (only is null || only(r))
            {
                Note((r, 0, 0, 0), r.IsEnabledInScene ? Light(r.Material.Color) : 0f, now, seen);
            }
        }
        foreach (var sr in rt.FindComponents<SpriteRenderer>())
        {
            if (only is null || only(sr))
            {
                Note((sr, 0, 0, 0), sr.IsEnabledInScene ? Light(sr.Color) * sr.Color.A : 0f, now, seen);
            }
        }
        foreach (var e in rt.FindComponents<ParticleEffect>())
        {
            if (only is null || only(e))
            {
                float brightest = 0f;
                foreach (var p in e.Particles)
                {
                    var c = e.ColorAt(p);
                    brightest = MathF.Max(brightest, Light(c) * c.A);
                }
                Note(Key(e), e.IsEnabledInScene ? brightest : 0f, now, seen);
            }
        }
        // Regions no longer there (moved on, switched off) went dark.
        foreach (var k in _regions.Keys.ToList())
        {
            if (!seen.Contains(k))
            {
                Note(k, 0f, now, seen);
            }
        }
    }

    // A pooled effect used again elsewhere, or a running fire front, lights another part of the screen.
    private static (Component, int, int, int) Key(Component c)
    {
        var p = c.Transform.Position;
        return (c, (int)MathF.Floor(p.X), (int)MathF.Floor(p.Y), (int)MathF.Floor(p.Z));
    }

    /// <summary>The most changes any one region made within any one second.</summary>
    public int MostChangesInASecond()
    {
        int most = 0;
        foreach (var r in _regions.Values)
        {
            var times = r.Changes;
            for (int i = 0, j = 0; i < times.Count; i++)
            {
                while (times[i] - times[j] >= 1.0)
                {
                    j++;
                }
                most = Math.Max(most, i - j + 1);
            }
        }
        return most;
    }

    public int TotalChanges => _regions.Values.Sum(r => r.Changes.Count);

    /// <summary>The region that changed most, with its change times, for a failing test's message.</summary>
    public string Worst()
    {
        var (k, r) = _regions.OrderByDescending(p => p.Value.Changes.Count).FirstOrDefault();
        return r is null ? "none" : $"{k.Item1.SceneObject.Name}/{k.Item1.GetType().Name} at {string.Join(", ", r.Changes.Select(t => t.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))}";
    }

    private void Note((Component, int, int, int) key, float light, double now, HashSet<(Component, int, int, int)> seen)
    {
        seen.Add(key);
        if (!_regions.TryGetValue(key, out var r))
        {
            r = new Region();
            _regions[key] = r;
        }
        LargestJump = MathF.Max(LargestJump, light - r.Last);
        r.Last = light;
        int way = Math.Sign(light - r.Turn);
        if (way == 0)
        {
            return;
        }
        if (way != r.Trend && MathF.Abs(light - r.Turn) >= Swing)
        {
            // A swing the other way, big enough to count.
            r.Changes.Add(now);
            r.Trend = way;
            r.Turn = light;
        }
        else if (way == r.Trend)
        {
            // Further the same way: the turning point follows.
            r.Turn = light;
        }
    }

    /// <summary>Relative luminance of a colour (its alpha aside).</summary>
    public static float Light(Color4 c) => (0.2126f * Lin(c.R)) + (0.7152f * Lin(c.G)) + (0.0722f * Lin(c.B));

    private static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
