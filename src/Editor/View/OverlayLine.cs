using System.Numerics;
using CoinTower.Engine;

namespace CoinTower.Editor.View;

/// <summary>One line of the editor's authoring overlay, in world space (metres), with its colour.</summary>
public readonly record struct OverlayLine(Vector3 From, Vector3 To, Color Color);
