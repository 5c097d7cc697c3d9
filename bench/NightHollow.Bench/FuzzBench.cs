/*
 * Drives the built game through seeded random damage and checks its exit codes, its output and
 * what it leaves on disk. Run has Prepare fill the static originals, then takes the parts in order
 * and hands seeds to RunCase from a parallel loop. A case draws its input from a RandomSource
 * built on its seed, starts the game, and returns null for a pass or a sentence saying what went
 * wrong. The originals are written before the loops and just read afterwards, so cases share them
 * without locks. The order of random draws is part of a seed's meaning: adding or moving one turns
 * an old seed into another case.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using NightHollow.Engine.Core;
using NightHollow.Engine.Platform;
using NightHollow.Engine.Storage;
using NightHollow.Game;
using NightHollow.Game.Online;

namespace NightHollow.Bench;

/// <summary>
/// Seeded fuzz runs of the built program, each case a child process of its own on a folder of its
/// own: damaged preferences, mutated level files, damaged recordings, kills during saves (one game,
/// or three on one folder), and stop signals. A case fails on a crash, a wrong exit code, more than
/// one line said, a run past its time limit, or anything lost from the folder; its seed is printed,
/// and <c>--fuzz-case PART:SEED</c> runs that one case again.
/// </summary>
internal static class FuzzBench
{
    /// <summary>
    /// The position of a name here goes into FuzzRuns.CaseSeed, so reordering the list or inserting
    /// before the end hands later parts other inputs for the same base seed. A new name also needs
    /// an arm in RunCase and in What, where the default arm stands for the signals.
    /// </summary>
    public static readonly string[] Parts = ["prefs", "levels", "replays", "kills", "signals"];

    /// <summary>
    /// Each name must have a matching .json file in the Levels folder beside the program, since
    /// Prepare reads them all. Entries 1 to 3 also serve as the scene names of the three generated
    /// levels.
    /// </summary>
    private static readonly string[] LevelScenes = ["Scene01", "Scene02", "Scene03", "Scene04", "Scene05"];

    /// <summary>
    /// The kill and signal parts draw from this list; it adds the classic game to the level scenes,
    /// so both ways of playing get interrupted.
    /// </summary>
    private static readonly string[] PlayScenes = ["game", "Scene01", "Scene02", "Scene03", "Scene04", "Scene05"];

    /// <summary>
    /// Applies to one child run, not to a whole case: a kill case has several runs. Common quotes
    /// it in its time-out message.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <summary>Kill rounds on each folder of the kill part.</summary>
    private const int KillRounds = 4;

    /// <summary>What the case's last run came to (played, refused with exit 4 ...), tallied per part.</summary>
    [ThreadStatic]
    private static string? _outcome;

    /// <summary>
    /// These fields are set by Run and Prepare on one thread before any case starts. The cases run
    /// in parallel and read them without a lock, so a case must not change them.
    /// </summary>
    private static string _program = "";
    private static string _root = "";
    private static byte[] _prefsOriginal = [];
    private static readonly List<(string Name, byte[] Bytes)> Recordings = [];
    private static readonly List<(string Scene, string Json)> LevelBases = [];

    /// <summary>Runs the parts; returns the number of failed cases.</summary>
    public static int Run(int cases, int baseSeed, IReadOnlyCollection<string>? parts, (string Part, int Seed)? one)
    {
        var program = WindowBench.ProgramPath();
        if (program is null || !OperatingSystem.IsLinux())
        {
            // A skip returns 0, which a caller sees as no failed cases; this printed line is what
            // tells the two apart.
            Console.WriteLine($"fuzz: skipped ({(program is null ? "the program is not built beside the benchmarks" : "needs Linux")})");
            return 0;
        }
        _program = program;
        _root = Path.Combine(Path.GetTempPath(), "nh-fuzz-" + Environment.ProcessId);
        Directory.CreateDirectory(_root);
        // A quarter of the processors, since every case starts a whole game: 16 processors give 4
        // cases at once, and 2 give 0, which is raised to 1.
        int parallel = Math.Max(1, Environment.ProcessorCount / 4);
        int failed = 0;
        try
        {
            Prepare();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (int part = 0; part < Parts.Length; part++)
            {
                string name = Parts[part];
                // A single asked-for case takes precedence over the list of parts: when one is
                // set, the list is not looked at. With neither, nothing is skipped.
                if (one is { } o ? o.Part != name : parts is not null && !parts.Contains(name))
                {
                    continue;
                }
                // Kill and signal cases take seconds of real waiting, so they get a quarter of the
                // count, rounded up: 10 cases become (10 + 3) / 4 = 3. The floor of 1 keeps the
                // part running even when cases is 0.
                int n = one is not null ? 1 : name is "kills" or "signals" ? Math.Max(1, (cases + 3) / 4) : cases;
                // A repeated case uses its seed exactly as given, not passing it through CaseSeed,
                // because the printed seed is already the result of that step.
                var seeds = Enumerable.Range(0, n).Select(i => one?.Seed ?? FuzzRuns.CaseSeed(baseSeed, part, i)).ToArray();
                // Every case writes only to its own index in these three arrays, so the parallel
                // loop needs no lock and the report comes out in case order whatever order the
                // cases finish in.
                var verdicts = new string?[n];
                var counts = new int[n];
                var outcomes = new string?[n];
                var partClock = System.Diagnostics.Stopwatch.StartNew();
                // A kill case runs up to three games at once on its folder: one case at a time.
                Parallel.For(0, n, new ParallelOptions { MaxDegreeOfParallelism = name == "kills" ? 1 : parallel }, i =>
                {
                    // The folder carries part and seed, so a kept folder can be matched to its
                    // printed failure.
                    string dir = FuzzRuns.Folder(_root, $"{name}-{seeds[i]}");
                    try
                    {
                        // Pool threads go on to further cases, so without this reset a case that
                        // fails before setting its outcome would be tallied under the previous
                        // case's. Reading it back after RunCase works because a case runs on one
                        // thread from start to end.
                        _outcome = null;
                        (verdicts[i], counts[i]) = RunCase(name, seeds[i], dir);
                        outcomes[i] = _outcome;
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
                    {
                        // Trouble in the bench's own file or JSON handling becomes a failed case
                        // with its seed, so one such case does not end the whole run. Exceptions
                        // of other types are not caught here.
                        verdicts[i] = $"the bench itself failed: {ex.GetType().Name}: {ex.Message}";
                    }
                    // A failed case keeps its folder as evidence.
                    if (verdicts[i] is null)
                    {
                        FuzzRuns.Remove(dir);
                    }
                });
                int bad = verdicts.Count(v => v is not null);
                for (int i = 0; i < n; i++)
                {
                    if (verdicts[i] is { } why)
                    {
                        Console.WriteLine($"fuzz {name} FAIL seed {seeds[i]} (again: --only fuzz --fuzz-case {name}:{seeds[i]}): {why}");
                    }
                }
                string runs = name == "kills" ? $", {counts.Sum()} kills" : "";
                // Groups equal outcomes, most frequent first, for instance "[7 played, 3 refused
                // with exit 4]". It shows whether the mutations reach past the first refusal;
                // cases that set no outcome are left out.
                var tally = outcomes.Where(x => x is not null).GroupBy(x => x).OrderByDescending(g => g.Count()).Select(g => $"{g.Count()} {g.Key}");
                runs += outcomes.Any(x => x is not null) ? $" [{string.Join(", ", tally)}]" : "";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"fuzz {name}: {n} cases{runs}, {n - bad} passed, {bad} failed, {partClock.Elapsed.TotalMinutes:F1} min ({What(name)})"));
                failed += bad;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fuzz: base seed {baseSeed}, {failed} failed, {clock.Elapsed.TotalMinutes:F1} min, {parallel} cases at once (kills one at a time)"));
        }
        finally
        {
            // The root holds the failed cases' folders, so it is removed only when the count is
            // still zero.
            if (failed == 0)
            {
                FuzzRuns.Remove(_root);
            }
            else
            {
                Console.WriteLine($"fuzz: the failed cases' folders are kept in {_root}");
            }
        }
        return failed;
    }

    private static string What(string part) => part switch
    {
        "prefs" => "damaged preference files: exit 0, the damage said once, every entry that still reads kept, the damaged bytes kept aside",
        "levels" => "mutated level files: played, or exit 4 and one line naming the file",
        "replays" => "damaged recordings: replayed, or refused with exit 2 or 4 and one line; a changed run exit 1 and one line",
        "kills" => $"SIGKILL at random moments, {KillRounds} rounds per folder, one game or three on the folder: it loads clean, no best, key or kept game lost",
        _ => "SIGINT, SIGTERM, SIGHUP: exit 130, 143, 129, the report written",
    };

    /// <summary>
    /// The count is the number of kills for a kill case and 1 otherwise; Run prints the sum for the
    /// kill part alone.
    /// </summary>
    private static (string? Failure, int Count) RunCase(string part, int seed, string dir) => part switch
    {
        "prefs" => (PrefsCase(seed, dir), 1),
        "levels" => (LevelCase(seed, dir), 1),
        "replays" => (ReplayCase(seed, dir), 1),
        "kills" => KillCase(seed, dir),
        _ => (SignalCase(seed, dir), 1),
    };

    /// <summary>
    /// Runs the game to its end on the given data folder, bounded by Limit. Cases that must
    /// interrupt a game start it through FuzzRuns.Start instead, because this call returns only
    /// after the run.
    /// </summary>
    private static ChildResult Program(string dataDir, params string[] args) =>
        FuzzRuns.Run(FuzzRuns.StartInfo(_program, dataDir, ["--data-dir", dataDir, .. args]), Limit);

    // ---- what every part starts from ----

    private static void Prepare()
    {
        // Comes before any case because both the damage and the later comparison in PrefsCase work
        // from these bytes.
        _prefsOriginal = PrefsOriginal();
        string levels = Path.Combine(Path.GetDirectoryName(_program)!, "Levels");
        foreach (var scene in LevelScenes)
        {
            LevelBases.Add((scene, File.ReadAllText(Path.Combine(levels, scene + ".json"))));
        }
        // Adds three generated levels to the five shipped ones, under the names Scene02, Scene03
        // and Scene04. The seeds 1000 to 1002 are fixed, so the bases do not depend on the base
        // seed and a repeated case meets the same list.
        var kinds = new[] { Game.Scenes.Worlds.WorldKind.Plane, Game.Scenes.Worlds.WorldKind.Sphere, Game.Scenes.Worlds.WorldKind.Pill };
        for (int i = 0; i < kinds.Length; i++)
        {
            var scene = LevelScenes[i + 1];
            LevelBases.Add((scene, Game.Scenes.Worlds.LevelGenerator.Generate(kinds[i], 1000 + i, 2, scene).Json));
        }
        // Real recordings made by the program: a worlds level and a classic game.
        foreach (var (scene, seed) in new[] { ("Scene01", 11), ("game", 12) })
        {
            string dir = FuzzRuns.Folder(_root, "recording-" + scene);
            string file = Path.Combine(dir, "run.nhr");
            var made = Program(dir, "--headless", "--autoplay", "--scene", scene, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", "2400", "--record", file);
            // Thrown outside the per-case catch, so it ends the whole run: without a recording
            // that exists and replays unchanged, a replay case's verdict would mean nothing.
            if (made.ExitCode != 0 || !File.Exists(file))
            {
                throw new InvalidOperationException($"the program made no recording of {scene}: exit {made.ExitCode}, {made.Said}");
            }
            Recordings.Add((scene, File.ReadAllBytes(file)));
            var replayed = Program(dir, "--headless", "--replay", file);
            if (replayed.ExitCode != 0)
            {
                throw new InvalidOperationException($"the undamaged recording of {scene} does not replay: exit {replayed.ExitCode}, {replayed.Said}");
            }
        }
        // Each level base must play before it is mutated, or its cases would say nothing.
        for (int i = LevelBases.Count - 1; i >= 0; i--)
        {
            var (scene, json) = LevelBases[i];
            string dir = LevelFolder(FuzzRuns.Folder(_root, "level-base-" + i), scene, json);
            var r = Program(Path.Combine(dir, "data"), "--headless", "--autoplay", "--frames", "300", "--levels-dir", dir, "--scene", scene);
            if (r.ExitCode != 0)
            {
                Console.WriteLine($"fuzz: level base {i} ({scene}) does not play unchanged (exit {r.ExitCode}, {r.Said}); left out");
                LevelBases.RemoveAt(i);
            }
        }
    }

    /// <summary>A preferences file as the game writes it (indented, keys in order), with every kind of entry the game keeps.</summary>
    private static byte[] PrefsOriginal()
    {
        // Ordinal order and indented output give one entry per line in a fixed order. Entries,
        // DamagePrefs and StillReads all depend on that layout.
        var values = new SortedDictionary<string, object>(StringComparer.Ordinal)
        {
            [WorldsNames.BestScoreKey] = 3294000,
            [Game.Classic.ClassicNames.BestScoreKey] = 51230,
        };
        // The slots get falling scores stored as text: the first is "pla" with "900000", the
        // second "plb" with "800000". The increment sits in the second assignment, so name and
        // score of a slot share one rank.
        int rank = 0;
        foreach (var (nameKey, valueKey) in HiScoreManager.StoredSlots)
        {
            values[nameKey] = "pl" + (char)('a' + rank);
            values[valueKey] = (900000 - (rank++ * 100000)).ToString(CultureInfo.InvariantCulture);
        }
        // Texts chosen to trip a reader: empty, non-ASCII, quotes, a line break, braces and digits
        // that look like a number. The writer escapes the line break, so even that entry stays on
        // one line.
        string[] texts = ["plain", "", "caf\u00e9", "quote \" and back\\slash", "line\nbreak", "\u6f22\u5b57", "tab\tin", "{\"nested\": 1}", "12345"];
        int[] numbers = [0, 1, -1, 42, int.MaxValue, int.MinValue, 1000000, -99, 7];
        for (int i = 0; i < texts.Length; i++)
        {
            values[$"saved.text{i}"] = texts[i];
            values[$"saved.number{i}"] = numbers[i];
        }
        using var ms = new MemoryStream();
        // The writer is disposed before ToArray is called, which flushes its last bytes into the
        // stream.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values)
            {
                if (v is int n)
                {
                    w.WriteNumber(k, n);
                }
                else
                {
                    w.WriteString(k, (string)v);
                }
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    // ---- damaged preferences ----

    private static string? PrefsCase(int seed, string dir)
    {
        var r = new RandomSource(seed);
        byte[] damaged = DamagePrefs(r, _prefsOriginal);
        string path = Path.Combine(dir, "prefs.json");
        File.WriteAllBytes(path, damaged);
        bool withBackup = r.Range(0, 3) == 0;
        if (withBackup)
        {
            // The backup holds the undamaged file, so when the main file does not read whole,
            // every original key must come back, not just those whose lines survived.
            File.WriteAllBytes(path + ".bak", _prefsOriginal);
        }
        var run = Program(dir, "--headless", "--frames", "60", "--seed", seed.ToString(CultureInfo.InvariantCulture));
        if (Common(run, 0) is { } bad)
        {
            return bad;
        }
        if (run.Stderr.Count > 0)
        {
            return $"said on stderr: {run.Said}";
        }
        // Judged by the bench's own reading of the damaged bytes, which decides what is expected
        // of the game: some mutations, such as a number changed to another number, leave a file
        // that is perfectly readable.
        bool clean = ReadsWhole(damaged);
        _outcome = clean ? "still whole" : "damaged and kept aside";
        var said = LogLines(dir).Where(l => l.Contains("damaged", StringComparison.Ordinal)).ToList();
        if (said.Count > 1 || (!clean && said.Count == 0))
        {
            return $"the damage was said {said.Count} times in the log (once expected{(clean ? " at most" : "")})";
        }
        // The pattern also matches prefs.json itself, but what counts is that some file holds
        // exactly the damaged bytes, whatever its suffix.
        if (!clean && !Directory.EnumerateFiles(dir, "prefs.json*").Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(damaged)))
        {
            return "the damaged file's bytes were not kept (no prefs.json.corrupt* holds them)";
        }
        Dictionary<string, JsonElement> after;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            // A file the game found whole is left as it is, a key twice in it too; the last one counts, as for the game.
            after = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Assignment lets a repeated key overwrite the earlier one, where Add would throw.
                // Clone is needed because the values are used after the document is disposed.
                after[p.Name] = p.Value.Clone();
            }
        }
        catch (JsonException ex)
        {
            return $"prefs.json does not read after the run: {ex.Message}";
        }
        var original = Entries(_prefsOriginal);
        var lost = new List<string>();
        // An entry whose line survived must be present with its value unchanged. One recoverable
        // only from the backup must be present, but its value is not compared. Raw text is
        // compared, so the number 42 and the text "42" count as different.
        foreach (var (key, value, line) in original)
        {
            bool stillReads = StillReads(damaged, key, line);
            // A damaged entry that reads as another value keeps that value. A damaged file takes
            // the keys it lacks from its backup; a file that reads whole is taken as it is.
            bool kept = after.TryGetValue(key, out var v) && (!stillReads || v.GetRawText() == value.GetRawText());
            if ((stillReads || (withBackup && !clean)) && !kept)
            {
                lost.Add(key);
            }
        }
        return lost.Count == 0 ? null : $"lost {lost.Count} entr{(lost.Count == 1 ? "y" : "ies")} that still read{(withBackup && !clean ? " (or were in .bak)" : "")}: {string.Join(", ", lost.Take(6))}";
    }

    /// <summary>
    /// Makes one or more hits on the entry lines while they are still lines, and sometimes damages
    /// raw bytes on top. The line edits aim at specific faults in the reader's path that random
    /// bytes would seldom produce.
    /// </summary>
    private static byte[] DamagePrefs(RandomSource r, byte[] original)
    {
        var text = FuzzRuns.Bytes(original);
        var lines = text.Split('\n').ToList();
        int hits = r.Range(1, 4);
        for (int h = 0; h < hits; h++)
        {
            // Index 0 is the opening brace, so picks start at 1. The count is read again for each
            // hit because a doubled key lengthens the list.
            int entry = r.Range(1, lines.Count - 1);
            switch (r.Range(0, 8))
            {
                case 0:
                    // A value replaced by a token of the wrong kind.
                    int colon = lines[entry].IndexOf("\": ", StringComparison.Ordinal);
                    if (colon > 0)
                    {
                        bool comma = lines[entry].EndsWith(',');
                        // The 3 characters kept after the key are the closing quote, the colon and
                        // the space. The comma is put back so that the value is the one thing
                        // wrong with the line.
                        lines[entry] = lines[entry][..(colon + 3)] + FuzzRuns.Pick(r, FuzzMutations.OddTokens) + (comma ? "," : "");
                    }
                    break;
                case 1:
                    // A key twice, with another value the second time or the same.
                    lines.Insert(entry + 1, r.Range(0, 2) == 0 ? lines[entry] : lines[entry].Replace(": ", ": 1", StringComparison.Ordinal));
                    break;
                case 2:
                    // Takes the quotes off a text: "plain" followed by a comma becomes a bare
                    // word. A number line has none and stays as it was.
                    lines[entry] = lines[entry].Replace(": \"", ": ", StringComparison.Ordinal).Replace("\",", ",", StringComparison.Ordinal);
                    break;
                case 3:
                    // Opens a text and closes it after the comma, so 42 and its comma become the
                    // text "42," and the separator before the next entry is gone.
                    lines[entry] = lines[entry].Replace(": ", ": \"", StringComparison.Ordinal) + "\"";
                    break;
                case 4:
                    // Puts 28 nines in front of the value, so a number entry is still valid JSON
                    // but far too large for an int, which ReadsWhole counts as damage.
                    lines[entry] = lines[entry].Replace(": ", ": 9999999999999999999999999999", StringComparison.Ordinal);
                    break;
                default:
                    // Raw byte damage ends the loop at once: the result may no longer split into
                    // the entry lines the other edits need. Line edits made by earlier hits stay
                    // in.
                    string joined = string.Join('\n', lines);
                    return FuzzMutations.Bytes(r, Encoding.UTF8.GetBytes(joined), r.Range(1, 3));
            }
        }
        var bytes = Encoding.UTF8.GetBytes(string.Join('\n', lines));
        return r.Range(0, 4) == 0 ? FuzzMutations.Bytes(r, bytes, 1) : bytes;
    }

    /// <summary>The file reads as the game writes it: a JSON object of whole numbers and texts.</summary>
    private static bool ReadsWhole(byte[] bytes)
    {
        var span = bytes.AsSpan();
        // A byte order mark takes three bytes in UTF-8, and the JSON parser does not accept it, so
        // it is cut off before parsing.
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[3..];
        }
        try
        {
            // Comments and trailing commas are let through, so they do not count as damage. An
            // empty file throws and gives false; so do values such as true, null, 4.5 or a nested
            // object, through the check below.
            using var doc = JsonDocument.Parse(span.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.EnumerateObject().All(p =>
                p.Value.ValueKind == JsonValueKind.String || (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out _)));
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static List<(string Key, JsonElement Value, string Line)> Entries(byte[] file)
    {
        using var doc = JsonDocument.Parse(file);
        var lines = FuzzRuns.Bytes(file).Split('\n');
        var list = new List<(string, JsonElement, string)>();
        // Starts at 1 to pass over the brace line, then moves in step with the properties. That
        // pairing holds only for a file with one entry per line, as PrefsOriginal writes it.
        int i = 1;
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            list.Add((p.Name, p.Value.Clone(), lines[i++].TrimStart(' ')));
        }
        return list;
    }

    /// <summary>
    /// An entry still reads when its whole line is there unchanged with the comma after it (a
    /// damaged separator leaves where the value ends in doubt), its key once in the file, and the
    /// file's braces before it are as the game writes them (one object, nothing opened inside).
    /// </summary>
    private static bool StillReads(byte[] damaged, string key, string line)
    {
        string text = FuzzRuns.Bytes(damaged);
        // Takes the key with both quotes from the line itself, so it is in the form the file
        // spells it and the closing quote stops a longer key from matching.
        string quotedKey = line[..(line.IndexOf("\": ", StringComparison.Ordinal) + 1)];
        int first = text.IndexOf(quotedKey, StringComparison.Ordinal);
        // A second occurrence anywhere makes the entry doubtful, as the later value would win, so
        // no claim is made that it must be kept.
        if (first < 0 || text.IndexOf(quotedKey, first + 1, StringComparison.Ordinal) >= 0)
        {
            return false;
        }
        _ = key;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].TrimStart(' ') == line)
            {
                // The key occurs once, so the first equal line is the one that counts, and only
                // the structure above it is left to judge.
                return OneObjectBefore(lines.Take(i));
            }
        }
        return false;
    }

    /// <summary>Outside texts, the lines hold one open brace and nothing else opened or closed.</summary>
    private static bool OneObjectBefore(IEnumerable<string> lines)
    {
        int open = 0;
        foreach (var l in lines)
        {
            // Starts afresh on each line because a JSON text cannot span lines, so an unclosed
            // quote does not hide the braces on the lines after it.
            bool inText = false;
            for (int i = 0; i < l.Length; i++)
            {
                char c = l[i];
                if (inText)
                {
                    // Steps over the character after a backslash, so an escaped quote does not end
                    // the text.
                    i += c == '\\' ? 1 : 0;
                    inText = c != '"';
                    continue;
                }
                if (c == '"')
                {
                    inText = true;
                }
                else if (c is '{' or '[' or '}' or ']')
                {
                    // The one accepted step is a brace taking the count from 0 to 1. A second
                    // brace gives 2, a closing one gives 0, and a square bracket fails even at 1.
                    open += c is '{' or '[' ? 1 : -1;
                    if (open != 1 || c != '{')
                    {
                        return false;
                    }
                }
            }
        }
        // Zero means the opening brace itself was damaged.
        return open == 1;
    }

    private static string[] LogLines(string dir)
    {
        string log = Path.Combine(dir, "night-hollow.log");
        // A missing log reads as no lines, so a damaged preferences file with no log written fails
        // as damage that was not said.
        return File.Exists(log) ? File.ReadAllLines(log) : [];
    }

    /// <summary>What every case asks: no crash, no time-out, the exit code expected.</summary>
    private static string? Common(ChildResult run, params int[] exits)
    {
        // The order matters: a timed-out or crashed run usually has an unexpected exit code too,
        // and the first match gives the more telling reason.
        if (run.TimedOut)
        {
            return $"still running after {Limit.TotalSeconds} s";
        }
        if (run.CrashLine is { } crash)
        {
            return $"crashed with exit {run.ExitCode}: {ChildResult.Shorten(crash)}";
        }
        return exits.Contains(run.ExitCode) ? null : $"exit {run.ExitCode} (expected {string.Join(" or ", exits)}), {run.Said}";
    }

    // ---- mutated level files ----

    private static string LevelFolder(string dir, string scene, string json)
    {
        string levels = Path.Combine(Path.GetDirectoryName(_program)!, "Levels");
        // Copies the whole set of levels so that the one replaced file is the sole difference. The
        // copy does not overwrite, so the folder must not already hold these names.
        foreach (var f in Directory.EnumerateFiles(levels))
        {
            File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        }
        File.WriteAllText(Path.Combine(dir, scene + ".json"), json);
        // Gives the game's saved files a place apart from the level files.
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        return dir;
    }

    private static string? LevelCase(int seed, string dir)
    {
        var r = new RandomSource(seed);
        var (scene, json) = FuzzRuns.Pick(r, LevelBases);
        // Three kinds of damage: raw bytes, which mostly test the parser; changed JSON, which
        // reaches the checks behind it; and both together.
        byte[] mutated = r.Range(0, 3) switch
        {
            0 => FuzzMutations.Bytes(r, Encoding.UTF8.GetBytes(json)),
            1 => Encoding.UTF8.GetBytes(FuzzMutations.Json(r, json)),
            _ => FuzzMutations.Bytes(r, Encoding.UTF8.GetBytes(FuzzMutations.Json(r, json)), 1),
        };
        // Writes an empty placeholder first, because the mutated bytes may not be valid UTF-8 and
        // could not pass through the string parameter unchanged. The next line overwrites it.
        LevelFolder(dir, scene, "");
        File.WriteAllBytes(Path.Combine(dir, scene + ".json"), mutated);
        var run = Program(Path.Combine(dir, "data"), "--headless", "--autoplay", "--frames", "600", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--levels-dir", dir, "--scene", scene);
        if (Common(run, 0, 4) is { } bad)
        {
            return bad;
        }
        _outcome = run.ExitCode == 0 ? "played" : "refused with exit 4";
        if (run.ExitCode == 0)
        {
            // A mutation may be harmless, so playing is a pass, but then nothing may appear on
            // stderr.
            return run.Stderr.Count == 0 ? null : $"played, but said: {run.Said}";
        }
        if (run.Stderr.Count != 1)
        {
            return $"refused with {run.Said} (one line expected)";
        }
        return run.Stderr[0].Contains(scene + ".json", StringComparison.Ordinal) ? null : $"refused without naming {scene}.json: {ChildResult.Shorten(run.Stderr[0])}";
    }

    // ---- damaged recordings ----

    private static string? ReplayCase(int seed, string dir)
    {
        var r = new RandomSource(seed);
        var (_, original) = FuzzRuns.Pick(r, Recordings);
        // Plain byte damage is mostly caught by the checksum, so it is the smaller share; the rest
        // goes through Resealed to get past that check.
        byte[] damaged = r.Range(0, 4) == 0 ? FuzzMutations.Bytes(r, original) : Resealed(r, original);
        string file = Path.Combine(dir, "damaged.nhr");
        File.WriteAllBytes(file, damaged);
        var run = Program(dir, "--headless", "--replay", file);
        if (Common(run, 0, 1, 2, 4) is { } bad)
        {
            return bad;
        }
        _outcome = run.ExitCode switch
        {
            0 => "replayed",
            1 => "replayed otherwise (exit 1)",
            _ => $"refused with exit {run.ExitCode}",
        };
        string expect = run.ExitCode switch
        {
            0 => "",
            1 => "does not match",
            _ => "cannot replay",
        };
        // Exit 0 demands an empty stderr. Every other accepted code demands exactly one line
        // holding the expected words, so a right code with the wrong message still fails.
        if (run.ExitCode == 0 ? run.Stderr.Count != 0 : run.Stderr.Count != 1 || !run.Stderr[0].Contains(expect, StringComparison.Ordinal))
        {
            return $"exit {run.ExitCode} with {run.Said}";
        }
        return null;
    }

    /// <summary>The recording's contents damaged and its frame and checksum made good again, so the damage reaches the reader behind them.</summary>
    private static byte[] Resealed(RandomSource r, byte[] file)
    {
        // The layout is 8 bytes, 2 more, a little-endian body length at offset 10, the packed body
        // from offset 14, and a 16-byte checksum at the end.
        const int Mark = 8, HashBytes = 16;
        int bodyLength = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(Mark + 2));
        byte[] body;
        using (var z = new BrotliStream(new MemoryStream(file, Mark + 6, bodyLength), CompressionMode.Decompress))
        using (var plain = new MemoryStream())
        {
            z.CopyTo(plain);
            body = plain.ToArray();
        }
        // Unpacked, the body is a 4-byte header length, the JSON header, and the input bytes up to
        // the end.
        int headerLength = BinaryPrimitives.ReadInt32LittleEndian(body);
        string header = Encoding.UTF8.GetString(body, 4, headerLength);
        byte[] input = body[(4 + headerLength)..];
        byte[] newHeader = Encoding.UTF8.GetBytes(header);
        // A range on an array makes a copy, so writing a new length here leaves body as it was.
        byte[] lengthField = body[..4];
        switch (r.Range(0, 6))
        {
            case 0:
            case 1:
                newHeader = Encoding.UTF8.GetBytes(FuzzMutations.Json(r, header));
                // The length follows the changed header, so the reader cuts header and input at
                // the right place and meets the changed JSON rather than a framing error.
                BinaryPrimitives.WriteInt32LittleEndian(lengthField, newHeader.Length);
                break;
            case 2:
            case 3:
                // No length needs mending: the input simply runs to the end of the body.
                input = FuzzMutations.Bytes(r, input);
                break;
            case 4:
                newHeader = FuzzMutations.Bytes(r, newHeader, 1);
                BinaryPrimitives.WriteInt32LittleEndian(lengthField, newHeader.Length);
                break;
            default:
                // Here header and input stay whole and just the length is wrong. One less than the
                // true value pushes the header's last byte into the input; the last choice points
                // 5 bytes past the end of the body.
                BinaryPrimitives.WriteInt32LittleEndian(lengthField, FuzzRuns.Pick(r, [0, 1, -1, int.MaxValue, headerLength + 1, headerLength - 1, headerLength + input.Length + 5]));
                break;
        }
        byte[] newBody = [.. lengthField, .. newHeader, .. input];
        using var packed = new MemoryStream();
        // Length and checksum will still be right, so the failure is met in the unpacking itself.
        if (r.Range(0, 10) == 0)
        {
            // Not packed at all.
            packed.Write(newBody);
        }
        else
        {
            // Disposed at the end of this block, which writes out the last compressed bytes;
            // packed.Length below would be too short otherwise. The memory stream is left open for
            // that reading.
            using var z = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true);
            z.Write(newBody);
        }
        var result = new byte[Mark + 6 + packed.Length + HashBytes];
        file.AsSpan(0, Mark + 2).CopyTo(result);
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(Mark + 2), (int)packed.Length);
        packed.ToArray().CopyTo(result, Mark + 6);
        // The checksum is the first 16 bytes of the SHA-256 of everything before it, so it must
        // come last. A packed body of 1000 bytes gives a file of 14 + 1000 + 16 = 1030, hashed
        // over its first 1014.
        SHA256.HashData(result.AsSpan(0, result.Length - HashBytes))[..HashBytes].CopyTo(result.AsSpan(result.Length - HashBytes));
        return result;
    }

    // ---- kills during saves ----

    /// <summary>What a folder held at a check: each kept best, every key, the kept games.</summary>
    private sealed record FolderState(Dictionary<string, int> Bests, ulong TableBest, HashSet<string> Keys, HashSet<string> BestGames);

    /// <summary>
    /// Starts the games, kills them at random moments and checks the folder, round after round on
    /// the same folder, so damage left by one round would meet the next. Returns the failure, if
    /// any, and the kills made so far.
    /// </summary>
    private static (string?, int) KillCase(int seed, string dir)
    {
        var r = new RandomSource(seed);
        int games = r.Range(0, 3) == 0 ? 3 : 1;
        _outcome = games == 1 ? "one game" : "three games on the folder";
        string onlineDir = Path.Combine(dir, OnlineScores.FolderName);
        // Creates the player's key before any game starts and closes it at once, so the bytes read
        // next are the reference that every later check compares against.
        using (PlayerKey.LoadOrCreate(onlineDir))
        {
        }
        byte[] key = File.ReadAllBytes(Path.Combine(onlineDir, PlayerKey.FileName));
        // An empty state, so the first check finds nothing to have been lost.
        var before = new FolderState([], 0, [], []);
        int kills = 0;
        for (int round = 0; round < KillRounds; round++)
        {
            var runs = new List<(System.Diagnostics.Process P, List<string> Out, List<string> Err, int KillAt)>();
            for (int g = 0; g < games; g++)
            {
                string scene = FuzzRuns.Pick(r, PlayScenes);
                // The frame count is far beyond what runs before the kill, so a game that ends by
                // itself is a failure. The score server is a loopback address, which keeps test
                // scores on this machine.
                var psi = FuzzRuns.StartInfo(_program, dir, ["--data-dir", dir, "--lang", "en", "--headless", "--autoplay", "--frames", "100000000",
                    "--scene", scene, "--seed", r.Range(1, 100000).ToString(CultureInfo.InvariantCulture), "--scores", "http://127.0.0.1:9", "--name", "fuzz"]);
                var p = FuzzRuns.Start(psi, out var o, out var e);
                runs.Add((p, o, e, r.Range(300, 4000)));
            }
            var started = System.Diagnostics.Stopwatch.StartNew();
            // Taken in order of kill time against one shared clock: kills at 500 and 1700 ms mean
            // waiting 500 and then about 1200. In the drawn order, an early kill could be held up
            // by a late one.
            foreach (var (p, o, e, killAt) in runs.OrderBy(x => x.KillAt))
            {
                // The floor of 0 matters when the moment has already passed: a wait of -1 would
                // mean forever, and other negative values throw.
                int wait = Math.Max(0, killAt - (int)started.ElapsedMilliseconds);
                bool ended = p.WaitForExit(wait);
                if (!ended)
                {
                    p.Kill();
                    kills++;
                }
                var result = FuzzRuns.Result(p, o, e, !ended, false);
                p.Dispose();
                if (ended)
                {
                    return ($"round {round}: a game ended by itself before its kill: exit {result.ExitCode}, {result.Said}", kills);
                }
                if (result.CrashLine is { } crash)
                {
                    return ($"round {round}: crashed before its kill: {ChildResult.Shorten(crash)}", kills);
                }
            }
            // Comes after the loop, so every game of the round has been killed and none writes to
            // the folder during the check.
            var (why, state) = Check(dir, key, before, round);
            if (why is not null)
            {
                return (why, kills);
            }
            // Each round is measured against the one before, so progress made in a round must
            // survive the later ones too.
            before = state!;
        }
        // Played on normally, the folder loads as it is and says nothing about damage.
        var last = Program(dir, "--headless", "--frames", "60");
        if (Common(last, 0) is { } bad)
        {
            return ($"the run after the kills: {bad}", kills);
        }
        if (LogLines(dir).Any(l => l.Contains("damaged", StringComparison.Ordinal) || l.Contains("did not read", StringComparison.Ordinal)))
        {
            return ("the run after the kills found something damaged: " + LogLines(dir).First(l => l.Contains("damaged", StringComparison.Ordinal) || l.Contains("did not read", StringComparison.Ordinal)), kills);
        }
        return (null, kills);
    }

    /// <summary>The folder after a round's kills, loaded from a copy as the game loads it, against what it held after the last round.</summary>
    private static (string? Failure, FolderState? State) Check(string dir, byte[] key, FolderState before, int round)
    {
        // Loading happens on a copy beside the folder, so whatever the loading does to the files,
        // the next round starts from what the kills left. Only the top-level files are copied; the
        // key file and kept games are read from the real folder.
        string copy = dir + ".check";
        if (Directory.Exists(copy))
        {
            Directory.Delete(copy, recursive: true);
        }
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.EnumerateFiles(dir))
        {
            File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        }
        try
        {
            string at = $"round {round}: ";
            using var log = new Log(null, errorsToStderr: false);
            var prefs = new Preferences(log, Path.Combine(copy, "prefs.json"));
            // A kill may lose the save in progress but must leave a file that loads without
            // recovery.
            if (prefs.RecoveredFromCorruption)
            {
                return (at + "the preferences were left damaged by a kill", null);
            }
            var bests = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var k in new[] { WorldsNames.BestScoreKey, Game.Classic.ClassicNames.BestScoreKey })
            {
                bests[k] = prefs.ReadInt(k, 0);
                // A best missing from either side counts as 0, so one saved earlier and now gone
                // shows up here as a drop.
                if (bests[k] < before.Bests.GetValueOrDefault(k))
                {
                    return ($"{at}the best '{k}' went down from {before.Bests[k]} to {bests[k]}", null);
                }
            }
            // Slots that are empty or do not parse count as 0, and DefaultIfEmpty keeps Max from
            // throwing if there are no slots. Only the table's top value is compared, not its
            // other rows.
            ulong table = HiScoreManager.StoredSlots.Select(s => ulong.TryParse(prefs.ReadText(s.ValueKey, ""), out ulong v) ? v : 0).DefaultIfEmpty(0UL).Max();
            if (table < before.TableBest)
            {
                return ($"{at}the best of the table went down from {before.TableBest} to {table}", null);
            }
            var keys = prefs.Keys.ToHashSet(StringComparer.Ordinal);
            // New keys are welcome; a key seen in the last round must still be there.
            if (before.Keys.Except(keys).FirstOrDefault() is { } gone)
            {
                return ($"{at}the key '{gone}' was lost", null);
            }
            string keyFile = Path.Combine(dir, OnlineScores.FolderName, PlayerKey.FileName);
            if (!File.Exists(keyFile) || !File.ReadAllBytes(keyFile).AsSpan().SequenceEqual(key))
            {
                return (at + "the player's key file was lost or changed", null);
            }
            string replays = GameRecords.FolderIn(dir);
            var bestGames = new HashSet<string>(StringComparer.Ordinal);
            if (Directory.Exists(replays))
            {
                foreach (var f in Directory.EnumerateFiles(replays, "*" + GameRecords.Extension))
                {
                    try
                    {
                        // Loaded just to see whether it reads: a half-written game would throw
                        // here. This covers every kept game, while the "best-" names below must
                        // also persist from round to round.
                        _ = Engine.Recording.Recording.Load(f, GameRecords.Version);
                    }
                    catch (Engine.Recording.RecordingException ex)
                    {
                        return ($"{at}the kept game '{Path.GetFileName(f)}' does not read: {ex.Message}", null);
                    }
                    catch (FileNotFoundException)
                    {
                        // Tidied away by a game still running? All are killed by now; a name listed then gone is the tidy of the last one.
                    }
                    if (Path.GetFileName(f).StartsWith("best-", StringComparison.Ordinal))
                    {
                        bestGames.Add(Path.GetFileName(f));
                    }
                }
            }
            if (before.BestGames.Except(bestGames).FirstOrDefault() is { } lostGame)
            {
                return ($"{at}the best game '{lostGame}' was lost", null);
            }
            return (null, new FolderState(bests, table, keys, bestGames));
        }
        finally
        {
            // The copy goes even after a failure, since the case's own folder is what is kept.
            Directory.Delete(copy, recursive: true);
        }
    }

    // ---- stop signals ----

    private static string? SignalCase(int seed, string dir)
    {
        var r = new RandomSource(seed);
        // The exit codes follow the shell convention of 128 plus the signal number: 2 gives 130,
        // 15 gives 143, 1 gives 129.
        var (signal, name, exit) = FuzzRuns.Pick(r, [(2, "SIGINT", 130), (15, "SIGTERM", 143), (1, "SIGHUP", 129)]);
        _outcome = name;
        string report = Path.Combine(dir, "report.json");
        var psi = FuzzRuns.StartInfo(_program, dir, ["--data-dir", dir, "--lang", "en", "--headless", "--autoplay", "--frames", "100000000",
            "--scene", FuzzRuns.Pick(r, PlayScenes), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--verbose", "--report", report]);
        // A process started in the background of a shell has SIGINT ignored, and the game would
        // inherit that: it starts with the signals' own actions, as from a terminal.
        psi.ArgumentList.Insert(0, psi.FileName);
        psi.ArgumentList.Insert(0, "--default-signal=INT,TERM,HUP");
        psi.FileName = "/usr/bin/env";
        using var p = FuzzRuns.Start(psi, out var o, out var e);
        // Once it has said its first line it is past its start; then a moment into play.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!p.HasExited && clock.Elapsed < Limit)
        {
            // The list is filled while the game runs, so it is read under its lock. The short wait
            // below sits outside the lock, so lines can still be added meanwhile.
            lock (o)
            {
                if (o.Count > 0)
                {
                    break;
                }
            }
            p.WaitForExit(20);
        }
        // A random pause spreads the signal over different moments of play. True means the game
        // ended on its own, which the huge frame count should rule out.
        if (p.WaitForExit(r.Range(200, 2500)))
        {
            var early = FuzzRuns.Result(p, o, e, false, false);
            return $"ended before the signal: exit {early.ExitCode}, {early.Said}";
        }
        FuzzRuns.Signal(p.Id, signal);
        bool stopped = p.WaitForExit(TimeSpan.FromSeconds(20));
        // A game that ignores the signal is killed so that it does not outlive the case, and is
        // then reported as timed out.
        if (!stopped)
        {
            p.Kill();
        }
        var run = FuzzRuns.Result(p, o, e, false, !stopped);
        if (Common(run, exit) is { } bad)
        {
            return $"{name}: {bad}";
        }
        if (!File.Exists(report))
        {
            return $"{name}: exit {exit} but no report was written";
        }
        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        string text = doc.RootElement.GetRawText();
        // GetRawText keeps the file's own spacing, so both the compact and the indented spelling
        // are looked for.
        if (!text.Contains($"\"stoppedBy\":\"{name}\"", StringComparison.Ordinal) && !text.Contains($"\"stoppedBy\": \"{name}\"", StringComparison.Ordinal))
        {
            return $"{name}: the report does not say it was stopped by {name}";
        }
        return run.Stderr.Count == 0 ? null : $"{name}: said {run.Said}";
    }
}
