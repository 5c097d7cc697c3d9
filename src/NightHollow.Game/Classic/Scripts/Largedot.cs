/*
 * Start-up looks up the game manager and the dot's own renderer, then launches an endless routine
 * that recolours the dot, choosing between hard flashing and a smooth swell on each pass. Contact
 * is handled apart from that routine, through the manager found at start.
 */
using System.Collections;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics2D;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Classic;

/// <summary>The energizer: frightens the ghosts when the hero touches it, and flashes meanwhile.</summary>
public sealed class Largedot : Component
{
    public static readonly Color4 Dim = new(0.776f, 0.537f, 0.525f, 1f);
    public static readonly Color4 Bright = new(1f, 0.855f, 0.835f, 1f);
    private static readonly WaitSeconds Beat = new(0.3f);

    public ClassicGameManager? gm;
    public SpriteRenderer? BigDot;

    protected override void OnStarted()
    {
        gm = Runtime.FindByName(ClassicGameManager.ObjectName)?.Find<ClassicGameManager>();
        BigDot = Find<SpriteRenderer>();
        StartRoutine(Flash());
    }

    /// <summary>Seconds of one slow swell and ebb of the tint when flashing is reduced.</summary>
    public const float SoftPeriod = 1.6f;

    private IEnumerator Flash()
    {
        while (true)
        {
            if (Settings.FlashLimit.Reduced(Runtime))
            {
                if (BigDot is not null)
                {
                    // The cosine maps the clock to 0..1: 0 s gives 0 (Dim), 0.8 s gives 1
                    // (Bright), 1.6 s gives 0 again.
                    float k = 0.5f - (0.5f * MathF.Cos((float)(Time.Time * MathF.Tau / SoftPeriod)));
                    BigDot.Color = Color4.Lerp(Dim, Bright, k);
                }
                // Waiting without a beat lets the tint and the setting be re-evaluated on the next
                // pass; a hard flash rechecks the setting only after both beats.
                yield return null;
                continue;
            }
            if (BigDot is not null)
            {
                BigDot.Color = Dim;
            }
            yield return Beat;
            if (BigDot is not null)
            {
                BigDot.Color = Bright;
            }
            yield return Beat;
        }
    }

    protected override void OnTriggerEntered2D(Collider2D other)
    {
        // The pending check keeps a second contact before removal from starting another fright.
        if (other.OwningObject.Name == ClassicNames.Muncher && !SceneObject.IsDestroyPending)
        {
            gm?.ScareGhosts();
            SceneObject.Destroy();
        }
    }
}
