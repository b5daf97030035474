using System.Numerics;
using CoinTower.Content.Items;
using CoinTower.Desktop.UI;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using Color = CoinTower.Engine.Color;
using Material = CoinTower.Engine.Rendering.Material;
using static CoinTower.Desktop.Tests.UI.WorldLabelScene;

namespace CoinTower.Desktop.Tests.UI;

/// <summary>
/// A world label that reaches to or behind the camera's near plane is left out, instead of being projected
/// through a point behind the camera into a dark smear across the screen (seen for a frame as the victory
/// camera swept low over level 1's stairs, above the "x4" step).
/// </summary>
[Collection(UIWindowCollection.Name)]
public class WorldLabelNearPlaneTests
{
    private const int Width = WorldLabelScene.Width;
    private const int Height = WorldLabelScene.Height;
    private readonly UIWindowFixture _window;

    public WorldLabelNearPlaneTests(UIWindowFixture window) => _window = window;

    /// <summary>
    /// The victory camera's pose a few frames into level 1's blend, relative to the "x4" step label 8.6 m under
    /// it: the label's far edge 0.7 m ahead of the camera, its near edge a few centimetres behind it.
    /// </summary>
    [WindowFact]
    public void A_step_label_passing_under_the_camera_leaves_no_smear_across_the_frame()
    {
        using var view = new WorldLabelScene(_window);
        AddSun();
        Add("Ground", Primitives.Plane(40f, 80f), new Material("Meadow", Color.FromRgb(0x85D46E)), new Vector3(0f, 0f, 20f));
        var stairs = view.Host.Scene.Instantiate(new TrackObjectKit().Stairs(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }), new Vector3(0f, 0f, 10f), Quaternion.Identity);
        var step = stairs.GetComponentsInChildren<WorldLabel>().Find(l => l.Text == "x4");
        Assert.NotNull(step);

        var forward = Vector3.Normalize(new Vector3(-0.0499f, -0.3778f, 0.9245f));
        var up = Vector3.Normalize(new Vector3(-0.0203f, 0.9259f, 0.3773f));
        AddCamera(step.Anchor + new Vector3(0.415f, 8.572f, 3.181f), MathUtil.LookRotation(forward, up), 60.5f);

        var image = view.Frame("label-under-the-camera.png");
        int dark = 0;
        // Every fourth row from the top.
        for (int y = Height - 1; y >= 0; y -= 4)
            for (int x = 0; x < Width; x += 4)
            {
                var c = image.At(x, y);
                if (c.R < 40 && c.G < 40 && c.B < 40) dark++;
            }
        Assert.True(dark < 100, $"near-black pixels (one in 16 sampled) smeared across the frame by the label under the camera: {dark}");
    }

    /// <summary>A label 2 wide and 1 high, its top-left at the anchor, seen by a camera at the origin looking down +Z (near plane 0.3).</summary>
    [Theory]
    [InlineData("standing well ahead, facing the camera", 0f, 0f, 5f, 0f, false)]
    [InlineData("standing at the near plane", 0f, 0f, 0.3f, 0f, true)]
    [InlineData("standing just beyond the near plane", 0f, 0f, 0.35f, 0f, false)]
    [InlineData("edge-on, its anchor ahead and its far end behind the camera", 0f, 0f, 0.6f, 90f, true)]
    [InlineData("edge-on, reaching back behind the camera", 0f, 0f, 1.5f, 90f, true)]
    [InlineData("edge-on, wholly ahead", 0f, 0f, 2.5f, 90f, false)]
    [InlineData("edge-on, its near end within its margin of the near plane", 0f, 0f, 2.32f, 90f, true)]
    [InlineData("lying flat under the camera, its far edge ahead", -1f, -8f, -0.5f, -90f, true)]
    [InlineData("lying flat ahead, its margin just beyond the near plane", -1f, -8f, 0.36f, -90f, false)]
    [InlineData("lying flat ahead, its margin reaching the near plane", -1f, -8f, 0.33f, -90f, true)]
    [InlineData("behind the camera", 0f, 0f, -3f, 0f, true)]
    public void A_label_is_left_out_when_any_corner_of_its_box_is_nearer_than_the_near_plane(string placed, float x, float y, float z, float turn, bool leftOut)
    {
        var rotation = turn == -90f
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var camera = new LabelCamera(Vector3.Zero, Quaternion.Identity, Matrix4x4.Identity, 0.3f);
        bool result = UIRenderer.ReachesNearPlane(new Vector3(x, y, z), right, up, new Vector2(0f, 1f), new Vector2(2f, 1f), 0.04f, camera);
        Assert.True(result == leftOut, $"a label {placed}: left out {result}, expected {leftOut}");
    }
}
