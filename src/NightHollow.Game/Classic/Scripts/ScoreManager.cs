using System.Collections;
using System.Globalization;
using NightHollow.Engine.Core;

namespace NightHollow.Game.Classic;

/// <summary>
/// The score list of the online table. It acts on scene loads by the scene's build position
/// (1 sets the bounds, 2 shows the list). With online scores on it reads the worlds table, all
/// time: up to ten rows, waited for up to 4 s; when none come (no answer, no server) it shows one
/// placeholder row. The best players kept on this computer are shown beside it, under
/// <see cref="LocalTitle"/>, and alone while online scores are off.
/// </summary>
public sealed class ScoreManager : Component
{
    public const string ScoresTextTag = "ScoresText";

    public const string LocalTitle = "Best on this computer";

    /// <summary>The list is of an online table even without a server to ask (it then shows the placeholder row).</summary>
    public bool onlineScores;

    /// <summary>The row shown when the table does not come.</summary>
    public const string Unavailable = "DATABASE TEMPORARILY UNAVAILABLE";

    /// <summary>Seconds the list waits for the table.</summary>
    public const float Wait = 4f;

    /// <summary>One row of the list.</summary>
    public sealed class Score
    {
        public Score(string name, long score)
        {
            this.name = name;
            this.score = score;
        }

        public Score(string name, string score)
            : this(name, long.Parse(score, CultureInfo.InvariantCulture))
        {
        }

        public string name { get; set; }

        public long score { get; set; }
    }

    private long _highscore;
    private long _lowestHigh;
    private bool _scoresRead = false;
    private bool _listDone;
    public List<Score> scoreList = new(10);

    public long High() => _highscore;

    public long LowestHigh() => _lowestHigh;

    protected override void OnSceneLoaded(string sceneName)
    {
        int position = Runtime.Scenes.IndexOf(sceneName);
        if (position == 1)
        {
            _highscore = _lowestHigh = 99999;
        }
        else if (position == 2)
        {
            StartRoutine(ShowScores());
        }
    }

    private IEnumerator ShowScores()
    {
        scoreList.Clear();
        _scoresRead = false;
        _listDone = false;
        var holder = Runtime.FindTagged(ScoresTextTag)?.Find<NewScores>();
        var local = new List<Score>(3);
        localScores(local);
        // What this computer keeps is shown whatever the server does.
        holder?.showLocal(Settings.Texts.Of(Runtime).FromEnglish(LocalTitle), local);
        var online = Online.OnlineScores.Of(Runtime);
        if (online is not { Active: true } && !onlineScores)
        {
            yield break;
        }
        if (online is { Active: true })
        {
            var table = online.Table(GameRecords.Worlds, "all", refresh: true);
            int asked = table.Answers;
            StartRoutine(GetHighestScore());
            float waited = 0f;
            while (table.Answers == asked && waited < Wait)
            {
                waited += 0.01f;
                yield return new WaitSeconds(0.01f);
            }
            if (table.Answers != asked && table.Problem == Online.OnlineProblem.None && table.Rows is { } rows)
            {
                foreach (var r in rows)
                {
                    scoreList.Add(new Score(r.Name, (int)Math.Min(r.Score, int.MaxValue)));
                }
                _scoresRead = true;
            }
        }
        if (!_scoresRead)
        {
            scoreList.Add(new Score(Unavailable, 999999));
            if (online is null)
            {
                _highscore = _lowestHigh = 999999;
            }
        }
        holder?.UpdateGUIText(scoreList);
        _listDone = true;
        yield return new WaitSeconds(0f);
    }

    /// <summary>The worlds table as stored on this computer (64-bit scores), best first; slots never written are left out.</summary>
    public void localScores(List<Score> list)
    {
        var prefs = Runtime.Preferences;
        string[] names = [Tags.HiScoreName1, Tags.HiScoreName2, Tags.HiScoreName3];
        string[] values = [Tags.HiScoreValue1, Tags.HiScoreValue2, Tags.HiScoreValue3];
        for (int i = 0; i < 3; i++)
        {
            if (prefs.Contains(values[i]) && long.TryParse(prefs.ReadText(values[i]), NumberStyles.None, CultureInfo.InvariantCulture, out long v))
            {
                list.Add(new Score(prefs.ReadText(names[i]), v));
            }
        }
    }

    /// <summary>Waits up to 4 s for the list to be read, then takes its first and last rows as the bounds.</summary>
    private IEnumerator GetHighestScore()
    {
        Runtime.Log.Info("GETTING HIGHEST SCORE");
        float waited = 0f;
        // Until the list has its rows, or its placeholder row.
        while (!_scoresRead && !_listDone && waited < Wait + 0.02f)
        {
            waited += 0.01f;
            yield return new WaitSeconds(0.01f);
        }
        if (scoreList.Count > 0)
        {
            _highscore = scoreList[0].score;
            _lowestHigh = scoreList[^1].score;
        }
    }

    internal IEnumerator HighestScoreRoutine() => GetHighestScore();
}
