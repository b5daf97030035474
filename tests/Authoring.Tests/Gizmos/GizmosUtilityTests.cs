/*
 * Checks the shapes that GizmosUtility draws by reading back the commands a GizmoRecorder collects
 * between Begin and End. The constructor opens the recording and Dispose closes it, and xUnit
 * makes a new instance for each test case, so command indexes start at 0 in each one. Expected
 * positions are worked out by sending points of a unit shape through the recorded matrix.
 */
using System.Numerics;
using CoinTower.Authoring.Gizmos;
using CoinTower.Engine;
using CoinTower.Engine.Gizmos;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;

namespace CoinTower.Authoring.Tests.Gizmos;

public sealed class GizmosUtilityTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GizmoRecorder _recorder = new();

    public GizmosUtilityTests() => _recorder.Begin();

    public void Dispose()
    {
        // Recording ends before the host goes away, the reverse of the order in which they were
        // set up.
        _recorder.End();
        _host.Dispose();
    }

    [Fact]
    public void Filled_shapes_draw_a_solid_at_alpha_one_fifth_then_an_outline_at_one_half_whatever_the_alpha_given()
    {
        var green = new Color(0f, 1f, 0f, 1f);

        GizmosUtility.DrawSphere(new Vector3(1, 2, 3), 0.5f, green);
        GizmosUtility.DrawCube(Matrix4x4.Identity, green);

        var commands = _recorder.Commands.ToArray();
        Assert.Equal(new[] { GizmoShape.SolidSphere, GizmoShape.WireSphere, GizmoShape.SolidCube, GizmoShape.WireCube }, commands.Select(c => c.Shape));
        // The colour goes in with alpha 1, so 0.2 and 0.5 can only come from the drawing code;
        // green must pass through unchanged.
        Assert.Equal(new[] { 0.2f, 0.5f, 0.2f, 0.5f }, commands.Select(c => c.Color.A));
        Assert.All(commands, c => Assert.Equal(1f, c.Color.G));
        Assert.Equal(new Vector3(1, 2, 3), commands[0].Center);
    }

    [Fact]
    public void A_plane_is_a_flat_square_of_its_side_facing_its_normal_and_its_matrix_stays_set()
    {
        GizmosUtility.DrawPlane(new Vector3(0, 1, 0), 4f, Vector3.UnitX, Color.Red);

        var square = _recorder[1].Matrix;
        Assert.Equal(new Vector3(0, 1, 0), square.Translation);
        // The unit cube's corner at 0.5 lands half a side from the centre: 4 × 0.5 = 2 along z,
        // and 1 + 2 = 3 in y. X stays 0 because the square has no thickness along its normal.
        var corner = Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), square);
        Assert.Equal(0f, corner.X, 5);
        Assert.Equal(2f, MathF.Abs(corner.Z), 5);
        Assert.Equal(3f, corner.Y, 5);
        // The drawing call leaves its matrix on the recorder, so whatever is drawn next without
        // setting one inherits it.
        Assert.Equal(square, _recorder.Matrix);

        // Its sides run along the world's up and across, and it faces its normal: a mirrored square would face away.
        var across = Vector3.TransformNormal(Vector3.UnitX, square);
        var up = Vector3.TransformNormal(Vector3.UnitY, square);
        Assert.True(Vector3.Distance(new Vector3(0, 4, 0), up) < 1e-5f, $"up side {up}");
        Assert.Equal(4f, across.Length(), 5);
        // The cross product depends on handedness: with up at (0, 4, 0), it points to +x only when
        // across is (0, 0, -4). An across of (0, 0, 4) would face -x, which the length check above
        // cannot tell apart.
        var facing = Vector3.Normalize(Vector3.Cross(across, up));
        Assert.True(Vector3.Distance(Vector3.UnitX, facing) < 1e-5f, $"the square faces {facing}, not its normal");
    }

    [Fact]
    public void A_box_on_a_transform_takes_its_position_and_rotation_but_the_size_given()
    {
        var holder = new GameObject("Box");
        holder.Transform.Position = new Vector3(5, 0, 0);
        holder.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        holder.Transform.LocalScale = new Vector3(7, 7, 7);

        GizmosUtility.DrawCube(holder.Transform, new Vector3(2, 1, 1), Color.Blue);

        // Half of the width 2 is 1 along the box's own x; the 90 degree yaw turns that to -z, and
        // the position adds 5 in x, giving (5, 0, -1). If the holder's scale of 7 were applied,
        // the tip would lie further out.
        var tip = Vector3.Transform(new Vector3(0.5f, 0f, 0f), _recorder[1].Matrix);
        Assert.True(Vector3.Distance(new Vector3(5, 0, -1), tip) < 1e-5f, $"the box's +x end turned to −z: {tip}");
    }

    [Fact]
    public void An_arrow_has_a_head_at_its_middle_pointing_back_at_the_start()
    {
        GizmosUtility.DrawArrow(Vector3.Zero, new Vector3(0, 0, 2));

        Assert.Equal(3, _recorder.Count);
        // Command 0 is the line itself; 1 and 2 are the head strokes, which start at the midpoint
        // (0, 0, 1) and are 0.01 long.
        foreach (int i in new[] { 1, 2 })
        {
            var stroke = _recorder[i];
            Assert.Equal(new Vector3(0, 0, 1), stroke.From);
            var d = stroke.To - stroke.From;
            Assert.Equal(0.01f, d.Length(), 5);
            Assert.True(d.Z < 0f, "the head leans back toward the start");
        }
        Assert.NotEqual(_recorder[1].To, _recorder[2].To);
    }

    [Theory]
    [InlineData(0f, 0f, 2f)]
    [InlineData(3f, 0f, 0f)]
    [InlineData(-1f, 0f, -1f)]
    public void An_arrow_s_head_is_two_strokes_at_plus_and_minus_45_degrees_about_the_vertical_from_the_line_back(float x, float y, float z)
    {
        var end = new Vector3(x, y, z);
        GizmosUtility.DrawArrow(Vector3.Zero, end);

        var back = Vector3.Normalize(-end);
        // Dividing by the stroke length of 0.01 gives unit directions, but it also magnifies
        // rounding errors a hundredfold, hence the looser four decimals below.
        var strokes = new[] { _recorder[1], _recorder[2] }.Select(c => (c.To - c.From) / 0.01f).ToArray();
        foreach (var d in strokes)
        {
            Assert.Equal(1f, d.Length(), 4);
            Assert.Equal(0f, d.Y, 5);
            Assert.Equal(MathF.Cos(MathF.PI / 4f), Vector3.Dot(d, back), 4);
        }
        // One on each side of the line: turning the line back by +45 and by -45 degrees about the vertical.
        var sides = strokes.Select(d => Vector3.Cross(back, d).Y).Order().ToArray();
        // Both directions are horizontal unit vectors, so the y part of the cross product is the
        // sine of the signed angle between them. Sorting puts the -45 degree stroke first,
        // whichever was drawn first.
        Assert.Equal(-MathF.Sin(MathF.PI / 4f), sides[0], 4);
        Assert.Equal(MathF.Sin(MathF.PI / 4f), sides[1], 4);
    }

    [Fact]
    public void An_arrow_from_a_point_to_itself_has_no_visible_head()
    {
        GizmosUtility.DrawArrow(Vector3.One, Vector3.One);

        Assert.All(_recorder.Commands.ToArray(), c => Assert.Equal(c.From, c.To));
    }
}
