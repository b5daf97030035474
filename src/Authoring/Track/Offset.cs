using System.Numerics;

namespace CoinTower.Authoring.Track;

/// <summary>Places one copy of a path sweep beside the path: a shift in the path's own frame at each sample (x right, y up, z forward, metres).</summary>
public sealed class Offset
{
    public Vector3 positional;

    public Offset()
    {
    }

    public Offset(Vector3 positional) => this.positional = positional;
}
