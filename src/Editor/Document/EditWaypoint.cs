using System.Numerics;

namespace CoinTower.Editor.Document;

/// <summary>A waypoint: position in the level's space (metres) and roll (degrees).</summary>
public readonly record struct EditWaypoint(Vector3 Position, float Roll);
