/*
 * Paints one frame of editor graphics from the state an EditorSession exposes, changing nothing in
 * it. Draw goes from back to front: world lines, markers, the selection box, then the panel
 * widgets, so later items cover earlier ones. World positions go through the session's camera and
 * are flipped to a top-left origin, while the box and widgets are used as they come. The font is
 * chosen once in the constructor, which needs an open raylib window, and Unload must run before
 * that window closes.
 */
using System.Numerics;
using CoinTower.Editor.View;
using Raylib_cs;
using EngineColor = CoinTower.Engine.Color;

namespace CoinTower.Desktop.Editor;

/// <summary>
/// Draws the editor's authoring overlay (centre line, waypoints, item bounds, the best route, problem marks) over
/// the world and its panels over everything, in raylib's 2D (origin top-left), with the game's Inter font when it
/// loads. Owns the font it loads; <see cref="Unload"/> frees it.
/// </summary>
internal sealed class EditorOverlay
{
    private const float TextSize = 17f;
    private readonly Font _font;
    /// <summary>
    /// Tells a font loaded here, which Unload must free, from raylib's built-in one, which raylib
    /// manages itself.
    /// </summary>
    private readonly bool _ownFont;

    public EditorOverlay()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "Inter-Bold.otf");
        if (File.Exists(path))
        {
            // Printable ASCII without '|', whose glyph is taller than a line and would spill into the atlas's next row, and the ellipsis.
            var codepoints = Enumerable.Range(32, 95).Where(c => c != '|').Append(0x2026).ToArray();
            // Loaded at 34, twice TextSize, so glyphs are halved when drawn and the bilinear
            // filter smooths them. The atlas holds just the listed characters.
            _font = Raylib.LoadFontEx(path, 34, codepoints, codepoints.Length);
            _ownFont = _font.Texture.Id != 0;
            if (_ownFont) Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }
        // Covers both a missing file and a load that gave no texture.
        if (!_ownFont) _font = Raylib.GetFontDefault();
    }

    public void Draw(EditorSession session, int height)
    {
        var camera = session.Camera;
        // Without a camera the world marks are skipped, but the box and panels are still drawn.
        if (camera is not null)
        {
            foreach (var line in session.Lines)
            {
                var a = camera.WorldToScreenPoint(line.From);
                var b = camera.WorldToScreenPoint(line.To);
                // Z is the distance in front of the camera; points behind it or almost at it do
                // not project usefully. The line is dropped whole, not clipped: ends at 0.1 and 30
                // draw nothing.
                if (a.Z <= 0.2f || b.Z <= 0.2f) continue;
                // WorldToScreenPoint measures y from the bottom, raylib from the top: with height
                // 900, y 700 is drawn at 200.
                Raylib.DrawLineEx(new Vector2(a.X, height - a.Y), new Vector2(b.X, height - b.Y), 2f, ToRaylib(line.Color));
            }
            foreach (var marker in session.Markers)
            {
                var p = camera.WorldToScreenPoint(marker.At);
                if (p.Z <= 0.2f) continue;
                var at = new Vector2(p.X, height - p.Y);
                // A dark disc 1.5 pixels larger goes first, leaving a rim around the coloured one.
                Raylib.DrawCircleV(at, marker.Radius + 1.5f, new Raylib_cs.Color(20, 20, 20, 200));
                Raylib.DrawCircleV(at, marker.Radius, ToRaylib(marker.Color));
                if (marker.Label is { } label) Text(label, at + new Vector2(marker.Radius + 3f, -TextSize * 0.5f), ToRaylib(marker.Color), shadow: true);
            }
        }
        if (session.SelectionBox is { } box)
        {
            // The drag may run in any direction: from (300, 200) to (100, 260) gives corner (100,
            // 200) and size 200 by 60.
            var min = Vector2.Min(box.From, box.To);
            var size = Vector2.Abs(box.To - box.From);
            var rect = new Rectangle(min.X, min.Y, size.X, size.Y);
            Raylib.DrawRectangleRec(rect, new Raylib_cs.Color(255, 140, 30, 40));
            Raylib.DrawRectangleLinesEx(rect, 1.5f, new Raylib_cs.Color(255, 140, 30, 255));
        }
        // List order is paint order, so a panel has to come before the widgets that lie on it.
        foreach (var widget in session.Widgets) Widget(widget);
        // Submits raylib's queued shapes now, so they are in the framebuffer when EditorLoop saves
        // a screenshot before EndDrawing.
        Rlgl.DrawRenderBatchActive();
    }

    private void Widget(PanelWidget w)
    {
        var rect = new Rectangle(w.X, w.Y, w.Width, w.Height);
        // Insets text 6 pixels and centres it vertically: a widget at y 100 with height 28 gets
        // text at 105.5.
        var at = new Vector2(w.X + 6f, w.Y + (w.Height - TextSize) * 0.5f);
        switch (w.Style)
        {
            case WidgetStyle.Panel:
                Raylib.DrawRectangleRec(rect, new Raylib_cs.Color(18, 24, 34, 215));
                if (w.Text.Length > 0) Text(w.Text, at, Raylib_cs.Color.White);
                break;
            case WidgetStyle.Heading:
                Text(w.Text, at, new Raylib_cs.Color(255, 214, 90, 255));
                break;
            case WidgetStyle.Label:
                Text(w.Text, at, new Raylib_cs.Color(225, 230, 240, 255));
                break;
            case WidgetStyle.Problem:
                Text(w.Text, at, new Raylib_cs.Color(255, 110, 100, 255));
                break;
            case WidgetStyle.Good:
                Text(w.Text, at, new Raylib_cs.Color(120, 235, 130, 255));
                break;
            case WidgetStyle.Field:
                Raylib.DrawRectangleRec(rect, new Raylib_cs.Color(250, 250, 250, 255));
                Text(w.Text, at, new Raylib_cs.Color(10, 10, 10, 255));
                break;
            // Any style without a case above is drawn as a button; only ButtonOn gets the
            // highlighted colours. The caption is centred by its measured width, so one that is
            // too wide spills equally over both sides.
            default:
                bool on = w.Style == WidgetStyle.ButtonOn;
                Raylib.DrawRectangleRounded(rect, 0.25f, 4, on ? new Raylib_cs.Color(255, 150, 40, 255) : new Raylib_cs.Color(58, 72, 96, 255));
                var size = Raylib.MeasureTextEx(_font, w.Text, TextSize, 0f);
                Text(w.Text, new Vector2(w.X + (w.Width - size.X) * 0.5f, at.Y), on ? new Raylib_cs.Color(20, 20, 20, 255) : Raylib_cs.Color.White);
                break;
        }
    }

    private void Text(string text, Vector2 at, Raylib_cs.Color color, bool shadow = false)
    {
        if (shadow) Raylib.DrawTextEx(_font, text, at + new Vector2(1f, 1f), TextSize, 0f, new Raylib_cs.Color(0, 0, 0, 200));
        Raylib.DrawTextEx(_font, text, at, TextSize, 0f, color);
    }

    public void Unload()
    {
        if (_ownFont) Raylib.UnloadFont(_font);
    }

    private static Raylib_cs.Color ToRaylib(EngineColor c)
        => new(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));
}
