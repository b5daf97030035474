using System.Numerics;
using CoinTower.Desktop.Rendering;
using Raylib_cs;
using EngineColor = CoinTower.Engine.Color;

namespace CoinTower.Desktop.UI;

/// <summary>
/// Draws a laid-out text block in an element or label plane: a drop shadow, then an outline (the letters
/// looked up again around a circle), then the letters, each glyph a quad from the atlas that matches its size
/// on screen. The block's top-left corner and all offsets are in the plane's units, y up. An outline no wider
/// than the atlas's padding around each glyph is drawn in one pass (<see cref="OutlineShader"/>: each fragment
/// reads the whole ring of lookups and gives what the copies blended one over the other would, without drawing
/// every quad once per copy); a wider one, or one the shader cannot draw, as copies of the letters nudged
/// round the ring.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    // Rings of lookups (or copies) for outlines: more for wider outlines, so their corners stay round.
    private static readonly Vector2[][] OutlineRings = { MakeDirections(8), MakeDirections(12), MakeDirections(20), MakeDirections(32) };
    // Texels a plain glyph's quad reaches past its box: room for the filtering.
    private const float PlainMargin = 4f;
    private readonly UIFonts _fonts;
    private readonly OutlineShader _shader = new();

    public TextDrawer(UIFonts fonts) => _fonts = fonts;

    /// <summary>Whether outlines that fit the atlas padding are drawn in one pass (tests turn it off to compare).</summary>
    public bool OnePassOutlines { get; set; } = true;

    public void Dispose() => _shader.Unload();

    /// <summary>
    /// Draws <paramref name="layout"/> with its block's top-left at <paramref name="origin"/>;
    /// <paramref name="pixelsPerUnit"/> picks the atlas; <paramref name="alpha"/> multiplies every colour.
    /// </summary>
    public void Draw<TProjector>(in TProjector projector, TextLayout layout, Vector2 origin, float pixelsPerUnit, float alpha,
        float outlineWidth, EngineColor outlineColor, EngineColor shadowColor, Vector2 shadowOffset)
        where TProjector : struct, IProjector
    {
        if (layout.GlyphCount == 0 || alpha <= 0f) return;
        bool outlined = outlineWidth > 0f && outlineColor.A > 0f;
        if (outlined && OnePassOutlines && _shader.Valid && FitsPadding(layout, outlineWidth, pixelsPerUnit))
        {
            DrawInOnePass(projector, layout, origin, pixelsPerUnit, alpha, outlineWidth, outlineColor, shadowColor, shadowOffset);
            return;
        }
        if (shadowColor.A > 0f)
        {
            // The shadow of an outlined label is the shadow of its outline.
            var shadow = shadowColor with { A = shadowColor.A * alpha };
            if (outlined) Outline(projector, layout, origin + shadowOffset, pixelsPerUnit, shadow, outlineWidth);
            else Pass(projector, layout, origin + shadowOffset, pixelsPerUnit, shadow, true);
        }
        if (outlined) Outline(projector, layout, origin, pixelsPerUnit, outlineColor with { A = outlineColor.A * alpha }, outlineWidth);
        Pass(projector, layout, origin, pixelsPerUnit, new EngineColor(1f, 1f, 1f, alpha), false);
    }

    private void DrawInOnePass<TProjector>(in TProjector projector, TextLayout layout, Vector2 origin, float pixelsPerUnit, float alpha,
        float outlineWidth, EngineColor outlineColor, EngineColor shadowColor, Vector2 shadowOffset)
        where TProjector : struct, IProjector
    {
        int ring = RingFor(outlineWidth * pixelsPerUnit, out bool inner);
        var directions = OutlineRings[ring];
        _shader.Begin();
        if (shadowColor.A > 0f)
        {
            // The shadow of an outlined label is the shadow of its outline.
            _shader.Set(shadowColor with { A = shadowColor.A * alpha }, directions, inner);
            Pass(projector, layout, origin + shadowOffset, pixelsPerUnit, EngineColor.White, true, outlineWidth);
        }
        _shader.Set(outlineColor with { A = outlineColor.A * alpha }, directions, inner);
        Pass(projector, layout, origin, pixelsPerUnit, EngineColor.White, true, outlineWidth);
        OutlineShader.End();
        Pass(projector, layout, origin, pixelsPerUnit, new EngineColor(1f, 1f, 1f, alpha), false);
    }

    /// <summary>
    /// Whether every glyph's ring of lookups stays inside the atlas's empty padding around it, with a texel to
    /// spare for the filtering, so no lookup reads a neighbouring glyph.
    /// </summary>
    private bool FitsPadding(TextLayout layout, float outlineWidth, float pixelsPerUnit)
    {
        for (int i = 0; i < layout.GlyphCount; i++)
        {
            ref var glyph = ref layout.GlyphAt(i);
            var atlas = _fonts.ForPixels(glyph.Bold, glyph.Size * pixelsPerUnit);
            if (outlineWidth * atlas.PixelSize / glyph.Size > atlas.Padding - 1f) return false;
        }
        return true;
    }

    /// <summary>Which ring an outline of <paramref name="pixels"/> on screen takes, and whether a second, inner ring keeps it solid.</summary>
    private static int RingFor(float pixels, out bool inner)
    {
        // Thick outlines get a second, inner ring so they stay solid.
        inner = pixels > 2.5f;
        return pixels <= 1.5f ? 0 : pixels <= 3f ? 1 : pixels <= 6f ? 2 : 3;
    }

    private void Outline<TProjector>(in TProjector projector, TextLayout layout, Vector2 origin, float pixelsPerUnit, EngineColor color, float width)
        where TProjector : struct, IProjector
    {
        var dirs = OutlineRings[RingFor(width * pixelsPerUnit, out bool inner)];
        for (int d = 0; d < dirs.Length; d++)
        {
            Pass(projector, layout, origin + dirs[d] * width, pixelsPerUnit, color, true);
            if (inner) Pass(projector, layout, origin + dirs[d] * (width * 0.5f), pixelsPerUnit, color, true);
        }
    }

    /// <param name="outlineWidth">The outline the one-pass shader draws round each glyph (plane units), 0 for none.</param>
    private void Pass<TProjector>(in TProjector projector, TextLayout layout, Vector2 origin, float pixelsPerUnit, EngineColor color, bool flat,
        float outlineWidth = 0f)
        where TProjector : struct, IProjector
    {
        for (int i = 0; i < layout.GlyphCount; i++)
        {
            ref var glyph = ref layout.GlyphAt(i);
            ref var line = ref layout.LineAt(glyph.Line);
            var atlas = _fonts.ForPixels(glyph.Bold, glyph.Size * pixelsPerUnit);
            var rect = atlas.Rect(glyph.Index);
            if (rect.Width <= 0f || rect.Height <= 0f) continue;
            var info = atlas.Info(glyph.Index);
            float scale = glyph.Size / atlas.PixelSize;
            // Each quad reaches a little past its glyph's box for the filtering, and past its outline in one pass.
            float pad = outlineWidth > 0f ? MathF.Min(atlas.Padding, MathF.Ceiling(outlineWidth / scale + 1.5f)) : MathF.Min(atlas.Padding, PlainMargin);
            // Glyph box in text space (y down from the block's top): raylib's offsets are from the line's ascender.
            float left = line.Offset + glyph.X + (info.OffsetX - pad) * scale;
            float lineTop = line.Baseline - glyph.Size * _fonts.AscentRatio;
            float top = lineTop + (info.OffsetY - pad) * scale;
            float width = (rect.Width + 2f * pad) * scale;
            float height = (rect.Height + 2f * pad) * scale;
            var tl = projector.Project(new Vector2(origin.X + left, origin.Y - top));
            var tr = projector.Project(new Vector2(origin.X + left + width, origin.Y - top));
            var br = projector.Project(new Vector2(origin.X + left + width, origin.Y - top - height));
            var bl = projector.Project(new Vector2(origin.X + left, origin.Y - top - height));
            float u0 = (rect.X - pad) / atlas.TextureWidth;
            float v0 = (rect.Y - pad) / atlas.TextureHeight;
            float u1 = (rect.X + rect.Width + pad) / atlas.TextureWidth;
            float v1 = (rect.Y + rect.Height + pad) / atlas.TextureHeight;
            var c = flat ? color : glyph.Color with { A = glyph.Color.A * color.A };
            // The shader reads the outline's width in this atlas's texels from the vertex normal, as y over x:
            // raylib makes every normal unit length.
            if (outlineWidth > 0f) Rlgl.Normal3f(1f, outlineWidth / scale, 0f);
            ShapeDrawer.Quad(atlas.TextureId, tl, tr, br, bl, u0, v0, u1, v1, c);
        }
    }

    private static Vector2[] MakeDirections(int count)
    {
        var dirs = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.PI * 2f / count;
            dirs[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return dirs;
    }
}
