using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using NightHollow.Engine.Storage;

namespace NightHollow.Engine.Recording;

/// <summary>
/// A recorded run: how to start it again (program version, seed, first scene, language, the
/// preferences it started with) and the frames of input it ran, plus the host's own notes.
/// On disk: a mark, the layout number, the length of the rest, the compressed header and stream,
/// and a checksum of all that, so a file that was cut short or changed is told apart from one
/// that is merely of another version or no recording at all.
/// </summary>
public sealed class Recording
{
    /// <summary>Layout of the file; a change here refuses older files.</summary>
    public const int Layout = 1;

    private static readonly byte[] Mark = "NHREPLAY"u8.ToArray();
    private const int HashBytes = 16;
    private const int MaxBytes = 64 * 1024 * 1024;

    /// <summary>The program version that made it; only that version plays it.</summary>
    public required string Version { get; init; }

    /// <summary>The seed of the run's random source.</summary>
    public int Seed { get; init; }

    /// <summary>The scene the run booted into.</summary>
    public required string Scene { get; init; }

    /// <summary>The language the run was given, or null for the system's.</summary>
    public string? Language { get; init; }

    /// <summary>Frames the stream holds.</summary>
    public long Frames { get; init; }

    /// <summary>Whole-number preferences as the run found them at its start.</summary>
    public Dictionary<string, int> PreferenceNumbers { get; init; } = [];

    /// <summary>Text preferences as the run found them at its start.</summary>
    public Dictionary<string, string> PreferenceTexts { get; init; } = [];

    /// <summary>What the host adds (kind of game, score, hashes ...).</summary>
    public Dictionary<string, string> Notes { get; init; } = [];

    /// <summary>The input stream (see <see cref="InputRecorder"/>).</summary>
    public required byte[] Input { get; init; }

    /// <summary>Copies what <paramref name="prefs"/> holds now, to start a replay with.</summary>
    public static (Dictionary<string, int> Numbers, Dictionary<string, string> Texts) Capture(Preferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var numbers = new Dictionary<string, int>(StringComparer.Ordinal);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        const string absent = "\u0000none";
        foreach (var key in prefs.Keys)
        {
            string s = prefs.ReadText(key, absent);
            if (ReferenceEquals(s, absent))
            {
                numbers[key] = prefs.ReadInt(key);
            }
            else
            {
                texts[key] = s;
            }
        }
        return (numbers, texts);
    }

    /// <summary>Fills <paramref name="prefs"/> with the preferences the run started with.</summary>
    public void Restore(Preferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.ForgetAll();
        foreach (var (k, v) in PreferenceNumbers)
        {
            prefs.WriteInt(k, v);
        }
        foreach (var (k, v) in PreferenceTexts)
        {
            prefs.WriteText(k, v);
        }
    }

    /// <summary>The file's bytes; <paramref name="packing"/> trades size for time (the smallest by default).</summary>
    public byte[] ToBytes(CompressionLevel packing = CompressionLevel.SmallestSize)
    {
        var header = JsonSerializer.SerializeToUtf8Bytes(new Header
        {
            Version = Version,
            Seed = Seed,
            Scene = Scene,
            Language = Language,
            Frames = Frames,
            PreferenceNumbers = PreferenceNumbers,
            PreferenceTexts = PreferenceTexts,
            Notes = Notes,
        });
        using var packed = new MemoryStream();
        using (var z = new BrotliStream(packed, packing, leaveOpen: true))
        {
            Span<byte> len = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(len, header.Length);
            z.Write(len);
            z.Write(header);
            z.Write(Input);
        }
        int bodyLength = (int)packed.Length;
        var file = new byte[Mark.Length + 2 + 4 + bodyLength + HashBytes];
        Mark.CopyTo(file, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(Mark.Length), Layout);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(Mark.Length + 2), bodyLength);
        packed.GetBuffer().AsSpan(0, bodyLength).CopyTo(file.AsSpan(Mark.Length + 6));
        SHA256.HashData(file.AsSpan(0, file.Length - HashBytes))[..HashBytes].CopyTo(file.AsSpan(file.Length - HashBytes));
        return file;
    }

    /// <summary>Reads a recording; anything else, or a damaged one, throws a <see cref="RecordingException"/>.</summary>
    public static Recording FromBytes(ReadOnlySpan<byte> file, string expectedVersion)
    {
        if (file.Length < Mark.Length || !file[..Mark.Length].SequenceEqual(Mark))
        {
            throw new RecordingException(RecordingProblem.NotARecording, "it is not a recording of this game");
        }
        if (file.Length < Mark.Length + 6 + HashBytes)
        {
            throw new RecordingException(RecordingProblem.Damaged, "the recording is damaged: it is cut short");
        }
        int layout = BinaryPrimitives.ReadUInt16LittleEndian(file[Mark.Length..]);
        if (layout != Layout)
        {
            throw new RecordingException(RecordingProblem.OtherVersion, $"the recording has layout {layout}; this program reads layout {Layout}");
        }
        int bodyLength = BinaryPrimitives.ReadInt32LittleEndian(file[(Mark.Length + 2)..]);
        if (bodyLength < 0 || file.Length != Mark.Length + 6 + bodyLength + HashBytes)
        {
            throw new RecordingException(RecordingProblem.Damaged, "the recording is damaged: it is cut short or has bytes added");
        }
        var hash = SHA256.HashData(file[..^HashBytes]);
        if (!hash.AsSpan(0, HashBytes).SequenceEqual(file[^HashBytes..]))
        {
            throw new RecordingException(RecordingProblem.Damaged, "the recording is damaged: its checksum does not match");
        }
        byte[] body;
        try
        {
            using var packed = new MemoryStream(file.Slice(Mark.Length + 6, bodyLength).ToArray());
            using var z = new BrotliStream(packed, CompressionMode.Decompress);
            using var plain = new MemoryStream();
            var chunk = new byte[16 * 1024];
            for (int n; (n = z.Read(chunk)) > 0;)
            {
                plain.Write(chunk, 0, n);
                if (plain.Length > MaxBytes)
                {
                    throw new InvalidDataException("too large");
                }
            }
            body = plain.ToArray();
        }
        // The decoder says bad data with an InvalidOperationException, not only an InvalidDataException:
        // a body that passes the checksum (written by another tool) can still be no packed stream.
        catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException)
        {
            throw new RecordingException(RecordingProblem.Damaged, "the recording is damaged: it does not unpack", ex);
        }
        if (body.Length < 4)
        {
            throw new RecordingException(RecordingProblem.Damaged, "the recording is damaged: it has no header");
        }
        int headerLength = BinaryPrimitives.ReadInt32LittleEndian(body);
        if (headerLength < 2 || headerLength > body.Length - 4)
        {
            throw new RecordingException(RecordingProblem.Damaged, "the recording is damaged: its header is cut short");
        }
        Header? h;
        try
        {
            h = JsonSerializer.Deserialize<Header>(body.AsSpan(4, headerLength));
        }
        catch (JsonException ex)
        {
            throw new RecordingException(RecordingProblem.Damaged, "the recording is damaged: its header does not read", ex);
        }
        if (h?.Version is null || h.Scene is null || h.Frames < 0)
        {
            throw new RecordingException(RecordingProblem.Damaged, "the recording is damaged: its header lacks the version, scene or frame count");
        }
        if (h.Version != expectedVersion)
        {
            throw new RecordingException(RecordingProblem.OtherVersion, $"the recording was made by version {h.Version}; this is version {expectedVersion}");
        }
        return new Recording
        {
            Version = h.Version,
            Seed = h.Seed,
            Scene = h.Scene,
            Language = h.Language,
            Frames = h.Frames,
            PreferenceNumbers = h.PreferenceNumbers ?? [],
            PreferenceTexts = h.PreferenceTexts ?? [],
            Notes = h.Notes ?? [],
            Input = body[(4 + headerLength)..],
        };
    }

    /// <summary>Reads the file at <paramref name="path"/>; one that cannot be read throws with the reason.</summary>
    public static Recording Load(string path, string expectedVersion)
    {
        byte[] bytes;
        try
        {
            // Never waits on a pipe, never reads a device without end, never past the largest recording.
            bytes = Storage.SafeFile.ReadAll(path, MaxBytes);
        }
        catch (Storage.SafeFileException ex) when (new FileInfo(path) is { Exists: true, Length: > MaxBytes })
        {
            throw new RecordingException(RecordingProblem.NotARecording, "it is far too large to be a recording", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordingException(RecordingProblem.Unreadable, ex.Message, ex);
        }
        return FromBytes(bytes, expectedVersion);
    }

    /// <summary>
    /// Writes the file whole or not at all: a temporary file of its own in the same folder,
    /// flushed to the disk, then renamed over <paramref name="path"/>. A kill at any moment leaves
    /// the old file or the new one, never a part of one.
    /// </summary>
    public void Save(string path) => WriteWhole(path, ToBytes());

    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/> whole or not at all (see <see cref="Save"/>).</summary>
    public static void WriteWhole(string path, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        string full = Path.GetFullPath(path);
        // A temporary name of its own, so two writers of one folder never share one.
        string tmp = Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + "." + Path.GetRandomFileName() + TempSuffix);
        SafeFile.Write(full, s => s.Write(data), tempPath: tmp);
    }

    /// <summary>The ending of the temporary files <see cref="Save"/> writes (left behind only by a kill).</summary>
    public const string TempSuffix = ".part";

    /// <summary>A player for the stream.</summary>
    public InputPlayer Player() => new(Input, Frames);

    private sealed class Header
    {
        public string? Version { get; set; }

        public int Seed { get; set; }

        public string? Scene { get; set; }

        public string? Language { get; set; }

        public long Frames { get; set; }

        public Dictionary<string, int>? PreferenceNumbers { get; set; }

        public Dictionary<string, string>? PreferenceTexts { get; set; }

        public Dictionary<string, string>? Notes { get; set; }
    }
}
