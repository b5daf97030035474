using System.Numerics;
using CoinTower.Desktop.Rendering;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using Raylib_cs;
using EngineColor = CoinTower.Engine.Color;
using Image = CoinTower.Engine.UI.Image;

namespace CoinTower.Desktop.UI;

/// <summary>
/// Draws a scene's world labels and canvases over the 3D picture, with raylib, between the 3D pass and the
/// end of the frame: world labels first (far to near, projected through the camera), then every canvas in
/// draw order. When this frame's scene was drawn into the current framebuffer (<see cref="SceneDepth"/>),
/// world labels are depth-tested against it, so walls, the runner and the coin column hide the labels behind
/// them; they write no depth, so they never hide each other or the canvas. Otherwise (a scene drawn through
/// an off-screen target, or no scene) they are drawn over everything. A scene renderer given this renderer as
/// its <see cref="IWorldLabelPass"/> draws the world labels itself, among its translucent surfaces, and they
/// are then not drawn again over the world. The canvas is never depth-tested. Lays
/// the canvases out again for the current <see cref="Screen"/> size first, so a resized window is drawn laid
/// out for its new size. The keyboard and pad focus is drawn as a ring round the focused element, over it.
/// Owns the font and texture GPU resources; dispose to free them.
/// </summary>
public sealed class UIRenderer : IDisposable, IWorldLabelPass
{
    private readonly UIFonts _fonts;
    private readonly UITextures _textures;
    private readonly TextLayout _layout;
    private readonly TextDrawer _text;
    private readonly ShapeDrawer _shapes = new();
    /// <summary>This frame's world labels to draw, farthest first, by squared distance from the camera.</summary>
    private readonly List<(float Distance, WorldLabel Label)> _worldLabels = new(32);
    private LabelCamera _labelCamera;
    private int _nextLabel;
    private bool _labelsInScene;

    /// <summary>The focus ring: a bright band, in canvas units out from the element's edge, with a dark rim outside it for any background.</summary>
    private const float FocusGap = 6f, FocusWidth = 7f, FocusRimWidth = 3f;
    private static readonly EngineColor FocusColor = new(1f, 0.86f, 0.2f);
    private static readonly EngineColor FocusRimColor = new(0.08f, 0.1f, 0.2f, 0.9f);

    /// <summary>Loads the fonts (the window must be open).</summary>
    public UIRenderer(string? fontFolder = null, string? textureFolder = null)
    {
        _fonts = new UIFonts(fontFolder ?? UIFonts.DefaultFolder);
        _textures = new UITextures(textureFolder ?? UITextures.DefaultFolder);
        _layout = new TextLayout(_fonts);
        _text = new TextDrawer(_fonts);
    }

    /// <summary>Whether label outlines are drawn in one pass with their letters (on unless a test compares the two ways).</summary>
    internal bool OnePassOutlines
    {
        get => _text.OnePassOutlines;
        set => _text.OnePassOutlines = value;
    }

    /// <summary>Draws the scene's world labels, seen through its main camera, and its canvases.</summary>
    public void Draw(Scene scene) => Draw(scene, LabelCamera.MainOf(scene));

    /// <summary>
    /// Draws the scene's world labels (when a camera is given) and canvases. Call after the 3D pass, before
    /// EndDrawing; the camera is the one the 3D pass drew through, since labels are depth-tested against its picture.
    /// </summary>
    public void Draw(Scene scene, LabelCamera? camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            if (camera is { } view && !_labelsInScene) DrawWorldLabels(scene, view, SceneDepth.IsIn(Rlgl.GetActiveFramebuffer()));
            _labelsInScene = false;
            DrawCanvases(scene);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.SetTexture(0);
            Rlgl.DisableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawCanvases(Scene scene)
    {
        var tree = scene.UI.Tree;
        tree.Refresh();
        float screenHeight = Screen.Height;
        var focused = scene.UI.FocusShown ? scene.UI.Focused : null;
        int focusedAt = -1;
        for (int i = 0; i < tree.Count; i++)
        {
            var element = tree[i];
            if (focused is not null && ReferenceEquals(element.Rect.GameObject, focused.GameObject)) focusedAt = i;
            if (element.Graphic is not { } graphic || element.Alpha <= 0f) continue;
            var projector = new CanvasProjector(element.DrawMatrix, screenHeight);
            var tint = graphic.Tint;
            switch (graphic)
            {
                case Image image:
                    DrawImage(projector, element.Rect.Rect, image, tint, element.Alpha);
                    break;
                case Label label:
                    DrawLabel(projector, element.Rect.Rect, label, tint, element.Alpha);
                    break;
            }
        }
        if (focusedAt >= 0) DrawFocusRing(tree[focusedAt], screenHeight);
    }

    private void DrawFocusRing(in UIElement element, float screenHeight)
    {
        var projector = new CanvasProjector(element.DrawMatrix, screenHeight);
        float ppu = projector.PixelsPerUnit;
        if (ppu <= 0f) return;
        var box = element.Rect.Rect;
        var image = element.Graphic as Image;
        var shape = image?.Shape ?? ImageShape.RoundedRectangle;
        float radius = image?.CornerRadius ?? 0f;
        // At least two pixels wide however small the canvas is drawn.
        float scale = MathF.Max(1f, 2f / (FocusWidth * ppu));
        var outline = ShapeDrawer.Plan(shape, box, radius, ppu);
        float feather = 1f / ppu;
        // A ring's grow is its outer edge.
        _shapes.Ring(projector, outline, (FocusGap + FocusWidth) * scale, FocusWidth * scale, feather, FocusColor);
        _shapes.Ring(projector, outline, (FocusGap + FocusWidth + FocusRimWidth) * scale, FocusRimWidth * scale, feather, FocusRimColor);
    }

    private void DrawImage(in CanvasProjector projector, UIRect box, Image image, EngineColor tint, float alpha)
    {
        float ppu = projector.PixelsPerUnit;
        if (ppu <= 0f || box.Width <= 0f || box.Height <= 0f) return;
        float feather = 1f / ppu;
        var color = Multiply(image.Color * tint, alpha);
        var topColor = image.GradientTop is { } top ? Multiply(top * tint, alpha) : color;
        var shown = image.FilledRect(box);

        if (image.ShadowColor.A > 0f)
        {
            var shadowBox = new UIRect(box.X + image.ShadowOffset.X, box.Y + image.ShadowOffset.Y, box.Width, box.Height);
            var shadow = ShapeDrawer.Plan(image.Shape, shadowBox, image.CornerRadius, ppu);
            var shadowColor = Multiply(image.ShadowColor, alpha);
            _shapes.Fill(projector, shadow, 0f, MathF.Max(feather, image.ShadowSoftness), shadowColor, shadowColor);
        }

        if (image.TextureName is { } name && _textures.Get(name) is { } texture)
        {
            float u0 = (shown.X - box.X) / box.Width, u1 = (shown.XMax - box.X) / box.Width;
            float v0 = (box.YMax - shown.YMax) / box.Height, v1 = (box.YMax - shown.Y) / box.Height;
            ShapeDrawer.TexturedBox(projector, shown, texture.Id, u0, v0, u1, v1, color);
            return;
        }
        if (shown.Width <= 0f || shown.Height <= 0f) return;

        var outline = ShapeDrawer.Plan(image.Shape, shown, image.CornerRadius, ppu);
        float width = MathF.Min(image.OutlineWidth, MathF.Min(shown.Width, shown.Height) * 0.5f);
        if (color.A > 0f || topColor.A > 0f) _shapes.Fill(projector, outline, -width, feather, color, topColor);
        if (width > 0f) _shapes.Ring(projector, outline, 0f, width, feather, Multiply(image.OutlineColor * tint, alpha));
    }

    private void DrawLabel(in CanvasProjector projector, UIRect box, Label label, EngineColor tint, float alpha)
    {
        float ppu = projector.PixelsPerUnit;
        if (ppu <= 0f || label.FontSize <= 0f) return;
        var runs = label.Runs;
        var alignment = label.Alignment;
        _layout.Build(runs, label.FontSize, label.Color * tint, label.Wrap ? box.Width : 0f, box.Width, alignment.Horizontal(), label.LineSpacing);
        float top = box.YMax - (box.Height - _layout.Height) * (1f - alignment.Vertical());
        _text.Draw(projector, _layout, new Vector2(box.X, top), ppu, alpha, label.OutlineWidth, label.OutlineColor, label.ShadowColor, label.ShadowOffset);
    }

    bool IWorldLabelPass.Begin(Scene scene)
    {
        _worldLabels.Clear();
        _nextLabel = 0;
        if (LabelCamera.MainOf(scene) is not { } camera) return false;
        // From here on this frame's labels belong to the scene's pass: the canvas pass does not draw them again.
        _labelsInScene = true;
        _labelCamera = camera;
        CollectWorldLabels(scene, camera);
        return _worldLabels.Count > 0;
    }

    bool IWorldLabelPass.DrawFartherThan(float distanceSquared)
    {
        if (_nextLabel >= _worldLabels.Count || _worldLabels[_nextLabel].Distance <= distanceSquared) return false;
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        DrawLabelsFartherThan(distanceSquared, depthTested: true);
        return true;
    }

    private void DrawWorldLabels(Scene scene, in LabelCamera camera, bool depthTested)
    {
        CollectWorldLabels(scene, camera);
        if (_worldLabels.Count == 0) return;
        if (depthTested)
        {
            // Tested against the scene but not written: labels never hide each other, and the canvas ignores depth.
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
        }
        _labelCamera = camera;
        _nextLabel = 0;
        DrawLabelsFartherThan(float.NegativeInfinity, depthTested);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Draws the collected labels from the next one on while they are farther than <paramref name="distanceSquared"/>
    /// from the camera, then the batch: the depth state applies when the batch is drawn, so it is drawn before the
    /// caller changes that state.
    /// </summary>
    private void DrawLabelsFartherThan(float distanceSquared, bool depthTested)
    {
        float width = Screen.Width, height = Screen.Height;
        while (_nextLabel < _worldLabels.Count && _worldLabels[_nextLabel].Distance > distanceSquared)
            DrawWorldLabel(_worldLabels[_nextLabel++].Label, _labelCamera, width, height, depthTested);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The labels in front of the camera, farthest first, so nearer labels cover them (the order the scene's translucent surfaces are drawn in).</summary>
    private void CollectWorldLabels(Scene scene, in LabelCamera camera)
    {
        _worldLabels.Clear();
        var labels = scene.Registry<WorldLabel>();
        var forward = camera.Forward;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            float depth = Vector3.Dot(label.Anchor - camera.Position, forward);
            if (depth <= camera.NearClip || label.Color.A <= 0f || label.Size <= 0f) continue;
            _worldLabels.Add((Vector3.DistanceSquared(label.Anchor, camera.Position), label));
        }
        // Insertion sort: few labels, and no allocation.
        for (int i = 1; i < _worldLabels.Count; i++)
        {
            var item = _worldLabels[i];
            int j = i - 1;
            while (j >= 0 && _worldLabels[j].Distance < item.Distance)
            {
                _worldLabels[j + 1] = _worldLabels[j];
                j--;
            }
            _worldLabels[j + 1] = item;
        }
    }

    private void DrawWorldLabel(WorldLabel label, in LabelCamera camera, float width, float height, bool depthTested)
    {
        var transform = label.Transform;
        var scale = transform.LossyScale;
        Vector3 right, up;
        if (label.FaceCamera)
        {
            right = camera.Right * scale.X;
            up = camera.Up * scale.Y;
        }
        else
        {
            (right, up) = ReadableAxes(transform.Right * scale.X, transform.Up * scale.Y, camera.Right, camera.Up);
        }
        var anchor = label.Anchor;
        var projector = new WorldProjector(anchor, right, up, camera.ViewProjection, camera.Forward, width, height, depthTested);
        float ppu = Vector2.Distance(Flat(projector.Project(Vector2.Zero)), Flat(projector.Project(new Vector2(0f, 1f))));
        if (ppu * label.Size < 2f) return;

        var alignment = label.Alignment;
        _layout.Build(label.Runs, label.Size, label.Color, 0f, 0f, alignment.Horizontal(), label.LineSpacing);
        var origin = new Vector2(-_layout.Width * alignment.Horizontal(), _layout.Height * (1f - alignment.Vertical()));
        if (ReachesNearPlane(anchor, right, up, origin, new Vector2(_layout.Width, _layout.Height), label.Size * NearMargin + label.OutlineWidth, camera)) return;
        _text.Draw(projector, _layout, origin, ppu, 1f, label.OutlineWidth, label.OutlineColor, EngineColor.Clear, Vector2.Zero);
    }

    /// <summary>How far past its text box, in font sizes, a label's letters and their padding may reach.</summary>
    private const float NearMargin = 0.25f;

    /// <summary>
    /// Whether any corner of a label's text box (its top-left <paramref name="topLeft"/> and <paramref name="size"/>
    /// in plane units, y up), grown by <paramref name="margin"/>, is nearer the camera than its near plane. Such a
    /// label reaches to or behind the camera (a step's label passing under a camera that swoops over the stairs),
    /// and is not drawn: its letters are laid out in pixels, and a corner behind the camera would land on the far
    /// side of the screen and smear the glyph between across it.
    /// </summary>
    internal static bool ReachesNearPlane(Vector3 anchor, Vector3 right, Vector3 up, Vector2 topLeft, Vector2 size, float margin, in LabelCamera camera)
    {
        var forward = camera.Forward;
        // The box's centre and how far each of its axes moves a point along the view: the nearest corner is the
        // centre minus both reaches.
        var centre = anchor + right * (topLeft.X + size.X * 0.5f) + up * (topLeft.Y - size.Y * 0.5f);
        float reach = MathF.Abs(Vector3.Dot(right, forward)) * (size.X * 0.5f + margin) + MathF.Abs(Vector3.Dot(up, forward)) * (size.Y * 0.5f + margin);
        return Vector3.Dot(centre - camera.Position, forward) - reach <= camera.NearClip;
    }

    /// <summary>
    /// The text axes of a sign that reads from wherever it is seen: a label lying on a stair step turns
    /// upright for a camera at the top of the stairs (half a turn in its own plane), and one seen from in
    /// front of its face (a camera looking back along the track at a gate) is drawn the other way round, so
    /// its text is never upside down and never mirrored.
    /// </summary>
    internal static (Vector3 Right, Vector3 Up) ReadableAxes(Vector3 right, Vector3 up, Vector3 cameraRight, Vector3 cameraUp)
    {
        if (Vector3.Dot(up, cameraUp) < 0f)
        {
            up = -up;
            right = -right;
        }
        if (Vector3.Dot(right, cameraRight) < 0f) right = -right;
        return (right, up);
    }

    private static EngineColor Multiply(EngineColor color, float alpha) => color with { A = color.A * alpha };

    private static Vector2 Flat(Vector3 screen) => new(screen.X, screen.Y);

    public void Dispose()
    {
        _text.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
    }
}
