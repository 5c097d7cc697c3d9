using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using NightHollow.Engine.Storage;

namespace NightHollow.Game.Online;

/// <summary>One game waiting to be sent, as its file in the queue folder holds it.</summary>
public sealed class QueuedGame
{
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("style")]
    public string Style { get; set; } = "";

    [JsonPropertyName("score")]
    public long Score { get; set; }

    /// <summary>The kept game's file, in base64.</summary>
    [JsonPropertyName("recording")]
    public string Recording { get; set; } = "";

    /// <summary>Tries that found no server that answered.</summary>
    [JsonPropertyName("tries")]
    public int Tries { get; set; }

    /// <summary>Not before this time (Unix milliseconds).</summary>
    [JsonPropertyName("nextTry")]
    public long NextTry { get; set; }

    /// <summary>The server's id once it took the game; its verdict is then asked, not the game sent again.</summary>
    [JsonPropertyName("gameId")]
    public string? GameId { get; set; }

    /// <summary>The server that took it (another server takes it afresh).</summary>
    [JsonPropertyName("server")]
    public string? Server { get; set; }

    [JsonIgnore]
    public string Path { get; set; } = "";
}

/// <summary>
/// Games waiting to be sent, one file each in a folder of the data folder, written whole through
/// the safe writer, so a game queued survives a crash, a kill and any number of runs until the
/// server gives its verdict. A file that does not read is kept aside as ".corrupt".
/// </summary>
public sealed class SubmitQueue
{
    public const string Extension = ".json";

    private int _sequence;

    public SubmitQueue(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>Adds a game; returns its file.</summary>
    public string Add(QueuedGame game, long nowMs)
    {
        ArgumentNullException.ThrowIfNull(game);
        Directory.CreateDirectory(Folder);
        string path;
        do
        {
            path = System.IO.Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"{nowMs:D13}-{++_sequence:D4}{Extension}"));
        }
        while (File.Exists(path));
        game.Path = path;
        Save(game);
        return path;
    }

    public void Save(QueuedGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        SafeFile.Write(game.Path, JsonSerializer.SerializeToUtf8Bytes(game));
    }

    public static void Remove(QueuedGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        File.Delete(game.Path);
    }

    /// <summary>Games waiting, oldest first; <paramref name="note"/> hears of files that had to be put aside.</summary>
    public List<QueuedGame> All(Action<string>? note = null)
    {
        var games = new List<QueuedGame>();
        if (!Directory.Exists(Folder))
        {
            return games;
        }
        foreach (var path in Directory.GetFiles(Folder, "*" + Extension).Order(StringComparer.Ordinal))
        {
            try
            {
                var g = JsonSerializer.Deserialize<QueuedGame>(File.ReadAllBytes(path));
                if (g is not null && g.Recording.Length > 0)
                {
                    g.Path = path;
                    games.Add(g);
                    continue;
                }
            }
            catch (JsonException)
            {
            }
            catch (IOException)
            {
                // Being written or removed by another copy of the game: next time.
                continue;
            }
            File.Move(path, path + ".corrupt", overwrite: true);
            note?.Invoke($"The queued game '{path}' did not read; it was kept as '{path}.corrupt'.");
        }
        return games;
    }

    /// <summary>How many games wait.</summary>
    public int Count => Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*" + Extension).Length : 0;
}
