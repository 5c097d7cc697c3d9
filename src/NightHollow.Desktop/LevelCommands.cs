/*
 * Runs one of two level commands and returns its exit code. Run probes the output path, then hands
 * over to Generate, which builds a world from a kind and a seed, or to Make, which converts a map
 * file and has the result judged. Both save through Write. Success is reported on stdout and
 * failures on stderr.
 */
using System.Text;
using NightHollow.Engine.Storage;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Desktop;

/// <summary>The level tools of the command line: write a made level, or turn a drawn map into a level file and check it.</summary>
internal static class LevelCommands
{
    /// <summary>
    /// One of the two options must be set, or reading MakeLevel's value throws; with both set,
    /// GenerateLevel wins.
    /// </summary>
    public static int Run(CommandLine cl, TextWriter stdout, TextWriter stderr)
    {
        string outPath = cl.GenerateLevel?.Out ?? cl.MakeLevel!.Value.Out;
        try
        {
            // Probed before any work, so a bad output path is reported before a map is read or a
            // world generated.
            SafeFile.CheckWritable(outPath);
        }
        catch (IOException ex)
        {
            stderr.WriteLine($"{Program.Name}: cannot write the level file '{CommandLine.Shown(outPath)}': {CommandLine.Shown(ex.Message)}");
            return ExitCodes.BadArguments;
        }
        return cl.GenerateLevel is { } g ? Generate(g.Kind, g.Seed, outPath, stdout, stderr) : Make(cl.MakeLevel!.Value.Map, outPath, stdout, stderr);
    }

    private static int Generate(string kindName, int seed, string outPath, TextWriter stdout, TextWriter stderr)
    {
        // The kind name must already be a known one: a null from KindOf throws here.
        var made = LevelGenerator.Generate(LevelGenerator.KindOf(kindName)!.Value, seed);
        if (Write(outPath, made.Json, stderr) is int failed)
        {
            return failed;
        }
        stdout.WriteLine($"{CommandLine.Shown(outPath)}: {kindName} world of seed {seed} (generator {LevelGenerator.Version}), {made.Level.nodes.Count} nodes, sound");
        return ExitCodes.Ok;
    }

    private static int Make(string mapPath, string outPath, TextWriter stdout, TextWriter stderr)
    {
        string json;
        try
        {
            // A FormatException here ends the command with BadGameData before anything is written.
            json = DrawnMap.Make(File.ReadAllText(mapPath));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{Program.Name}: cannot read the map '{CommandLine.Shown(mapPath)}': {CommandLine.Shown(ex.Message)}");
            return ExitCodes.BadArguments;
        }
        catch (FormatException ex)
        {
            stderr.WriteLine($"{Program.Name}: {CommandLine.Shown(mapPath)}: {CommandLine.Shown(ex.Message)}");
            return ExitCodes.BadGameData;
        }
        // The verdict is held until after the write, so a failed write returns BadArguments and
        // the problem goes unprinted.
        string? problem = MadeWorlds.VerdictOf(json, outPath);
        // Written either way, so a refused level can be looked at.
        if (Write(outPath, json, stderr) is int failed)
        {
            return failed;
        }
        if (problem is not null)
        {
            stderr.WriteLine($"{Program.Name}: {CommandLine.Shown(problem)}");
            return ExitCodes.BadGameData;
        }
        stdout.WriteLine($"{CommandLine.Shown(outPath)}: made from {CommandLine.Shown(mapPath)}, loads and passes the check");
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Null means written; callers match "is int" to pass on only a failure's exit code.
    /// </summary>
    private static int? Write(string path, string text, TextWriter stderr)
    {
        try
        {
            SafeFile.Write(path, Encoding.UTF8.GetBytes(text));
            return null;
        }
        catch (IOException ex)
        {
            stderr.WriteLine($"{Program.Name}: cannot write the level file '{CommandLine.Shown(path)}': {CommandLine.Shown(ex.Message)}");
            return ExitCodes.BadArguments;
        }
    }
}
