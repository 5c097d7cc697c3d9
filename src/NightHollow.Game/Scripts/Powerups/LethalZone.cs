using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;

namespace NightHollow.Game;

/// <summary>A volume that kills the hero who walks into it, with its effect if the object has one.</summary>
public sealed class LethalZone : Component
{
    public EffectAction? action;

    protected override void OnCreated() => action = Find<EffectAction>();

    protected override void OnTriggerEntered(Collider other)
    {
        var gm = GameManager.Instance;
        if (!other.OwningObject.HasTag(Tags.Muncher) || !gm.muncherData.alive)
        {
            return;
        }
        action?.triggerAction();
        gm.killMuncher();
    }
}
