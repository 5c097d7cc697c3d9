/*
 * Reports the first problem found in a level file, keeping file, entry and problem both in one
 * readable message and as separate properties, so a handler need not parse the text.
 */
namespace NightHollow.Game.Scenes.Worlds;

/// <summary>A level file that cannot be played: which file, which entry, what is wrong.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string entry, string problem)
        : base($"Level file '{file}', {entry}: {problem}")
    {
        File = file;
        Entry = entry;
        Problem = problem;
    }

    public LevelFileException(string file, string entry, string problem, Exception inner)
        : base($"Level file '{file}', {entry}: {problem}", inner)
    {
        File = file;
        Entry = entry;
        Problem = problem;
    }

    public LevelFileException()
        : this("?", "?", "unknown problem")
    {
    }

    /// <summary>
    /// With no file or entry to name, both become "?", and the message is kept as the problem
    /// inside the usual sentence.
    /// </summary>
    public LevelFileException(string message)
        : this("?", "?", message)
    {
    }

    public LevelFileException(string message, Exception inner)
        : this("?", "?", message, inner)
    {
    }

    public string File { get; }

    public string Entry { get; }

    public string Problem { get; }
}
