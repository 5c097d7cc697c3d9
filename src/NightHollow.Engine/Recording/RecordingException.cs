namespace NightHollow.Engine.Recording;

/// <summary>Why a recording cannot be played.</summary>
public enum RecordingProblem
{
    /// <summary>The file could not be read at all.</summary>
    Unreadable,

    /// <summary>The file is something else than a recording.</summary>
    NotARecording,

    /// <summary>A recording, but of another version of the program or of the file layout.</summary>
    OtherVersion,

    /// <summary>A recording that was cut short or changed.</summary>
    Damaged,
}

/// <summary>A recording that cannot be played, with a one-line reason.</summary>
public sealed class RecordingException : Exception
{
    /// <summary>A recording refused for <paramref name="problem"/>, said in <paramref name="message"/>.</summary>
    public RecordingException(RecordingProblem problem, string message)
        : base(message) => Problem = problem;

    /// <summary>The same, with the failure underneath.</summary>
    public RecordingException(RecordingProblem problem, string message, Exception inner)
        : base(message, inner) => Problem = problem;

    /// <summary>A damaged recording, without a reason.</summary>
    public RecordingException()
    {
    }

    /// <summary>A damaged recording, said in <paramref name="message"/>.</summary>
    public RecordingException(string message)
        : base(message)
    {
    }

    /// <summary>A damaged recording, with the failure underneath.</summary>
    public RecordingException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>Why it cannot be played.</summary>
    public RecordingProblem Problem { get; } = RecordingProblem.Damaged;
}
