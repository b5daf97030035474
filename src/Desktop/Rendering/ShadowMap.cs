using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using Raylib_cs;

namespace CoinTower.Desktop.Rendering;

/// <summary>
/// The sun's depth picture of the casters around the camera: a square depth texture rendered from the light
/// with an orthographic box that encloses the camera's view out to the shadow distance. The box is a sphere's
/// bounding square snapped to whole texels, so shadows do not crawl as the camera moves or turns.
/// </summary>
internal sealed class ShadowMap
{
    private const int TextureLinear = 0x2601;
    private const int TextureMinFilter = 0x2801;
    private const int TextureMagFilter = 0x2800;
    private const int TextureWrapS = 0x2802;
    private const int TextureWrapT = 0x2803;
    private const int ClampToEdge = 0x812F;

    // How far behind the view box (towards the sun) casters are still caught: tall things off screen.
    private const float CasterReach = 60f;

    public ShadowMap(int size)
    {
        Size = size;
        Framebuffer = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(Framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(Framebuffer);
        Rlgl.TextureParameters(DepthTexture, TextureWrapS, ClampToEdge);
        Rlgl.TextureParameters(DepthTexture, TextureWrapT, ClampToEdge);
        Rlgl.EnableTexture(DepthTexture);
        HardwareCompare = GlInterop.EnableDepthCompare();
        Rlgl.DisableTexture();
        int filter = HardwareCompare ? TextureLinear : 0x2600;
        Rlgl.TextureParameters(DepthTexture, TextureMinFilter, filter);
        Rlgl.TextureParameters(DepthTexture, TextureMagFilter, filter);
    }

    public int Size { get; }
    public uint Framebuffer { get; }
    public uint DepthTexture { get; }

    /// <summary>False when the driver refused the depth-only framebuffer; shadows are then off.</summary>
    public bool Valid { get; }

    /// <summary>True when lookups compare depths in the sampler (soft 2x2 per lookup).</summary>
    public bool HardwareCompare { get; }

    /// <summary>World to the light's clip space (OpenGL depth -1..1), valid after <see cref="Fit"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>The light's box as a frustum (for culling casters), valid after <see cref="Fit"/>.</summary>
    public Frustum CasterFrustum { get; private set; }

    /// <summary>Places the light's box around the part of the camera's view within <paramref name="distance"/>.</summary>
    public void Fit(Camera camera, Vector3 lightDirection, float distance)
    {
        var t = camera.Transform;
        var forward = t.Forward;
        float near = camera.NearClipPlane;
        float far = MathF.Min(camera.FarClipPlane, MathF.Max(near + 1f, distance));

        // The sphere around the view slice: its centre on the view axis, reaching the far corners.
        float tanY = camera.Orthographic ? 0f : MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float tanX = tanY * camera.Aspect;
        float halfFar = camera.Orthographic ? camera.OrthographicSize : far * tanY;
        float halfFarX = camera.Orthographic ? camera.OrthographicSize * camera.Aspect : far * tanX;
        float cornerSq = halfFar * halfFar + halfFarX * halfFarX;
        // Centre depth c minimising the radius that still reaches both the near point and the far corners.
        float c = Math.Clamp((far * far + cornerSq - near * near) / (2f * (far - near)), near, far);
        float radius = MathF.Sqrt(MathF.Max((far - c) * (far - c) + cornerSq, (c - near) * (c - near)));
        var centre = t.Position + forward * c;

        var up = MathF.Abs(lightDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = MathUtil.LookRotation(lightDirection, up);
        var view = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
        var lc = Vector3.Transform(centre, view);
        float texel = 2f * radius / Size;
        lc.X = MathF.Floor(lc.X / texel) * texel;
        lc.Y = MathF.Floor(lc.Y / texel) * texel;

        float zNear = lc.Z - radius - CasterReach;
        float zFar = lc.Z + radius;
        var shift = Matrix4x4.CreateTranslation(-lc.X, -lc.Y, 0f);
        LightViewProjection = view * shift * GlProjection.Orthographic(radius, radius, zNear, zFar);
        CasterFrustum = new Frustum(view * shift * Matrix4x4.CreateOrthographicOffCenterLeftHanded(-radius, radius, -radius, radius, zNear, zFar));
    }

    public void Unload()
    {
        Rlgl.UnloadFramebuffer(Framebuffer);
        Rlgl.UnloadTexture(DepthTexture);
    }
}
