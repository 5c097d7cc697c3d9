using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>
/// The five level scenes of the worlds style, each built from its file Levels/SceneNN.json.
/// The folder is next to the game's assembly unless <see cref="Directory"/> or the runtime's
/// <see cref="RuntimeOptions.LevelsDirectory"/> names another one (used to try a damaged copy).
/// </summary>
public static class WorldsLevels
{
    public static readonly string[] Names = [Tags.Scene01, Tags.Scene02, Tags.Scene03, Tags.Scene04, Tags.Scene05];

    /// <summary>Overrides where the runtime running here reads level files from; null for its option or the default.</summary>
    public static string? Directory
    {
        get => SharedState.CurrentOrNone?.levelsDirectory;
        set => SharedState.Current.levelsDirectory = value;
    }

    /// <summary>The folder the runtime running here reads its levels from (the shipped one when none runs).</summary>
    public static string Folder => Runtime.Current is { } rt ? FolderOf(rt) : ShippedFolder;

    /// <summary>The folder a runtime reads its levels from: its <see cref="Directory"/>, else its option, else the shipped one.</summary>
    public static string FolderOf(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var set = SharedState.Of(runtime).levelsDirectory;
        var chosen = runtime.Options.LevelsDirectory;
        return !string.IsNullOrWhiteSpace(set) ? set : !string.IsNullOrWhiteSpace(chosen) ? chosen : ShippedFolder;
    }

    private static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Levels");

    public static string PathOf(string sceneName) => Path.Combine(Folder, sceneName + ".json");

    public static bool IsLevel(string sceneName) => Array.IndexOf(Names, sceneName) >= 0;

    /// <summary>Reads and checks a level's file; throws <see cref="LevelFileException"/> on a bad one.</summary>
    public static LevelFile Load(string sceneName) => LoadFrom(Folder, sceneName);

    /// <summary>The same, from the folder <paramref name="runtime"/> reads its levels from.</summary>
    public static LevelFile Load(Runtime runtime, string sceneName) => LoadFrom(FolderOf(runtime), sceneName);

    /// <summary>Null when the scene is not a level or its file is sound; otherwise the one-line reason.</summary>
    public static string? Validate(string sceneName) => ValidateIn(Folder, sceneName);

    /// <summary>The same, for the folder <paramref name="runtime"/> reads its levels from.</summary>
    public static string? Validate(Runtime runtime, string sceneName) => ValidateIn(FolderOf(runtime), sceneName);

    private static LevelFile LoadFrom(string folder, string sceneName) => LevelLoader.Load(Path.Combine(folder, sceneName + ".json"), sceneName);

    private static string? ValidateIn(string folder, string sceneName)
    {
        if (!IsLevel(sceneName))
        {
            return null;
        }
        try
        {
            _ = LoadFrom(folder, sceneName);
            return null;
        }
        catch (LevelFileException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>Registers the five level scenes (in order) and the templates they need.</summary>
    public static void Register(Runtime runtime)
    {
        foreach (var name in Names)
        {
            runtime.Scenes.Register(name, r => Build(r, name));
        }
        PlayPieces.RegisterTemplates(runtime);
        if (!runtime.Templates.Has(Tags.BobOmb))
        {
            runtime.Templates.Register(Tags.BobOmb, InertBomb);
        }
    }

    /// <summary>Builds a level, or, for a bad file, logs why and builds nothing of it.</summary>
    public static void Build(Runtime runtime, string sceneName)
    {
        LevelFile level;
        try
        {
            level = Load(runtime, sceneName);
        }
        catch (LevelFileException ex)
        {
            runtime.Log.Error(ex.Message);
            return;
        }
        LevelSceneBuilder.Build(runtime, level);
    }

    private static readonly Material BombLook = new("BobOmb", new Color4(0.12f, 0.12f, 0.16f));

    // Stands in for the bomb until bombs are built: a dark ball that does nothing.
    private static SceneObject InertBomb(Runtime runtime)
    {
        var go = new SceneObject(runtime, Tags.BobOmb);
        go.Transform.RelativeScale = new System.Numerics.Vector3(0.6f);
        var r = go.Attach<MeshRenderer>();
        r.Mesh = MeshData.Of(MeshKind.Sphere);
        r.Material = BombLook;
        return go;
    }
}
