using System.Numerics;

namespace CoinTower.Plugins.Splines;

/// <summary>A control point of a <see cref="SmoothPath"/>: a position in the path's local space and a roll in degrees.</summary>
public struct Waypoint
{
    /// <summary>Position in the path object's local space.</summary>
    public Vector3 position;

    /// <summary>Turn of the path's up about its forward at this point, in degrees.</summary>
    public float roll;

    public Waypoint(Vector3 position, float roll = 0f)
    {
        this.position = position;
        this.roll = roll;
    }
}
