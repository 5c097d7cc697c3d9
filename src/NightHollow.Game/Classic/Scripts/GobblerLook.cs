using NightHollow.Engine.Animation;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Classic;

/// <summary>
/// Chooses the classic hero's picture from its animator: facing its step ("DirX", "DirY"), the
/// mouth working while it moves, and the dying frames over one second while "Die" is on.
/// </summary>
public sealed class GobblerLook : Component
{
    public Sprite?[] Frames = new Sprite?[8];
    public Sprite?[] Dying = new Sprite?[6];
    public float FrameSeconds = 0.08f;

    private Animator? _animator;
    private SpriteRenderer? _renderer;
    private int _heading;
    private double _dieStarted = -1;

    protected override void OnStarted()
    {
        _animator = Find<Animator>();
        _renderer = Find<SpriteRenderer>();
    }

    protected override void OnLateStep()
    {
        if (_animator is null || _renderer is null)
        {
            return;
        }
        // After the last life the dying routine runs again each second until the menu loads; the
        // hero dies once and then stays gone, rather than showing whole and dying anew.
        bool gameOver = _dieStarted >= 0 && ClassicGameManager.gameState == ClassicGameManager.GameState.Dead;
        if (_animator.FlagOf(ClassicNames.Die) || gameOver)
        {
            if (_dieStarted < 0)
            {
                _dieStarted = Time.Time;
            }
            int step = Math.Max(0, (int)((Time.Time - _dieStarted) * Dying.Length));
            _renderer.Sprite = step < Dying.Length || ClassicGameManager.lives > 0 ? Dying[Math.Min(step, Dying.Length - 1)] ?? _renderer.Sprite : null;
            return;
        }
        _dieStarted = -1;
        float dx = _animator.AmountOf(ClassicNames.DirX);
        float dy = _animator.AmountOf(ClassicNames.DirY);
        bool moving = (dx != 0f || dy != 0f) && ClassicGameManager.gameState == ClassicGameManager.GameState.Game;
        if (dx != 0f || dy != 0f)
        {
            _heading = MathF.Abs(dx) >= MathF.Abs(dy) ? (dx > 0f ? 0 : 1) : (dy > 0f ? 2 : 3);
        }
        int phase = moving ? (int)(Time.Time / FrameSeconds) & 1 : 0;
        _renderer.Sprite = Frames[_heading * 2 + phase] ?? _renderer.Sprite;
    }
}
