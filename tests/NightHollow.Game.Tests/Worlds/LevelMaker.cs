using System.Runtime.CompilerServices;
using NightHollow.Game.Scenes.Worlds;

namespace NightHollow.Game.Tests.Worlds;

/// <summary>
/// Makes the level files from the drawn mazes in Worlds/Maps with the game's own <see cref="DrawnMap"/>.
/// To remake the files after editing a map: NH_REMAKE_LEVELS=1 dotnet test --filter LevelMaker
/// </summary>
internal static class LevelMaker
{
    public const string RemakeVariable = "NH_REMAKE_LEVELS";

    public static string MapsFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Maps");

    public static string LevelsFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "NightHollow.Game", "Levels"));

    public static string Make(string map) => DrawnMap.Make(map);
}
