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
    public RecordingException(RecordingProblem problem, string message)
        : base(message) => Problem = problem;

    public RecordingException(RecordingProblem problem, string message, Exception inner)
        : base(message, inner) => Problem = problem;

    public RecordingException()
    {
    }

    public RecordingException(string message)
        : base(message)
    {
    }

    public RecordingException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public RecordingProblem Problem { get; } = RecordingProblem.Damaged;
}
