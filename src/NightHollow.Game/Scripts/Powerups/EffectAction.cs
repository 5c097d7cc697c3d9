using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>Something a zone sets off when it catches the hero (a burst of flame, a sound).</summary>
public abstract class EffectAction : Component
{
    public abstract void triggerAction();
}
