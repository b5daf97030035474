using System.Numerics;

namespace CoinTower.Plugins.Splines;

/// <summary>
/// One piece of a path between two consecutive waypoints, as cubic polynomials in u (0 at the first
/// waypoint, 1 at the next): position = A + u·(B + u·(C + u·D)) in the path's local space, and the roll
/// in degrees the same way.
/// </summary>
public readonly struct CubicSegment
{
    public readonly Vector3 A, B, C, D;
    public readonly float RollA, RollB, RollC, RollD;

    public CubicSegment(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float rollA, float rollB, float rollC, float rollD)
    {
        A = a; B = b; C = c; D = d;
        RollA = rollA; RollB = rollB; RollC = rollC; RollD = rollD;
    }

    /// <summary>Cubic Hermite piece from <paramref name="p0"/> to <paramref name="p1"/> with end derivatives (per unit of u).</summary>
    public static CubicSegment FromHermite(Vector3 p0, Vector3 m0, Vector3 p1, Vector3 m1, float roll0, float rollM0, float roll1, float rollM1)
        => new(
            p0, m0, -3f * p0 + 3f * p1 - 2f * m0 - m1, 2f * p0 - 2f * p1 + m0 + m1,
            roll0, rollM0, -3f * roll0 + 3f * roll1 - 2f * rollM0 - rollM1, 2f * roll0 - 2f * roll1 + rollM0 + rollM1);

    public Vector3 Position(float u) => A + u * (B + u * (C + u * D));

    /// <summary>Derivative of the position with respect to u.</summary>
    public Vector3 Derivative(float u) => B + u * (2f * C + u * 3f * D);

    public float Roll(float u) => RollA + u * (RollB + u * (RollC + u * RollD));
}
