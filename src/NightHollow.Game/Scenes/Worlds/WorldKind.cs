namespace NightHollow.Game.Scenes.Worlds;

/// <summary>The three shapes a level can be played on.</summary>
public enum WorldKind
{
    Plane,
    Sphere,
    Pill,
}
