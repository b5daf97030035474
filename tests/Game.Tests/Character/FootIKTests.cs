/*
 * Checks how FootIK places target transforms on straight segments between a start and an end
 * position. Rig makes a host and a FootIK with one foot segment running 2 units along Z, and a
 * host step then moves the target. The tests cover clamping, the object's own transform, the order
 * of feet and knees, and the gizmo output, which is called directly without a step.
 */
using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Character;

namespace CoinTower.Game.Tests.Character;

public class FootIKTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, FootIK Foot, Transform Target) Rig(float interpolator)
    {
        var host = new HeadlessHost();
        var foot = new GameObject("FootIK").AddComponent<FootIK>();
        var target = new GameObject("target").Transform;
        foot.feet.Add(new FootPath { foot = target, startPos = new Vector3(0f, 0f, 0f), endPos = new Vector3(0f, 0f, 2f) });
        foot.interpolator = interpolator;
        return (host, foot, target);
    }

    /// <summary>
    /// The interpolator is held to 0..1 before use: 0.25 gives 0.25 × 2 = 0.5, -3 counts as 0 and 7
    /// counts as 1, which is the end at z = 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 2f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 2f)]
    public void Targets_sit_on_their_segment_by_the_clamped_interpolator(float interpolator, float z)
    {
        var (host, _, target) = Rig(interpolator);
        using var _h = host;
        host.Step();
        Assert.Equal(new Vector3(0f, 0f, z), target.Position);
    }

    [Fact]
    public void Segments_move_and_turn_with_the_foot_IK_object()
    {
        var (host, foot, target) = Rig(1f);
        using var _h = host;
        // The quarter turn about Y carries the segment's end (0, 0, 2) to (2, 0, 0), and adding
        // the position (1, 2, 3) gives (3, 2, 3).
        foot.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        host.Step();
        Assert.True(Vector3.Distance(new Vector3(3f, 2f, 3f), target.Position) < 1e-5f, $"target at {target.Position}");
    }

    [Fact]
    public void A_target_listed_as_foot_and_knee_ends_at_its_knee_position()
    {
        var (host, foot, target) = Rig(0.5f);
        using var _h = host;
        // Halfway along, the foot segment would give (0, 0, 1) and the knee segment gives (4, 1,
        // 0). The knee result stands because knees are written after feet.
        foot.knees.Add(new FootPath { foot = target, startPos = new Vector3(4f, 0f, 0f), endPos = new Vector3(4f, 2f, 0f) });
        host.Step();
        Assert.Equal(new Vector3(4f, 1f, 0f), target.Position);
    }

    [Fact]
    public void Gizmos_draw_feet_in_blue_then_knees_in_green_only_when_asked()
    {
        var (host, foot, target) = Rig(0f);
        using var _h = host;
        foot.knees.Add(new FootPath { foot = target, startPos = Vector3.UnitX, endPos = Vector3.UnitY });
        var drawn = new List<string>();
        // The colour is logged as its blue then its green channel, so blue reads "10" and green
        // reads "01".
        void Cube(Vector3 at, float edge, Engine.Color color) => drawn.Add($"cube {at} {edge} {color.B}{color.G}");
        void Line(Vector3 a, Vector3 b, Engine.Color color) => drawn.Add($"line {color.B}{color.G}");
        foot.DrawGizmos(Cube, Line);
        Assert.Empty(drawn);
        foot.drawGizmos = true;
        foot.DrawGizmos(Cube, Line);
        // Two segments give three entries each with the line second, so index 1 is the foot's line
        // and index 4 the knee's.
        Assert.Equal(6, drawn.Count);
        Assert.Equal($"cube {Vector3.Zero} 0.1 10", drawn[0]);
        Assert.Equal("line 10", drawn[1]);
        Assert.Equal("line 01", drawn[4]);
    }
}
