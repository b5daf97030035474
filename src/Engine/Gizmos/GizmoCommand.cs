using System.Numerics;

namespace CoinTower.Engine.Gizmos;

/// <summary>
/// One recorded drawing command, already in world space: a line from <see cref="From"/> to <see cref="To"/>;
/// a cube as the unit cube (centred on the origin, edge 1) under <see cref="Matrix"/> (row vectors, local to
/// world); or a sphere of <see cref="Center"/> and <see cref="Radius"/> (world units). <see cref="Color"/> is
/// used as given, alpha included.
/// </summary>
public readonly struct GizmoCommand
{
    public GizmoCommand(GizmoShape shape, Color color, Vector3 from, Vector3 to, Matrix4x4 matrix, float radius)
    {
        Shape = shape;
        Color = color;
        From = from;
        To = to;
        Matrix = matrix;
        Radius = radius;
    }

    public GizmoShape Shape { get; }

    public Color Color { get; }

    /// <summary>Start of a line; the centre of a sphere.</summary>
    public Vector3 From { get; }

    /// <summary>End of a line.</summary>
    public Vector3 To { get; }

    /// <summary>The sphere's centre (the same value as <see cref="From"/>).</summary>
    public Vector3 Center => From;

    /// <summary>The cube's local-to-world matrix; identity for lines and spheres.</summary>
    public Matrix4x4 Matrix { get; }

    /// <summary>The sphere's radius in world units; 0 for lines and cubes.</summary>
    public float Radius { get; }

    public override string ToString() => Shape switch
    {
        GizmoShape.Line => $"Line {From} -> {To} {Color}",
        GizmoShape.SolidCube or GizmoShape.WireCube => $"{Shape} at {Matrix.Translation} {Color}",
        _ => $"{Shape} at {From} r {Radius} {Color}",
    };
}
