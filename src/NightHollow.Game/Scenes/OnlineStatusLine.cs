using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;
using NightHollow.Game.Online;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Scenes;

/// <summary>
/// One short line on a menu about online scores: a verdict on a sent game (for a few seconds,
/// once), else what keeps the server from answering; nothing while online scores are off or work.
/// </summary>
public sealed class OnlineStatusLine : Component
{
    /// <summary>Seconds a verdict stays up.</summary>
    public const double NoticeSeconds = 8;

    private UiText? _text;
    private OnlineNotice? _notice;
    private double _noticeUntil;
    private OnlineProblem _shownProblem = (OnlineProblem)(-1);
    private int _shownStamp = int.MinValue;

    protected override void OnCreated() => _text = Find<UiText>();

    /// <summary>The line for <paramref name="problem"/> in the player's language.</summary>
    public static string ProblemText(Texts texts, OnlineProblem problem)
    {
        ArgumentNullException.ThrowIfNull(texts);
        return problem == OnlineProblem.None ? "" : texts["online.problem." + problem];
    }

    protected override void OnFrame()
    {
        if (_text is null || OnlineScores.Of(Runtime) is not { } online)
        {
            return;
        }
        var texts = Texts.Of(Runtime);
        double now = Time.RealTime;
        if (_notice is null || now > _noticeUntil)
        {
            if (online.TakeNotice() is { } n)
            {
                _notice = n;
                _noticeUntil = now + NoticeSeconds;
                _shownStamp = int.MinValue;
            }
            else if (_notice is not null)
            {
                _notice = null;
                _shownStamp = int.MinValue;
            }
        }
        var problem = online.Wanted ? online.Problem : OnlineProblem.None;
        if (problem == _shownProblem && texts.Stamp == _shownStamp)
        {
            return;
        }
        _shownProblem = problem;
        _shownStamp = texts.Stamp;
        _text.Text = _notice is { } shown
            ? shown.Accepted ? texts.Format("online.accepted", ("score", shown.Score)) : texts.Format("online.rejected", ("score", shown.Score), ("reason", shown.Reason))
            : ProblemText(texts, problem);
    }
}
