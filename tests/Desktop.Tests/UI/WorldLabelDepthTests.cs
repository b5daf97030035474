using System.Numerics;
using CoinTower.Content.Items;
using CoinTower.Desktop.Effects;
using CoinTower.Desktop.Rendering;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Stack;
using Color = CoinTower.Engine.Color;
using Material = CoinTower.Engine.Rendering.Material;
using static CoinTower.Desktop.Tests.UI.WorldLabelScene;

namespace CoinTower.Desktop.Tests.UI;

/// <summary>
/// World labels over the lit scene: hidden by what stands in front of them, and by nothing else: not by the
/// translucent gate panel behind a gate's label, nor by the step a step's label lies on.
/// </summary>
[Collection(UIWindowCollection.Name)]
public class WorldLabelDepthTests
{
    private const int Width = WorldLabelScene.Width;
    private const int Height = WorldLabelScene.Height;
    private static readonly Color Magenta = Color.FromRgb(0xFF00FF);
    private readonly UIWindowFixture _window;

    public WorldLabelDepthTests(UIWindowFixture window) => _window = window;

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_label_behind_a_wall_is_hidden_where_the_wall_covers_it_unless_the_scene_was_drawn_off_screen(bool throughFog)
    {
        using var view = new WorldLabelScene(_window);
        var camera = AddCamera(new Vector3(0f, 1.5f, -6f), new Vector3(0f, 1.5f, 6f));
        var label = new GameObject("far label");
        label.Transform.Position = new Vector3(0f, 1.5f, 6f);
        var text = label.AddComponent<WorldLabel>();
        text.Text = "HIDE";
        text.Size = 1.2f;
        text.Color = Magenta;
        // Between the camera and the label's left half: the wall's right edge is on the view's centre line.
        Add("Wall", Primitives.Box(new Vector3(3f, 3f, 0.4f)), new Material("Wall", Color.FromRgb(0x2F6B3A)) { Unlit = true }, new Vector3(-1.5f, 1.5f, 2f));
        if (throughFog) AddFarFog(camera);

        using var fog = new ScreenSpaceFogPass();
        Action<Scene, int, int> drawWorld = view.World.Render;
        var image = view.Frame(throughFog ? "label-behind-wall-fogged.png" : "label-behind-wall.png", scene => fog.Render(scene, Width, Height, drawWorld));
        Assert.Equal(throughFog, fog.Applied);
        var at = camera.WorldToScreenPoint(text.Anchor);
        int covered = Count(image, Magenta, at.X - 150f, at.X - 8f, at.Y - 45f, at.Y + 45f);
        int open = Count(image, Magenta, at.X + 8f, at.X + 150f, at.Y - 45f, at.Y + 45f);
        Assert.True(open > 300, $"label pixels right of the wall: {open}");
        if (throughFog) Assert.True(covered > 300, $"drawn off screen the scene leaves no depth here, so the label shows over the wall as before: {covered}");
        else Assert.True(covered == 0, $"label pixels showing through the wall: {covered}");
    }

    /// <summary>
    /// The game's own gate panel (its label 6 cm in front of the slab's middle) and finish stairs (labels 1 cm
    /// above each step, or lowered onto the step itself), seen from the run camera and from slanting and grazing
    /// views: drawn depth-tested, the frame is the same pixel for pixel as with the labels drawn over everything,
    /// so no part of any label is lost to the surface it belongs to.
    /// </summary>
    [WindowTheory]
    [InlineData("gate", 0f, 5.2f, -6.8f, 0f, -0.4f, 2f)]
    [InlineData("gate", 2.2f, 1f, 2.5f, 0f, 1.36f, 6f)]
    [InlineData("stairs", 0f, 5.2f, 2f, 0f, -0.4f, 10.8f)]
    [InlineData("stairs", 0f, 14f, 24f, 0f, 0.8f, 14f)]
    [InlineData("stairs", 1.5f, 2.6f, -4f, 0f, 1.2f, 14f)]
    [InlineData("stairs, labels on the steps", 0f, 5.2f, 2f, 0f, -0.4f, 10.8f)]
    [InlineData("stairs, labels on the steps", 1.5f, 2.6f, -4f, 0f, 1.2f, 14f)]
    public void Gate_and_step_labels_lose_nothing_to_their_translucent_panel_or_the_step_under_them(
        string piece, float x, float y, float z, float lookX, float lookY, float lookZ)
    {
        using var view = new WorldLabelScene(_window);
        var camera = AddCamera(new Vector3(x, y, z), new Vector3(lookX, lookY, lookZ));
        AddSun();
        Add("Ground", Primitives.Plane(12f, 60f), new Material("Track", Color.FromRgb(0x8A8F99)), new Vector3(0f, 0f, 20f));
        var kit = new TrackObjectKit();
        var placed = piece == "gate"
            ? view.Host.Scene.Instantiate(kit.GatePanel(MathOperation.Add, toAdd: 10), new Vector3(0f, 0f, 6f), Quaternion.Identity)
            : view.Host.Scene.Instantiate(kit.Stairs(new[] { 1, 2, 3, 4, 5 }), new Vector3(0f, 0f, 10f), Quaternion.Identity);
        var labels = placed.GetComponentsInChildren<WorldLabel>();
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            if (piece.EndsWith("on the steps", StringComparison.Ordinal)) label.Transform.Position -= new Vector3(0f, 0.01f, 0f);
            var at = camera.WorldToScreenPoint(label.Anchor);
            Assert.True(at.Z > 0f && at.X > 0f && at.X < Width && at.Y > 0f && at.Y < Height, $"'{label.Text}' in view: {at}");
        }

        string name = $"labels-{piece.Replace(' ', '-').Replace(",", "")}-{x:0.#}-{y:0.#}-{z:0.#}";
        var tested = view.Frame(name + ".png");
        // The same moment with the scene's depth forgotten: the labels drawn over everything.
        var overAll = view.Frame(name + "-over-all.png", scene =>
        {
            view.World.Render(scene, Width, Height);
            SceneDepth.Reset();
        }, step: false);
        int differ = Differing(tested, overAll);
        Assert.True(differ == 0, $"pixels where the depth test hid part of a label from {piece} seen from ({x}, {y}, {z}): {differ}");
    }

    /// <summary>
    /// The game's own gate pair (each label 6 cm in front of its slab), seen from the run camera, from beside the
    /// road and from behind the pair: with the labels drawn among the translucent surfaces, each label in front of
    /// its panel is the same pixel for pixel as drawn over everything, and from behind, where the panel stands
    /// between the camera and its label, the label is seen through it (the frames differ).
    /// </summary>
    [WindowTheory]
    [InlineData(0f, 5.2f, -6.8f, 0f, -0.4f, 2f, true)]
    [InlineData(3.2f, 1.4f, 1.5f, 0f, 1.36f, 6f, true)]
    [InlineData(0.6f, 3f, 14f, 0f, 1.36f, 6f, false)]
    public void A_gate_label_drawn_among_the_panels_is_untouched_by_its_own_panel_in_front_and_tinted_from_behind(
        float x, float y, float z, float lookX, float lookY, float lookZ, bool inFront)
    {
        using var view = new WorldLabelScene(_window);
        AddCamera(new Vector3(x, y, z), new Vector3(lookX, lookY, lookZ));
        Add("Ground", Primitives.Plane(12f, 60f), new Material("Track", Color.FromRgb(0x8A8F99)), new Vector3(0f, 0f, 20f));
        var kit = new TrackObjectKit();
        view.Host.Scene.Instantiate(kit.GatePanel(MathOperation.Add, toAdd: 10), new Vector3(-1f, 0f, 6f), Quaternion.Identity);
        view.Host.Scene.Instantiate(kit.GatePanel(MathOperation.Add, toAdd: -5), new Vector3(1f, 0f, 6f), Quaternion.Identity);

        string name = $"gate-labels-among-panels-{x:0.#}-{y:0.#}-{z:0.#}";
        var overAll = view.Frame(name + "-over-all.png", scene =>
        {
            view.World.Render(scene, Width, Height);
            SceneDepth.Reset();
        });
        view.World.Labels = view.Labels;
        var among = view.Frame(name + ".png", step: false);
        int differ = Differing(among, overAll);
        if (inFront) Assert.True(differ == 0, $"pixels where a panel changed its own label in front of it, seen from ({x}, {y}, {z}): {differ}");
        else Assert.True(differ > 300, $"pixels of the labels seen through their panels from behind, from ({x}, {y}, {z}): {differ}");
    }

    /// <summary>
    /// Drawn the way the game draws a frame (the canvas's labels inside the 3D pass): a label behind a translucent
    /// gate panel is seen through it, tinted by the panel's colour; a label in front of the same panel keeps its
    /// own colour; a label under a screen panel stays hidden by it. Drawn into the fog's off-screen target as well.
    /// </summary>
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_label_behind_a_gate_panel_is_tinted_by_it_one_in_front_is_not_and_a_screen_panel_covers_both(bool throughFog)
    {
        using var view = new WorldLabelScene(_window);
        var camera = AddCamera(new Vector3(0f, 1.5f, -6f), new Vector3(0f, 1.5f, 6f));
        if (throughFog) AddFarFog(camera);
        var panelColor = new Color(0.2f, 0.75f, 1f, 0.55f);
        Add("Gate panel", Primitives.Box(new Vector3(3f, 4f, 0.1f)), new Material("Good gate", panelColor) { Transparent = true, DoubleSided = true, CastsShadows = false, Unlit = true },
            new Vector3(-1.5f, 1.5f, 2f));
        // Made nearest first, so they are drawn in the right order only when sorted by distance.
        var before = AddLabel("FRONT", new Vector3(-1.2f, 0.9f, 0f));
        var behind = AddLabel("BACK", new Vector3(-1.5f, 2.4f, 6f));
        var covered = AddLabel("UNDER", new Vector3(1.6f, 1.5f, 4f));
        var canvas = Canvas.Create("HUD");
        var sheet = RectTransform.Create("Screen panel", canvas.RectTransform);
        sheet.AnchorMin = new Vector2(0.6f, 0f);
        sheet.AnchorMax = new Vector2(1f, 1f);
        sheet.SizeDelta = Vector2.Zero;
        var sheetColor = Color.FromRgb(0x203040);
        sheet.GameObject.AddComponent<CoinTower.Engine.UI.Image>().Color = sheetColor;

        view.World.Labels = view.Labels;
        using var fog = new ScreenSpaceFogPass();
        Action<Scene, int, int> drawWorld = view.World.Render;
        var image = view.Frame(throughFog ? "label-behind-panel-fogged.png" : "label-behind-panel.png", scene => fog.Render(scene, Width, Height, drawWorld));
        Assert.Equal(throughFog, fog.Applied);
        var back = camera.WorldToScreenPoint(behind.Anchor);
        var front = camera.WorldToScreenPoint(before.Anchor);
        var under = camera.WorldToScreenPoint(covered.Anchor);
        Assert.True(under.X > Width * 0.62f, $"the covered label stands under the screen panel: {under}");
        int backPure = Count(image, Magenta, back.X - 60f, back.X + 60f, back.Y - 25f, back.Y + 25f);
        // The panel as it shows with nothing behind it but the sky, beside the label.
        var plainPanel = Pixel(image, back.X, back.Y + 60f);
        int backTinted = Count(image, plainPanel, back.X - 60f, back.X + 60f, back.Y - 25f, back.Y + 25f, near: false, tolerance: 20);
        int frontPure = Count(image, Magenta, front.X - 80f, front.X + 80f, front.Y - 35f, front.Y + 35f);
        int underPure = Count(image, Magenta, under.X - 60f, under.X + 60f, under.Y - 25f, under.Y + 25f);
        int sheetPixels = Count(image, sheetColor, under.X - 60f, under.X + 60f, under.Y - 25f, under.Y + 25f);
        Assert.True(backTinted > 150 && backPure == 0, $"the label behind the panel: {backTinted} pixels seen through the panel, {backPure} of them untinted");
        Assert.True(frontPure > 150, $"untinted pixels of the label in front of the panel: {frontPure}");
        Assert.True(underPure == 0 && sheetPixels > 5000, $"the label under the screen panel: {underPure} of its pixels over the panel, {sheetPixels} of the panel's");
    }

    private static WorldLabel AddLabel(string text, Vector3 position)
    {
        var go = new GameObject(text + " label");
        go.Transform.Position = position;
        var label = go.AddComponent<WorldLabel>();
        label.Text = text;
        label.Size = 0.6f;
        label.Bold = true;
        label.Color = Magenta;
        return label;
    }
}
