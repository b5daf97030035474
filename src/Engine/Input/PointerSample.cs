using System.Numerics;

namespace CoinTower.Engine.Input;

/// <summary>
/// What an input source saw of the primary pointer since it was last read: its position in screen
/// pixels from the bottom-left corner, whether it is held now, and whether it went down or up in between
/// (both can be true for a tap shorter than a frame).
/// </summary>
public readonly record struct PointerSample(Vector2 Position, bool Held, bool WentDown, bool WentUp)
{
    /// <summary>
    /// Where the pointer went down, when it went down since the last read and the source knows the place: a press
    /// and a movement that reach the source between two frames give a <see cref="Position"/> already moved on.
    /// Null means the press was where the pointer is.
    /// </summary>
    public Vector2? PressedAt { get; init; }
}
