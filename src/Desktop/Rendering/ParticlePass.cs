/*
 * Draws a scene's live particles over the finished world by feeding quads to raylib's
 * immediate-mode batch. Draw swaps in the camera's matrices and its own depth and culling state,
 * derives the camera's axes once, then hands each system to DrawSystem, which emits four Corner
 * calls per particle. Batched quads take the matrices in force when the batch is flushed, so
 * flushes bracket the matrix changes. The dot texture made in the constructor lives until Unload.
 */
using System.Numerics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using Raylib_cs;
using Color = CoinTower.Engine.Color;

namespace CoinTower.Desktop.Rendering;

/// <summary>
/// Particles as squares that face the camera, turned by each particle's rotation, textured with a soft
/// round dot unless their material names a texture, tinted by the particle colour times the material
/// colour. Depth-tested against the world but not written, so they never hide each other; alpha-blended
/// systems first, then additive ones. Drawn through raylib's batch, which packs them into few draw calls.
/// </summary>
internal sealed class ParticlePass
{
    private readonly TextureCache _textures;
    private readonly Texture2D _dot;

    public ParticlePass(TextureCache textures)
    {
        _textures = textures;
        // White at both ends, with only alpha fading, so the tint alone decides the colour right
        // out to the edge.
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>Draws every live particle of the scene; returns how many were drawn.</summary>
    public int Draw(Scene scene, Camera camera, in Matrix4x4 view, in Matrix4x4 projection)
    {
        var systems = scene.Registry<ParticleSystem>();
        if (systems.Count == 0) return 0;

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        // System.Numerics matrices are for row vectors while raylib's are for column vectors,
        // hence the transposes.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        var rotation = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var eye = camera.Transform.Position;
        float near = camera.NearClipPlane;
        int drawn = 0;

        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            bool begun = false;
            for (int i = 0; i < systems.Count; i++)
            {
                var system = systems[i];
                if (system.Additive != additive || system.ParticleCount == 0) continue;
                // The blend mode is set only once a system of this kind has particles, so an empty
                // pass changes no state.
                if (!begun)
                {
                    Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                    begun = true;
                }
                drawn += DrawSystem(system, right, up, forward, eye, near);
            }
            if (begun) Raylib.EndBlendMode();
        }

        // Flushed before the restore, or the last quads would be drawn with the saved matrices.
        // The depth test stays on for the caller.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return drawn;
    }

    private int DrawSystem(ParticleSystem system, Vector3 right, Vector3 up, Vector3 forward, Vector3 eye, float near)
    {
        var material = system.Material;
        uint texture = material?.TextureName is { } name ? _textures.IdFor(name) : _dot.Id;
        var tint = material?.Color ?? Color.White;
        var particles = system.Particles;
        int drawn = 0;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var centre = system.ToWorld(p.Position);
            // Depth along the view axis, negative behind the camera: with a near plane of 0.3, a
            // centre 0.2 ahead is skipped whole.
            if (Vector3.Dot(centre - eye, forward) < near) continue;
            float half = p.Size * 0.5f;
            if (half <= 0f) continue;
            float angle = p.Rotation * Engine.MathUtil.Deg2Rad;
            float c = MathF.Cos(angle), s = MathF.Sin(angle);
            // Half-edges of the square turned in the camera plane. At 90 degrees c is 0 and s is
            // 1, so r becomes up * half and u becomes -right * half.
            var r = (right * c + up * s) * half;
            var u = (up * c - right * s) * half;
            var colour = p.Color * tint;
            Rlgl.Color4ub(Color.ToByte(colour.R), Color.ToByte(colour.G), Color.ToByte(colour.B), Color.ToByte(colour.A));
            Corner(centre - r + u, 0f, 0f);
            Corner(centre - r - u, 0f, 1f);
            Corner(centre + r - u, 1f, 1f);
            Corner(centre + r + u, 1f, 0f);
            drawn++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return drawn;
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        // The texture coordinate goes first because Vertex3f stores the current coordinate and
        // colour with the vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Frees only the dot; the texture cache belongs to the renderer that passed it in.
    /// </summary>
    public void Unload() => Raylib.UnloadTexture(_dot);
}
