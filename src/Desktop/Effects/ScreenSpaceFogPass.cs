using System.Numerics;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Camera;
using Raylib_cs;
using Camera = CoinTower.Engine.Rendering.Camera;
using Material = CoinTower.Engine.Rendering.Material;

namespace CoinTower.Desktop.Effects;

/// <summary>
/// The full-screen fog of <see cref="ScreenSpaceFog"/>: when the scene's main camera carries an enabled fog
/// with a material and renders its depth (<see cref="DepthTextureMode.Depth"/>, which
/// <see cref="CameraTurnOnDepth"/> asks for), the scene is drawn into an off-screen colour and depth target
/// and then copied to the current framebuffer through the fog shader, which blends each pixel towards the
/// fog colour by its view depth: nothing before "_FogStart", the colour's alpha from "_FogEnd" on (world
/// units; the end defaults to the far clip). The colour is "_FogColor", or the material's base colour
/// without one. Pixels at the far plane (the sky) keep their colour unless "_FogSky" is 1. Otherwise the
/// scene is drawn straight to the framebuffer, as if the pass were not there. Owns its GPU objects;
/// <see cref="Dispose"/> frees them.
/// </summary>
internal sealed class ScreenSpaceFogPass : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D sceneDepth;
        uniform vec4 fogColor;
        uniform vec4 fogRange;   // start, end, fog the sky (0/1), unused
        uniform vec4 clipPlanes; // near, far, orthographic (0/1), unused
        out vec4 finalColor;

        float ViewDepth(float windowDepth)
        {
            float near = clipPlanes.x;
            float far = clipPlanes.y;
            if (clipPlanes.z > 0.5) return near + windowDepth * (far - near);
            float ndc = windowDepth * 2.0 - 1.0;
            return 2.0 * near * far / (far + near - ndc * (far - near));
        }

        void main()
        {
            vec4 scene = texture(texture0, fragTexCoord);
            float windowDepth = texture(sceneDepth, fragTexCoord).r;
            float amount = 0.0;
            if (windowDepth < 0.999999 || fogRange.z > 0.5)
            {
                float depth = ViewDepth(windowDepth);
                float span = fogRange.y - fogRange.x;
                amount = span > 1e-5 ? clamp((depth - fogRange.x) / span, 0.0, 1.0) : step(fogRange.x, depth);
            }
            finalColor = vec4(mix(scene.rgb, fogColor.rgb, amount * fogColor.a), 1.0);
        }
        """;

    private static readonly int FogColorId = ShaderProperty.ToId(ScreenSpaceFog.FogColorProperty);
    private static readonly int FogStartId = ShaderProperty.ToId(ScreenSpaceFog.FogStartProperty);
    private static readonly int FogEndId = ShaderProperty.ToId(ScreenSpaceFog.FogEndProperty);
    private static readonly int FogSkyId = ShaderProperty.ToId("_FogSky");

    private Shader _shader;
    private bool _shaderTried;
    private bool _shaderValid;
    private int _depthLocation;
    private int _colorLocation;
    private int _rangeLocation;
    private int _clipLocation;

    private RenderTexture2D _target;
    private bool _targetValid;
    private bool _targetFailed;

    private ScreenSpaceFog? _warnedNoDepth;

    /// <summary>Whether the last <see cref="Render"/> drew through the fog.</summary>
    public bool Applied { get; private set; }

    /// <summary>
    /// Draws the scene with <paramref name="drawScene"/> (which draws into whatever framebuffer is current, at
    /// <paramref name="width"/> x <paramref name="height"/> pixels) and, when the main camera has fog, through
    /// the fog onto the framebuffer that was current. Pass a delegate made once, not per frame.
    /// </summary>
    public void Render(Scene scene, int width, int height, Action<Scene, int, int> drawScene)
    {
        Applied = false;
        var camera = Camera.Main;
        var fog = camera is null ? null : ScreenSpaceFog.For(camera);
        if (fog is null || camera is null || !Ready(fog, camera, width, height))
        {
            drawScene(scene, width, height);
            return;
        }

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        drawScene(scene, width, height);
        Raylib.EndTextureMode();

        Composite(fog.fogMaterial!, camera, width, height);
        Applied = true;
    }

    private bool Ready(ScreenSpaceFog fog, Camera camera, int width, int height)
    {
        if ((camera.DepthTextureMode & DepthTextureMode.Depth) == 0)
        {
            if (_warnedNoDepth != fog)
            {
                _warnedNoDepth = fog;
                Log.Warning($"ScreenSpaceFog on '{camera.GameObject.Name}' draws no fog: the camera renders no depth texture (add CameraTurnOnDepth).");
            }
            return false;
        }
        return EnsureShader() && EnsureTarget(width, height);
    }

    private bool EnsureShader()
    {
        if (_shaderTried) return _shaderValid;
        _shaderTried = true;
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _shaderValid = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_shaderValid)
        {
            Log.Warning("The screen-space fog shader did not compile; drawing without fog.");
            return false;
        }
        _depthLocation = Raylib.GetShaderLocation(_shader, "sceneDepth");
        _colorLocation = Raylib.GetShaderLocation(_shader, "fogColor");
        _rangeLocation = Raylib.GetShaderLocation(_shader, "fogRange");
        _clipLocation = Raylib.GetShaderLocation(_shader, "clipPlanes");
        return true;
    }

    private bool EnsureTarget(int width, int height)
    {
        if (_targetFailed) return false;
        if (_targetValid && _target.Texture.Width == width && _target.Texture.Height == height) return true;
        UnloadTarget();

        uint framebuffer = Rlgl.LoadFramebuffer();
        unsafe
        {
            uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            uint depth = Rlgl.LoadTextureDepth(width, height, false);
            Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            _target = new RenderTexture2D
            {
                Id = framebuffer,
                Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                // raylib marks its own depth textures with format 19 (24-bit depth), outside the colour formats.
                Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 },
            };
        }
        _targetValid = true;
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            Log.Warning("The screen-space fog's colour and depth framebuffer is not supported here; drawing without fog.");
            UnloadTarget();
            _targetFailed = true;
            return false;
        }
        return true;
    }

    private void Composite(Material material, Camera camera, int width, int height)
    {
        var color = material.HasProperty(FogColorId) ? material.GetColor(FogColorId) : material.Color;
        float start = material.GetFloat(FogStartId);
        float end = material.HasProperty(FogEndId) ? material.GetFloat(FogEndId) : camera.FarClipPlane;
        float sky = material.GetFloat(FogSkyId) > 0.5f ? 1f : 0f;

        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _colorLocation, new Vector4(color.R, color.G, color.B, color.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _rangeLocation, new Vector4(start, end, sky, 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _clipLocation, new Vector4(camera.NearClipPlane, camera.FarClipPlane, camera.Orthographic ? 1f : 0f, 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValueTexture(_shader, _depthLocation, _target.Depth);
        // Render targets are stored bottom row first: a negative source height flips them upright.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    private void UnloadTarget()
    {
        if (!_targetValid) return;
        // Unloading the framebuffer also frees the depth texture attached to it; the colour texture is ours.
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Texture.Id);
        _target = default;
        _targetValid = false;
    }

    public void Dispose()
    {
        UnloadTarget();
        if (_shaderValid) Raylib.UnloadShader(_shader);
        _shaderValid = false;
        _shaderTried = false;
    }
}
