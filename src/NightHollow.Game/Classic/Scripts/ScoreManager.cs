using System.Collections;
using System.Globalization;
using NightHollow.Engine.Core;

namespace NightHollow.Game.Classic;

/// <summary>
/// A score list that stands in for an online table: it only ever shows one placeholder row. It
/// acts on scene loads by the scene's build position (1 sets the bounds, 2 shows the list).
/// </summary>
public sealed class ScoreManager : Component
{
    public const string ScoresTextTag = "ScoresText";

    /// <summary>One row of the list.</summary>
    public sealed class Score
    {
        public Score(string name, int score)
        {
            this.name = name;
            this.score = score;
        }

        public Score(string name, string score)
            : this(name, int.Parse(score, CultureInfo.InvariantCulture))
        {
        }

        public string name { get; set; }

        public int score { get; set; }
    }

    private int _highscore;
    private int _lowestHigh;
    private bool _scoresRead = false;
    public List<Score> scoreList = new(10);

    public int High() => _highscore;

    public int LowestHigh() => _lowestHigh;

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
        scoreList.Add(new Score("DATABASE TEMPORARILY UNAVAILABLE", 999999));
        var holder = Runtime.FindWithTag(ScoresTextTag);
        holder?.GetComponent<NewScores>()?.UpdateGUIText(scoreList);
        yield return new WaitSeconds(0f);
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
