/*
 * Turns the command line into one BenchSettings plus a few overrides, then runs the chosen
 * benchmark groups one after another. Groups report misses in two ways: through the shared Figures
 * object, or as a returned count that is summed in walkerOver. The summary line and the exit code
 * add the two together, so a new group must use one of them for its misses to count. An argument
 * that is not understood ends the run with 2 before any group starts.
 */
using NightHollow.Bench;

// Benchmarks print one line per figure with its budget; the exit code counts figures over budget.
//   dotnet run -c Release --project bench/NightHollow.Bench [-- --quick] [--only sim,switch,unload,physics,window,walkers,ghosts,bombs,homing,made,online,replay,audio,soak,demos,scores] [--trace-alloc] [--soak-frames N] [--soak-minutes N] [--audio-docs DIR] [--fuzz-cases N] [--fuzz-seed N] [--fuzz-parts PARTS] [--fuzz-case PART:SEED] [FRAMES]
// The soak (the idle menu's demos in a window for 30 minutes, then every scene under the autopilot on
// three seeds, headless), the fuzz runs of the built program (prefs, levels, replays, kills, signals)
// and the scores server run only when asked for by --only.
if (args is ["--soak-one", var soakScene, var soakSeed, var soakFrames])
{
    // The pattern wants exactly these four arguments. With any other number, --soak-one reaches
    // the parser below and is refused as unknown.
    return SoakBench.RunOne(soakScene, int.Parse(soakSeed, System.Globalization.CultureInfo.InvariantCulture), int.Parse(soakFrames, System.Globalization.CultureInfo.InvariantCulture));
}
var settings = new BenchSettings();
// Null means no filter, while an empty set, as from "--only ,", selects nothing.
HashSet<string>? only = null;
// The overrides stay null until asked for, so the default can be picked at the point of use, when
// it is known whether the run is quick.
int? soakFramesAsked = null;
int? soakMinutesAsked = null;
string? audioDocs = null;
int? fuzzCases = null;
int fuzzSeed = 1;
HashSet<string>? fuzzParts = null;
(string Part, int Seed)? fuzzCase = null;
for (int i = 0; i < args.Length; i++)
{
    // A flag whose value fails its guard falls through to the default case and is reported by its
    // own name: "--soak-frames 5" is refused because 5 is under 10. Each accepted value advances i
    // once more, so it is not read as an argument itself.
    switch (args[i])
    {
        case "--soak-frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out int sf) && sf >= 10:
            soakFramesAsked = sf;
            i++;
            break;
        case "--soak-minutes" when i + 1 < args.Length && int.TryParse(args[i + 1], out int sm) && sm > 5:
            soakMinutesAsked = sm;
            i++;
            break;
        case "--fuzz-cases" when i + 1 < args.Length && int.TryParse(args[i + 1], out int fc) && fc > 0:
            fuzzCases = fc;
            i++;
            break;
        case "--fuzz-seed" when i + 1 < args.Length && int.TryParse(args[i + 1], out int fs):
            fuzzSeed = fs;
            i++;
            break;
        case "--fuzz-parts" when i + 1 < args.Length && args[i + 1].Split(',').All(FuzzBench.Parts.Contains):
            fuzzParts = [.. args[++i].Split(',')];
            break;
        case "--fuzz-case" when i + 1 < args.Length && args[i + 1].Split(':') is [var fp, var fseed] && FuzzBench.Parts.Contains(fp) && int.TryParse(fseed, out int fcs):
            fuzzCase = (fp, fcs);
            i++;
            break;
        case "--audio-docs" when i + 1 < args.Length:
            audioDocs = args[++i];
            break;
        case "--quick":
            // The preset replaces everything but the tracing flag, so --trace-alloc works on
            // either side of --quick. A frame count must follow it: in "500 --quick" the 500 is
            // overwritten.
            settings = BenchSettings.Quick with { TraceAllocations = settings.TraceAllocations };
            break;
        case "--trace-alloc":
            settings = settings with { TraceAllocations = true };
            break;
        case "--only" when i + 1 < args.Length:
            only = [.. args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
            break;
        default:
            if (int.TryParse(args[i], out int n) && n > 0)
            {
                settings = settings with { Frames = n };
                break;
            }
            Console.Error.WriteLine($"bench: unknown argument '{args[i]}' (--quick, --only GROUPS, --trace-alloc, --soak-frames N, --soak-minutes N, --audio-docs DIR, --fuzz-cases N, --fuzz-seed N, --fuzz-parts PARTS, --fuzz-case PART:SEED, FRAMES)");
            return 2;
    }
}

// True for every group when there is no filter. Soak, fuzz and scores test the set directly
// instead, or a plain run would start them.
bool Wants(string group) => only is null || only.Contains(group);
var figures = new Figures();
int walkerOver = 0;
Console.WriteLine($"Night Hollow benchmarks, {settings.Name} run: {settings.Repetitions} x {settings.Frames} frames per figure, {Environment.ProcessorCount} cores");
if (Wants("sim"))
{
    SimulationBench.Run(figures, settings);
}
if (Wants("switch"))
{
    SceneSwitchBench.Run(figures, settings);
}
if (Wants("unload"))
{
    UnloadBench.Run(figures, settings);
}
if (Wants("physics"))
{
    PhysicsStepBench.Run(figures, settings);
}
if (Wants("window"))
{
    WindowBench.Run(figures, settings);
}
if (Wants("walkers"))
{
    walkerOver += WorldsWalkerBench.Run(settings.Frames) + ClassicBench.Run(settings.Frames);
}
if (Wants("ghosts"))
{
    walkerOver += GhostDecisionBench.Run(settings.Frames);
}
walkerOver += Wants("bombs") ? BombsBench.Run(settings.Frames) : 0;
walkerOver += Wants("homing") ? HomingBench.Run(settings.Name == BenchSettings.Quick.Name) : 0;
// A quick run is known by its name, which a bare FRAMES argument leaves unchanged.
walkerOver += Wants("made") ? MadeWorldsBench.Run(settings.Name == BenchSettings.Quick.Name) : 0;
if (only is not null && only.Contains("soak"))
{
    walkerOver += WindowSoakBench.Run(figures, soakMinutesAsked ?? (settings.Name == "quick" ? 7 : 30));
    int soakLength = soakFramesAsked ?? (settings.Name == "quick" ? 20_000 : 1_000_000);
    // A third of the cores, rounded down but at least one: 8 cores give 2, and 2 cores give 1.
    walkerOver += SoakBench.Run(soakLength, Math.Max(1, Environment.ProcessorCount / 3));
}
if (only is not null && only.Contains("fuzz"))
{
    walkerOver += FuzzBench.Run(fuzzCases ?? (settings.Name == BenchSettings.Quick.Name ? 24 : 200), fuzzSeed, fuzzParts, fuzzCase);
}
if (Wants("demos"))
{
    DemoCycleBench.Run(figures, settings.Name == BenchSettings.Quick.Name ? 8 : 14, 90 * 60, settings.TraceAllocations);
}
if (Wants("audio"))
{
    AudioBench.Run(figures, settings, audioDocs);
}
if (Wants("online"))
{
    OnlineBench.Run(figures, settings);
}
if (Wants("replay"))
{
    ReplayBench.Run(figures, settings);
}
if (only is not null && only.Contains("scores"))
{
    await ScoresBench.RunAsync(figures, settings);
}
Console.WriteLine($"{figures.Count} figures, {figures.Over + walkerOver} over budget");
return figures.Over + walkerOver;
