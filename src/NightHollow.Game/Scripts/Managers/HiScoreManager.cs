using System.Globalization;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>
/// The worlds table of the three best scores with a name each, best first, kept in six stored
/// strings. One instance per run, on its own object that survives scene loads.
/// </summary>
public sealed class HiScoreManager : Component
{
    /// <summary>The single table of the runtime running here.</summary>
    private static HiScoreManager? _instance => SharedState.Current.hiScoreManager;

    private readonly List<(string name, ulong score)> _hiScores = [];
    private readonly List<int> _speeds = [];

    /// <summary>The stored keys of each entry, best first, with the value used when a key is absent.</summary>
    private static readonly (string nameKey, string nameDefault, string valueKey, string valueDefault)[] Slots =
    [
        (Tags.HiScoreName1, "aaa", Tags.HiScoreValue1, "1000000"),
        (Tags.HiScoreName2, "bbb", Tags.HiScoreValue2, "500000"),
        (Tags.HiScoreName3, "ccc", Tags.HiScoreValue3, "10000"),
    ];

    /// <summary>The (name, score) keys of each entry, best first.</summary>
    public static IReadOnlyList<(string NameKey, string ValueKey)> StoredSlots { get; } = [.. Slots.Select(s => (s.nameKey, s.valueKey))];

    /// <summary>The live table; made on first use on a new object "HiScoreManager" that survives loads.</summary>
    public static HiScoreManager Instance
    {
        get
        {
            if (!_instance.Exists())
            {
                var go = new SceneObject("HiScoreManager");
                go.KeepAcrossLoads();
                go.Attach<HiScoreManager>();
            }
            return _instance!;
        }
    }

    /// <summary>The table itself, best first; three entries once loaded.</summary>
    public List<(string name, ulong score)> hiScores => _hiScores;

    /// <summary>The game speed (percent) each entry was played at, in the table's order.</summary>
    public IReadOnlyList<int> speeds => _speeds;

    /// <summary>The stored key of the game speed of entry <paramref name="rank"/> (1 to 3).</summary>
    public static string speedKey(int rank) => "HiScoreSpeed" + rank.ToString(CultureInfo.InvariantCulture);

    protected override void OnCreated()
    {
        // A later table takes over the accessor, as the game manager does.
        SharedState.Of(Runtime).hiScoreManager = this;
        _hiScores.Clear();
        _speeds.Clear();
        var prefs = Runtime.Preferences;
        foreach (var slot in Slots)
        {
            int speed = prefs.ReadInt(speedKey(_speeds.Count + 1), 100);
            _speeds.Add(Settings.PlayerSettings.GameSpeeds.Contains(speed) ? speed : 100);
            string name = prefs.ReadText(slot.nameKey, slot.nameDefault);
            string text = prefs.ReadText(slot.valueKey, slot.valueDefault);
            if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong score))
            {
                // Text this table never writes: keep the entry usable rather than lose the table.
                Runtime.Log.Warning($"Stored '{slot.valueKey}' is not a score ('{text}'); using {slot.valueDefault}.");
                score = ulong.Parse(slot.valueDefault, CultureInfo.InvariantCulture);
            }
            _hiScores.Add((name, score));
        }
        sortBestFirst();
    }

    /// <summary>True when the score beats the third entry.</summary>
    public bool isHiScore(ulong score) => score > _hiScores[^1].score;

    /// <summary>Puts the pair in the table if it enters it (older entries stay ahead on ties), then stores the table.</summary>
    public void setHiScore(string playerName, ulong playerScore)
    {
        if (!isHiScore(playerScore))
        {
            return;
        }
        _hiScores.Add((playerName, playerScore));
        _speeds.Add(Settings.PlayerSettings.Of(Runtime).GameSpeed);
        sortBestFirst();
        _hiScores.RemoveAt(_hiScores.Count - 1);
        _speeds.RemoveAt(_speeds.Count - 1);
        storeHiScores();
    }

    /// <summary>Writes the three entries to the six keys, best first; scores as unsigned decimal text.</summary>
    public void storeHiScores()
    {
        var prefs = Runtime.Preferences;
        for (int i = 0; i < Slots.Length && i < _hiScores.Count; i++)
        {
            prefs.WriteText(Slots[i].nameKey, _hiScores[i].name);
            prefs.WriteText(Slots[i].valueKey, _hiScores[i].score.ToString(CultureInfo.InvariantCulture));
            if (i < _speeds.Count && (_speeds[i] != 100 || prefs.Contains(speedKey(i + 1))))
            {
                prefs.WriteInt(speedKey(i + 1), _speeds[i]);
            }
        }
    }

    /// <summary>Writes a fixed table straight to the keys; the table in memory is left as it is.</summary>
    public void debugInit()
    {
        var prefs = Runtime.Preferences;
        prefs.WriteText(Tags.HiScoreName1, "aaa");
        prefs.WriteText(Tags.HiScoreValue1, "1000000");
        prefs.WriteText(Tags.HiScoreName2, "bbb");
        prefs.WriteText(Tags.HiScoreValue2, "500000");
        prefs.WriteText(Tags.HiScoreName3, "ccc");
        prefs.WriteText(Tags.HiScoreValue3, "0");
    }

    // A stable sort in place: List.Sort is not stable, and callers may hold the list itself.
    private void sortBestFirst()
    {
        // The speeds move with their entries.
        while (_speeds.Count < _hiScores.Count)
        {
            _speeds.Add(100);
        }
        var sorted = _hiScores.Select((e, i) => (e, speed: _speeds[i])).OrderByDescending(p => p.e.score).ToArray();
        _hiScores.Clear();
        _hiScores.AddRange(sorted.Select(p => p.e));
        _speeds.Clear();
        _speeds.AddRange(sorted.Select(p => p.speed));
    }

    protected override void OnDestroyed()
    {
        var shared = SharedState.Of(Runtime);
        if (shared.hiScoreManager == this)
        {
            shared.hiScoreManager = null;
        }
    }
}
