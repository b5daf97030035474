using System.Numerics;

namespace CoinTower.Authoring.Placement;

/// <summary>
/// One copy that <see cref="IntervalPlacementUtility"/> places: its placement index, which template, and
/// its position and rotation (Euler degrees) in the utility object's space.
/// </summary>
public readonly record struct IntervalPlacement(int Index, int TemplateIndex, Vector3 LocalPosition, Vector3 LocalEulerAngles);
