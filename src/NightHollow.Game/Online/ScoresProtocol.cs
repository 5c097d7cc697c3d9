using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;

namespace NightHollow.Game.Online;

/// <summary>
/// The wire format shared by the game and the scores server: what a submission holds, what is
/// signed, and the names of the routes. Both sides build and check signatures here, so they
/// cannot drift apart.
/// </summary>
public static class ScoresProtocol
{
    /// <summary>The API version, the first segment of every route.</summary>
    public const string Version = "v1";

    /// <summary>Largest recording the server takes (the game writes about 300-1,200 bytes a minute).</summary>
    public const int MaxRecordingBytes = 1 << 20;

    /// <summary>Largest request body the server reads: the recording in base64 plus its envelope.</summary>
    public const int MaxRequestBytes = MaxRecordingBytes * 3 / 2;

    /// <summary>Longest name on the tables: letters only, lower case.</summary>
    public const int MaxNameLength = 10;

    public const string SubmitRoute = "/v1/games";
    public const string GameRoute = "/v1/games/{id}";
    public const string RecordingRoute = "/v1/games/{id}/recording";
    public const string TableRoute = "/v1/tables/{style}/{period}";
    public const string InfoRoute = "/v1/info";

    /// <summary>The world of the day's table: one per day, named by its date (yyyy-MM-dd, UTC).</summary>
    public const string DayTableRoute = "/v1/tables/day/{day}";

    /// <summary>The style of the world of the day's tables, in <see cref="DayTableRoute"/> and in a game's status.</summary>
    public const string DayStyle = "day";

    /// <summary>Styles and periods as they appear in the table routes.</summary>
    public static readonly string[] Styles = ["worlds", "classic"];
    public static readonly string[] Periods = ["all", "week", "today"];

    /// <summary>A day as the day tables name it (yyyy-MM-dd, a real date), or null when it is not one.</summary>
    public static DateOnly? ParseDay(string? text) =>
        text is { Length: 10 } && DateOnly.TryParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var day) ? day : null;

    /// <summary>A name as the tables keep it, or null when it is not one (empty, too long, not letters).</summary>
    public static string? NormaliseName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength)
        {
            return null;
        }
        foreach (char c in name)
        {
            if (c is not ((>= 'a' and <= 'z') or (>= 'A' and <= 'Z')))
            {
                return null;
            }
        }
        return name.ToLowerInvariant();
    }

    /// <summary>The bytes a submission's signature covers: a fixed prefix, the name, then the recording.</summary>
    public static byte[] SignedBytes(string name, ReadOnlySpan<byte> recording)
    {
        byte[] head = Encoding.UTF8.GetBytes("night-hollow-scores/v1\n" + name + "\n");
        byte[] all = new byte[head.Length + recording.Length];
        head.CopyTo(all, 0);
        recording.CopyTo(all.AsSpan(head.Length));
        return all;
    }

    /// <summary>Signs a submission with the player's key (ECDSA P-256, SHA-256, IEEE P1363 signature).</summary>
    public static byte[] Sign(ECDsa key, string name, ReadOnlySpan<byte> recording) =>
        key.SignData(SignedBytes(name, recording), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

    /// <summary>Checks a signature against a public key in SubjectPublicKeyInfo form; false for any malformed key.</summary>
    public static bool Verify(ReadOnlySpan<byte> publicKey, string name, ReadOnlySpan<byte> recording, ReadOnlySpan<byte> signature)
    {
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(publicKey, out int read);
            if (read != publicKey.Length || key.KeySize != 256)
            {
                return false;
            }
            return key.VerifyData(SignedBytes(name, recording), signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>A short fingerprint of a public key, for logs and the player's own view.</summary>
    public static string KeyId(ReadOnlySpan<byte> publicKey) => Convert.ToHexStringLower(SHA256.HashData(publicKey))[..16];
}

/// <summary>POST /v1/games: one finished game. Byte fields are base64.</summary>
public sealed record SubmitRequest(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("publicKey")] string PublicKey,
    [property: JsonPropertyName("recording")] string Recording,
    [property: JsonPropertyName("signature")] string Signature);

/// <summary>The answer to a submission (202), and GET /v1/games/{id}.</summary>
/// <remarks>Status is "queued", "verifying", "accepted" or "rejected"; Reason is set when rejected.
/// Style, score, level and frames are the replayed run's, set once accepted.</remarks>
public sealed record GameStatus(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("reason")] string? Reason,
    [property: JsonPropertyName("name")] string? Name,
    [property: JsonPropertyName("style")] string? Style,
    [property: JsonPropertyName("score")] long? Score,
    [property: JsonPropertyName("level")] int? Level,
    [property: JsonPropertyName("frames")] long? Frames,
    [property: JsonPropertyName("submittedAt")] DateTimeOffset SubmittedAt);

/// <summary>One row of a table.</summary>
public sealed record TableRow(
    [property: JsonPropertyName("rank")] int Rank,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("score")] long Score,
    [property: JsonPropertyName("level")] int Level,
    [property: JsonPropertyName("seconds")] double Seconds,
    [property: JsonPropertyName("date")] DateTimeOffset Date,
    [property: JsonPropertyName("gameId")] string GameId);

/// <summary>GET /v1/tables/{style}/{period}?page=1&amp;pageSize=10 (pageSize at most 100); for the world of the day, style "day" and the day as the period.</summary>
public sealed record TablePage(
    [property: JsonPropertyName("style")] string Style,
    [property: JsonPropertyName("period")] string Period,
    [property: JsonPropertyName("page")] int Page,
    [property: JsonPropertyName("pageSize")] int PageSize,
    [property: JsonPropertyName("total")] int Total,
    [property: JsonPropertyName("rows")] IReadOnlyList<TableRow> Rows);

/// <summary>GET /v1/info: which API and which program version the server verifies with.</summary>
public sealed record ServerInfo(
    [property: JsonPropertyName("api")] string Api,
    [property: JsonPropertyName("programVersion")] string ProgramVersion);
