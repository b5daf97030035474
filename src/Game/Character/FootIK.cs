using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Character;

/// <summary>
/// Moves foot and knee targets along straight segments fixed in this object's local space, all by one blend
/// factor: put IK goals and hints on the targets and one number sweeps the feet and knees between two stances.
/// Knees are placed after feet, so a target listed in both ends at its knee position.
/// </summary>
public sealed class FootIK : Behaviour
{
    public List<FootPath> feet = new();
    public List<FootPath> knees = new();

    /// <summary>Draw the segments when the object is selected in the editor.</summary>
    public bool drawGizmos;

    /// <summary>Blend from the start points (0) to the end points (1); values outside are clamped.</summary>
    public float interpolator;

    protected override void Update()
    {
        float t = MathUtil.Clamp01(interpolator);
        Place(feet, t);
        Place(knees, t);
    }

    private void Place(List<FootPath> paths, float t)
    {
        for (int i = 0; i < paths.Count; i++)
        {
            var path = paths[i];
            if (path.foot is null) continue;
            var a = Transform.TransformPoint(path.startPos);
            var b = Transform.TransformPoint(path.endPos);
            path.foot.Position = a + (b - a) * t;
        }
    }

    /// <summary>
    /// The editor overlay: for each foot (blue) and then each knee (green), a wire cube of edge 0.1 at the start,
    /// the segment, and a wire cube at the end. <paramref name="cube"/> and <paramref name="line"/> draw in world space.
    /// </summary>
    public void DrawGizmos(Action<Vector3, float, Color> cube, Action<Vector3, Vector3, Color> line)
    {
        if (!drawGizmos) return;
        Draw(feet, Color.Blue, cube, line);
        Draw(knees, Color.Green, cube, line);
    }

    private void Draw(List<FootPath> paths, Color color, Action<Vector3, float, Color> cube, Action<Vector3, Vector3, Color> line)
    {
        foreach (var path in paths)
        {
            var a = Transform.TransformPoint(path.startPos);
            var b = Transform.TransformPoint(path.endPos);
            cube(a, 0.1f, color);
            line(a, b, color);
            cube(b, 0.1f, color);
        }
    }
}
