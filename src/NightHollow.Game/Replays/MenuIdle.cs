using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>
/// On the main menu: after <see cref="IdleSeconds"/> of game time without a key, a click, a
/// pointer move or the stick, asks the host for the attract demo, then counts afresh.
/// </summary>
public sealed class MenuIdle : Component
{
    public const float IdleSeconds = 30f;

    private float _idle;
    private Vector2 _pointer;
    private bool _seen;

    /// <summary>Seconds without input so far.</summary>
    public float idle => _idle;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        bool touched = input.AnythingWentDown || input.PointerHeld || input.Stick != Vector2.Zero || (_seen && input.PointerPosition != _pointer) || input.AnyKeyHeld;
        _pointer = input.PointerPosition;
        _seen = true;
        if (touched)
        {
            _idle = 0f;
            return;
        }
        _idle += Runtime.Time.StepLength;
        if (_idle >= IdleSeconds)
        {
            _idle = 0f;
            Watching.AskDemo(Runtime);
        }
    }
}
