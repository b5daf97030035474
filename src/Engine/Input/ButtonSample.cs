namespace CoinTower.Engine.Input;

/// <summary>
/// What a source saw of one button since it was last read: whether it is held now, and whether it went down or
/// up in between (both can be true for a press shorter than a frame).
/// </summary>
public readonly record struct ButtonSample(bool Held, bool WentDown, bool WentUp);
