namespace Sortie.Engine.Core;

/// <summary>The keys the game answers to; hosts map their own key codes onto these.</summary>
public enum Key
{
    None = 0,
    Digit0 = 1,
    Digit1 = 2,
    Digit2 = 3,
    Digit3 = 4,
    Digit4 = 5,
    Digit5 = 6,
    Digit6 = 7,
    Digit7 = 8,
    Digit8 = 9,
    Digit9 = 10,
    Space = 11,
    Enter = 12,
    Escape = 13,
    Tab = 14,
    Left = 15,
    Right = 16,
    Up = 17,
    Down = 18,
    D = 19,
}
