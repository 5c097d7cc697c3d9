using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Scenes.Worlds;

/// <summary>
/// The five level scenes of the worlds style, each built from its file Levels/SceneNN.json.
/// The folder is next to the game's assembly unless <see cref="Directory"/> or the environment
/// variable NIGHT_HOLLOW_LEVELS_DIR names another one (used to try a damaged copy).
/// </summary>
public static class WorldsLevels
{
    public const string DirectoryVariable = "NIGHT_HOLLOW_LEVELS_DIR";

    public static readonly string[] Names = [Tags.Scene01, Tags.Scene02, Tags.Scene03, Tags.Scene04, Tags.Scene05];

    /// <summary>Overrides where the runtime running here reads level files from; null for the default.</summary>
    public static string? Directory
    {
        get => SharedState.CurrentOrNone?.levelsDirectory;
        set => SharedState.Current.levelsDirectory = value;
    }

    public static string Folder
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(Directory))
            {
                return Directory;
            }
            var env = Environment.GetEnvironmentVariable(DirectoryVariable);
            return !string.IsNullOrWhiteSpace(env) ? env : Path.Combine(AppContext.BaseDirectory, "Levels");
        }
    }

    public static string PathOf(string sceneName) => Path.Combine(Folder, sceneName + ".json");

    public static bool IsLevel(string sceneName) => Array.IndexOf(Names, sceneName) >= 0;

    /// <summary>Reads and checks a level's file; throws <see cref="LevelFileException"/> on a bad one.</summary>
    public static LevelFile Load(string sceneName) => LevelLoader.Load(PathOf(sceneName), sceneName);

    /// <summary>Null when the scene is not a level or its file is sound; otherwise the one-line reason.</summary>
    public static string? Validate(string sceneName)
    {
        if (!IsLevel(sceneName))
        {
            return null;
        }
        try
        {
            _ = Load(sceneName);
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
            level = Load(sceneName);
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
        go.Transform.LocalScale = new System.Numerics.Vector3(0.6f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshData.Of(MeshKind.Sphere);
        r.Material = BombLook;
        return go;
    }
}
