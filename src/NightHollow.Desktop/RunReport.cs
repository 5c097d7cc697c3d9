using System.Text.Json;
using NightHollow.Engine.Core;

namespace NightHollow.Desktop;

/// <summary>The JSON summary written at exit: the host's own figures plus the game's records.</summary>
public static class RunReport
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>Scene, frames, game and real time (engine clocks), error count, the seed that repeats the run, then the game's entries.</summary>
    public static Dictionary<string, object?> Build(Runtime runtime, long frames, IReadOnlyDictionary<string, object?>? game)
    {
        var report = new Dictionary<string, object?>
        {
            ["scene"] = runtime.Scenes.ActiveName,
            ["frames"] = frames,
            ["gameTime"] = Math.Round(runtime.Time.Time, 4),
            ["realTime"] = Math.Round(runtime.Time.RealTime, 4),
            ["errors"] = runtime.Log.ErrorCount,
            ["seed"] = runtime.Options.Seed,
        };
        if (game is not null)
        {
            foreach (var (k, v) in game)
            {
                // The host's figures keep their meaning; the game adds its own beside them.
                report.TryAdd(k, v);
            }
        }
        return report;
    }

    public static string ToJson(Dictionary<string, object?> report) => JsonSerializer.Serialize(report, Json);

    /// <summary>Writes through a temporary file so a reader never sees half a report.</summary>
    public static void Write(string path, Dictionary<string, object?> report)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string tmp = full + ".tmp";
        File.WriteAllText(tmp, ToJson(report) + "\n");
        File.Move(tmp, full, overwrite: true);
    }
}
