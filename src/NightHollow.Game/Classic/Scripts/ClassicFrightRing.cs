using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Classic;

/// <summary>
/// With reduced flashing a frightened classic ghost does not turn white and back; instead a ring
/// round it shrinks from wide to its body as the fright runs out. Hidden otherwise. Goes on the
/// ghost, beside its <see cref="EnemyMove"/>.
/// </summary>
public sealed class ClassicFrightRing : Component
{
    public const float WideScale = 1f;
    public const float NarrowScale = 0.55f;

    private EnemyMove? ghost;
    private SpriteRenderer? ring;

    /// <summary>The ring's share of its widest size now (0 when hidden).</summary>
    public float size { get; private set; }

    public bool shown => ring is { Enabled: true };

    protected override void OnCreated()
    {
        ghost = Find<EnemyMove>();
        var go = new SceneObject(Runtime, "FrightRing");
        go.Transform.MoveUnder(Transform, keepWorld: false);
        ring = go.Attach<SpriteRenderer>();
        ring.Sprite = Runtime.Assets.Get<Sprite>(ClassicArt.FrightRingSprite);
        ring.DrawOrder = 5;
        ring.Enabled = false;
    }

    protected override void OnLateStep()
    {
        if (ring is null)
        {
            return;
        }
        var gm = ClassicGameManager.instance;
        bool show = ghost is { Frightened: true } && gm is not null && ClassicGameManager.scared && FlashLimit.Reduced(Runtime);
        ring.Enabled = show;
        if (!show)
        {
            size = 0f;
            return;
        }
        size = gm!.frightShareLeft;
        float s = NarrowScale + ((WideScale - NarrowScale) * size);
        ring.Transform.RelativeScale = new Vector3(s, s, 1f);
    }
}
