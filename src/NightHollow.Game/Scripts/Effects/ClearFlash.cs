using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game;

/// <summary>
/// The cleared level's own moment, inside the fade that leaves it: the maze lights up and dims in
/// turn, as the classic maze flashes (with reduced flashing it lights up once and stays lit).
/// The fade's timing is the level manager's; this only changes the maze's look meanwhile.
/// </summary>
public sealed class ClearFlash : Component
{
    /// <summary>Seconds of one look of the flash.</summary>
    public const float Step = 0.25f;

    /// <summary>The maze's own material, lit (drawn without shading, at full colour) while the flash is on.</summary>
    public Material? maze;

    private LevelManager? _level;
    private double _since = -1;

    /// <summary>True while the maze is drawn lit up.</summary>
    public bool lit => maze is { Unlit: true };

    protected override void OnStarted() => _level = Runtime.FindComponent<LevelManager>();

    protected override void OnFrame()
    {
        if (maze is null || _level is null || !_level.Exists() || !_level.completed)
        {
            return;
        }
        if (_since < 0)
        {
            _since = Time.Time;
        }
        double t = Time.Time - _since;
        maze.Unlit = Settings.FlashLimit.Reduced(Runtime) || (int)(t / Step) % 2 == 0;
    }
}
