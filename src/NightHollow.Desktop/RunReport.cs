using System.Text.Json;
using NightHollow.Engine.Core;
using NightHollow.Engine.Storage;

namespace NightHollow.Desktop;

/// <summary>The JSON summary written at exit: the host's own figures plus the game's records.</summary>
public static class RunReport
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>The program's version, scene, frames, game and real time (engine clocks), error count, the seed that repeats the run, then the game's entries.</summary>
    public static Dictionary<string, object?> Build(Runtime runtime, long frames, IReadOnlyDictionary<string, object?>? game)
    {
        var report = new Dictionary<string, object?>
        {
            ["version"] = Game.ProgramVersion.Full,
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

    /// <summary>Writes whole or not at all, never through a link or over what is not a plain file (see <see cref="SafeFile"/>).</summary>
    public static void Write(string path, Dictionary<string, object?> report) =>
        SafeFile.Write(path, System.Text.Encoding.UTF8.GetBytes(ToJson(report) + "\n"));
}
