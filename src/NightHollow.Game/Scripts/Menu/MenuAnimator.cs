using NightHollow.Engine.Animation;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>A panel that opens and closes through the animator parameter "IsOpen"; the look of the motion belongs to the scene.</summary>
public sealed class MenuAnimator : Component
{
    public const string IsOpenParameter = "IsOpen";

    public Animator? anim;

    protected override void OnCreated() => anim = Find<Animator>();

    public bool open
    {
        get => anim is not null && anim.FlagOf(IsOpenParameter);
        set => anim?.SetFlag(IsOpenParameter, value);
    }
}
