namespace NightHollow.Game;

/// <summary>Chases straight at the hero.</summary>
public sealed class Hunter : GhostAI
{
    protected override Direction directionChase() => directionToTarget(muncherPosition);
}
