using System.Numerics;

namespace CoinTower.Plugins.Splines;

/// <summary>
/// A control point of a <see cref="TangentPath"/>: a position, a tangent handle (both in the path's local
/// space) and a roll in degrees. The curve leaves the point towards position + tangent and arrives at it
/// from position − tangent.
/// </summary>
public struct TangentWaypoint
{
    public Vector3 position;

    /// <summary>Offset of the outgoing handle from <see cref="position"/>; the incoming handle is its mirror.</summary>
    public Vector3 tangent;

    /// <summary>Turn of the path's up about its forward at this point, in degrees.</summary>
    public float roll;

    public TangentWaypoint(Vector3 position, Vector3 tangent, float roll = 0f)
    {
        this.position = position;
        this.tangent = tangent;
        this.roll = roll;
    }
}
