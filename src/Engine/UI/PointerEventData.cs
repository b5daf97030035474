using System.Numerics;

namespace CoinTower.Engine.UI;

/// <summary>
/// What a pointer handler is told: where the pointer is and where it went down, in screen pixels from the
/// bottom-left. One instance is reused for every call; copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer's position this frame.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current (or last) press went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The graphic the press went down on, if any.</summary>
    public Graphic? PressTarget { get; internal set; }

    /// <summary>The topmost graphic under the pointer this frame, if any.</summary>
    public Graphic? Hovered { get; internal set; }
}
