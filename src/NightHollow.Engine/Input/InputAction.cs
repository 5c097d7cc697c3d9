namespace NightHollow.Engine.Input;

/// <summary>What the player can do with a key or a pad button; <see cref="InputBindings"/> says which.</summary>
public enum InputAction
{
    /// <summary>Move (or the focus) up.</summary>
    MoveUp,

    /// <summary>Move (or the focus) down.</summary>
    MoveDown,

    /// <summary>Move (or the focus) left.</summary>
    MoveLeft,

    /// <summary>Move (or the focus) right.</summary>
    MoveRight,

    /// <summary>Jump.</summary>
    Jump,

    /// <summary>Plant a bomb.</summary>
    Bomb,

    /// <summary>Set off every planted bomb.</summary>
    Detonate,

    /// <summary>Pause play, or resume it.</summary>
    Pause,

    /// <summary>Press the focused button.</summary>
    Confirm,

    /// <summary>Go back: leave a screen or a panel.</summary>
    Back,
}
