using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Plugins.Splines;

namespace CoinTower.Content.World;

/// <summary>
/// The ground that carries a level's road over the meadow: one mesh of a grassy bank under the whole road, its top
/// <see cref="TopBelowRoad"/> under the road and <see cref="shoulder"/> metres wider on each side, the shoulders
/// nearly level with the road (the spectators stand there), its sides sloping down into the meadow, so however high the road runs it stands on a ridge, never
/// on air. At the road's start the bank runs back and down into the meadow as a ramp; past the road's end it runs
/// on level under the finish stairs and then down the same way, so no end of it shows a wall. Draw only: no
/// collider, nothing the runner or the coins touch.
/// </summary>
public sealed class Embankment
{
    /// <summary>Metres from the road's surface down to the bank's top under it.</summary>
    public const float TopBelowRoad = 0.06f;

    /// <summary>Metres from the road's surface down to the shoulders beside it, where the spectators stand.</summary>
    public const float ShoulderBelowRoad = 0.01f;

    /// <summary>Metres past the road's edge where the shoulder starts: the step up to it is under the curb.</summary>
    public const float ShoulderFrom = 0.2f;

    /// <summary>Metres the bank's foot reaches under the meadow, so no seam of sky shows where they meet.</summary>
    public const float FootBelowMeadow = 0.05f;

    /// <summary>Metres the bank's top reaches past each edge of the road.</summary>
    public float shoulder = 1.8f;

    /// <summary>Metres a side reaches out for each metre it falls: 1.5 is a slope a lawn mower could climb.</summary>
    public float sideSlope = 1.5f;

    /// <summary>Metres a ramp at an end runs along for each metre it falls.</summary>
    public float rampSlope = 3f;

    /// <summary>Metres between the bank's cross-sections along the road.</summary>
    public float step = 1f;

    private static readonly Color Top = new(0.47f, 0.74f, 0.36f);
    private static readonly Color Side = new(0.50f, 0.70f, 0.36f);
    private static readonly Color Foot = Scenery.MeadowColour;

    /// <summary>
    /// Height of the ground beside the road (the bank's shoulder or side, or the meadow where the bank is lower)
    /// <paramref name="offset"/> metres to the side of the middle of a road <paramref name="roadWidth"/> wide whose
    /// surface is at <paramref name="road"/>, for points past the road's edge.
    /// </summary>
    public float SurfaceAt(float road, float offset, float roadWidth)
    {
        float flat = roadWidth * 0.5f + shoulder;
        float down = MathF.Max(0f, MathF.Abs(offset) - flat) / sideSlope;
        return MathF.Max(Roadside.MeadowHeight, road - ShoulderBelowRoad - down);
    }

    /// <summary>
    /// The bank along <paramref name="path"/> for a road <paramref name="roadWidth"/> wide, running on level
    /// <paramref name="pastEnd"/> metres straight on past the path's end (under the finish stairs) before its end ramp.
    /// </summary>
    public Mesh Build(SplinePath path, float roadWidth, float pastEnd)
    {
        var sections = new List<(Vector3 Middle, Vector3 Right)>();
        float length = path.PathLength;
        var (start, startForward, startRight) = Frame(path, 0f);
        var (end, endForward, endRight) = Frame(path, length);

        Ramp(sections, start, -startForward, startRight, reverse: true);
        for (float d = 0f; d < length; d += step) sections.Add(At(path, d));
        for (float d = 0f; d < pastEnd; d += step) sections.Add((end + endForward * d, endRight));
        var last = end + endForward * pastEnd;
        sections.Add((last, endRight));
        Ramp(sections, last, endForward, endRight, reverse: false);
        return BuildMesh(sections, roadWidth);
    }

    private static (Vector3 Middle, Vector3 Right) At(SplinePath path, float distance)
    {
        var (middle, _, right) = Frame(path, distance);
        return (middle, right);
    }

    /// <summary>The road's middle at <paramref name="distance"/>, with the level directions ahead and to the right.</summary>
    private static (Vector3 Middle, Vector3 Forward, Vector3 Right) Frame(SplinePath path, float distance)
    {
        var middle = path.EvaluatePositionAtUnit(distance, PositionUnits.Distance);
        var rotation = path.EvaluateOrientationAtUnit(distance, PositionUnits.Distance);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation) with { Y = 0f };
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        return (middle, forward, right);
    }

    /// <summary>Cross-sections from <paramref name="from"/> along <paramref name="direction"/> falling to the meadow (added nearest last when <paramref name="reverse"/>).</summary>
    private void Ramp(List<(Vector3 Middle, Vector3 Right)> sections, Vector3 from, Vector3 direction, Vector3 right, bool reverse)
    {
        float height = MathF.Max(0f, from.Y - Roadside.MeadowHeight);
        float run = MathF.Max(step, height * rampSlope);
        int count = (int)MathF.Ceiling(run / step);
        int first = sections.Count;
        for (int i = 1; i <= count; i++)
        {
            float along = run * i / count;
            var middle = from + direction * along;
            middle.Y = from.Y - height * i / count;
            sections.Add((middle, right));
        }
        if (reverse) sections.Reverse(first, sections.Count - first);
    }

    /// <summary>
    /// Five strips across (left side, left shoulder, the top under the road, right shoulder, right side), each with
    /// its own vertices so the shading breaks at the bank's edges.
    /// </summary>
    private Mesh BuildMesh(List<(Vector3 Middle, Vector3 Right)> sections, float roadWidth)
    {
        var vertices = new List<Vector3>(sections.Count * 8);
        var colors = new List<Color>(sections.Count * 8);
        float flat = roadWidth * 0.5f + shoulder;
        float inner = roadWidth * 0.5f + ShoulderFrom;
        float foot = Roadside.MeadowHeight - FootBelowMeadow;
        Vector3 lastLeft = default, lastRight = default, lastForward = default;
        for (int s = 0; s < sections.Count; s++)
        {
            var (middle, right) = sections[s];
            var shoulderLevel = middle - new Vector3(0f, ShoulderBelowRoad, 0f);
            var under = middle - new Vector3(0f, TopBelowRoad, 0f);
            float drop = shoulderLevel.Y - foot;
            var leftTop = shoulderLevel - right * flat;
            var rightTop = shoulderLevel + right * flat;
            var leftFoot = (middle - right * (flat + drop * sideSlope)) with { Y = foot };
            var rightFoot = (middle + right * (flat + drop * sideSlope)) with { Y = foot };
            if (s > 0)
            {
                // On the inside of a bend a wide foot would step back behind the last one and fold the side over
                // itself: it stays where the last one was, and the side fans down to it like a hill's inner corner.
                if (Vector3.Dot(leftFoot - lastLeft, lastForward) < 0f) leftFoot = lastLeft;
                if (Vector3.Dot(rightFoot - lastRight, lastForward) < 0f) rightFoot = lastRight;
            }
            lastLeft = leftFoot;
            lastRight = rightFoot;
            lastForward = new Vector3(-right.Z, 0f, right.X);
            vertices.Add(leftFoot); colors.Add(Foot);
            vertices.Add(leftTop); colors.Add(Side);
            vertices.Add(leftTop); colors.Add(Top);
            vertices.Add(shoulderLevel - right * inner); colors.Add(Top);
            vertices.Add(under - right * inner); colors.Add(Top);
            vertices.Add(under + right * inner); colors.Add(Top);
            vertices.Add(shoulderLevel + right * inner); colors.Add(Top);
            vertices.Add(rightTop); colors.Add(Top);
            vertices.Add(rightTop); colors.Add(Side);
            vertices.Add(rightFoot); colors.Add(Foot);
        }
        const int PerSection = 10;
        var triangles = new List<int>(sections.Count * 18);
        for (int s = 0; s + 1 < sections.Count; s++)
        {
            int a = s * PerSection, b = a + PerSection;
            for (int strip = 0; strip < PerSection; strip += 2)
            {
                // Wound so the faces look up and out in the game's left-handed frame.
                triangles.Add(a + strip); triangles.Add(b + strip); triangles.Add(a + strip + 1);
                triangles.Add(a + strip + 1); triangles.Add(b + strip); triangles.Add(b + strip + 1);
            }
        }
        var mesh = new Mesh("Embankment");
        mesh.SetVertices(vertices);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        return mesh;
    }
}
