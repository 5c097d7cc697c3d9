namespace NightHollow.Engine.Input;

/// <summary>What the player can do with a key or a pad button; <see cref="InputBindings"/> says which.</summary>
public enum InputAction
{
    MoveUp,
    MoveDown,
    MoveLeft,
    MoveRight,
    Jump,
    Bomb,
    Detonate,
    Pause,
    Confirm,
    Back,
}
