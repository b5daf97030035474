using System.Numerics;

namespace CoinTower.Tests.Shared;

/// <summary>Vectors equal when they are at most <c>tolerance</c> apart. One file, compiled into each test project that links it.</summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector3 v) => 0;
}
