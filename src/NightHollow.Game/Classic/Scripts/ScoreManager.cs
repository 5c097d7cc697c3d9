using System.Collections;
using System.Globalization;
using NightHollow.Engine.Core;

namespace NightHollow.Game.Classic;

/// <summary>
/// A score list that stands in for an online table. It acts on scene loads by the scene's build
/// position (1 sets the bounds, 2 shows the list). A build with an online table that never
/// answers shows one placeholder row; the desktop build has none, and shows the best players
/// kept on this computer instead, under <see cref="LocalTitle"/>.
/// </summary>
public sealed class ScoreManager : Component
{
    public const string ScoresTextTag = "ScoresText";

    public const string LocalTitle = "Best on this computer";

    /// <summary>The build reads an online table (never on the desktop): only then is the placeholder row shown.</summary>
    public bool onlineScores;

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
        var holder = Runtime.FindTagged(ScoresTextTag)?.Find<NewScores>();
        if (onlineScores)
        {
            scoreList.Add(new Score("DATABASE TEMPORARILY UNAVAILABLE", 999999));
            holder?.UpdateGUIText(scoreList);
        }
        else
        {
            // No server to fail: no error row. What this computer keeps is shown instead.
            localScores(scoreList);
            holder?.showLocal(Settings.Texts.Of(Runtime).FromEnglish(LocalTitle), scoreList);
        }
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

    /// <summary>Waits up to 4 s for the list to be read, then takes its first and last rows as the bounds. Never started.</summary>
    private IEnumerator GetHighestScore()
    {
        Runtime.Log.Info("GETTING HIGHEST SCORE");
        float waited = 0f;
        while (!_scoresRead && waited < 4f)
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
