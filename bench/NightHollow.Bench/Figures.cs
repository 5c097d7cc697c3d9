using System.Globalization;

namespace NightHollow.Bench;

/// <summary>
/// One line per figure: name, value, budget, OK or OVER. Lines without a budget are notes that
/// help read the figures. Counts the figures over budget for the exit code.
/// </summary>
internal sealed class Figures
{
    private readonly List<string> _lines = [];

    public int Over { get; private set; }

    public int Count { get; private set; }

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>A figure that must stay at or below its budget.</summary>
    public void AtMost(string name, double value, string unit, double budget, string? note = null) =>
        Add(name, value, unit, $"<= {Format(budget)}", value <= budget, note);

    /// <summary>A figure that must reach at least its budget.</summary>
    public void AtLeast(string name, double value, string unit, double budget, string? note = null) =>
        Add(name, value, unit, $">= {Format(budget)}", value >= budget, note);

    /// <summary>A figure that could not be measured here, with the reason; it counts as neither.</summary>
    public void Skipped(string name, string reason) => Write($"{name,-44} {"-",12}          {"",-14} SKIPPED  {reason}");

    /// <summary>A line for reference, with no budget.</summary>
    public void Note(string text) => Write($"  {text}");

    private void Add(string name, double value, string unit, string budget, bool ok, string? note)
    {
        Count++;
        if (!ok)
        {
            Over++;
        }
        string line = $"{name,-44} {Format(value),12} {unit,-9} budget {budget,-9} {(ok ? "OK" : "OVER")}";
        Write(note is null ? line : $"{line}  ({note})");
    }

    private void Write(string line)
    {
        _lines.Add(line);
        Console.WriteLine(line);
    }

    public static string Format(double v) => Math.Abs(v) >= 100 || v == Math.Floor(v) ? v.ToString("F0", CultureInfo.InvariantCulture) : v.ToString("F1", CultureInfo.InvariantCulture);
}
