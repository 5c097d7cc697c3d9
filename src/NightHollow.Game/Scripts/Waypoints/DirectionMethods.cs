/*
 * Pairs Front with Back and Left with Right in one switch, which the opposite test also relies on.
 */
namespace NightHollow.Game;

/// <summary>Opposites of the four ways; <see cref="Direction.None"/> has none.</summary>
public static class DirectionMethods
{
    /// <summary>
    /// Without the None checks, two Nones would count as opposites, since None maps to itself.
    /// </summary>
    public static bool isOpposite(Direction direction, Direction otherDirection) =>
        direction != Direction.None && otherDirection != Direction.None && getOpposite(direction) == otherDirection;

    /// <summary>
    /// Values outside the four ways also give None.
    /// </summary>
    public static Direction getOpposite(Direction direction) => direction switch
    {
        Direction.Front => Direction.Back,
        Direction.Back => Direction.Front,
        Direction.Left => Direction.Right,
        Direction.Right => Direction.Left,
        _ => Direction.None,
    };
}
