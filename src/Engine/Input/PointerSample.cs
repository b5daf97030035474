using System.Numerics;

namespace CoinTower.Engine.Input;

/// <summary>
/// What an input source saw of the primary pointer since it was last read: its position in screen
/// pixels from the bottom-left corner, whether it is held now, and whether it went down or up in between
/// (both can be true for a tap shorter than a frame).
/// </summary>
public readonly record struct PointerSample(Vector2 Position, bool Held, bool WentDown, bool WentUp);
