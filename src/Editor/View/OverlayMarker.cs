using System.Numerics;
using CoinTower.Engine;

namespace CoinTower.Editor.View;

/// <summary>A handle or marker of the overlay: a dot at a world point, <paramref name="Radius"/> pixels, with an optional label.</summary>
public readonly record struct OverlayMarker(Vector3 At, float Radius, Color Color, string? Label = null);
