using NightHollow.Engine.Animation;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Classic;

/// <summary>
/// Chooses a classic ghost's picture from its animator: the frame of its heading (0-1 right, 2-3
/// left, 4-5 up, 6-7 down) while "Run" is off, else the frightened look, white while "Run_White".
/// The two frames of each look alternate on the game clock.
/// </summary>
public sealed class GhostLook : Component
{
    public Sprite?[] Frames = new Sprite?[8];
    public Sprite?[] Fright = new Sprite?[2];
    public Sprite?[] White = new Sprite?[2];
    public float FrameSeconds = 0.15f;

    private Animator? _animator;
    private SpriteRenderer? _renderer;
    private int _heading;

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
        int phase = (int)(Time.Time / FrameSeconds) & 1;
        if (_animator.FlagOf(ClassicNames.Run))
        {
            var set = _animator.FlagOf(ClassicNames.RunWhite) ? White : Fright;
            _renderer.Sprite = set[phase] ?? _renderer.Sprite;
            return;
        }
        float dx = _animator.AmountOf(ClassicNames.DirX);
        float dy = _animator.AmountOf(ClassicNames.DirY);
        if (dx != 0f || dy != 0f)
        {
            _heading = MathF.Abs(dx) >= MathF.Abs(dy) ? (dx > 0f ? 0 : 1) : (dy > 0f ? 2 : 3);
        }
        _renderer.Sprite = Frames[_heading * 2 + phase] ?? _renderer.Sprite;
    }
}
