namespace Volkaris.Engine.Input;

/// <summary>The keys the game and its text fields read.</summary>
public enum Key
{
    A,
    D,
    W,
    S,
    Left,
    Right,
    Up,
    Down,
    Escape,
    Return,
    Space,
    Backspace,
    P,
    M,
    H,
    N,
    Tab,

    /// <summary>Either shift key.</summary>
    Shift,
    E,
    O,
    One,
    Two,
    Three,
}
