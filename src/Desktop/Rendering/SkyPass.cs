using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using Raylib_cs;
using Color = CoinTower.Engine.Color;

namespace CoinTower.Desktop.Rendering;

/// <summary>
/// The sky behind everything: a full-screen gradient from the horizon colour up to the top colour, worked
/// out per pixel from the camera's view direction so the horizon sits where the world's horizon is, with a
/// soft glow around the sun.
/// </summary>
internal sealed class SkyPass
{
    private readonly ShaderProgram _shader = new(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
    private readonly int _resolution, _forward, _right, _up, _tanHalf, _top, _horizon, _sunDir, _sunColor;

    public SkyPass()
    {
        _resolution = _shader.Location("resolution");
        _forward = _shader.Location("camForward");
        _right = _shader.Location("camRight");
        _up = _shader.Location("camUp");
        _tanHalf = _shader.Location("tanHalf");
        _top = _shader.Location("skyTop");
        _horizon = _shader.Location("skyHorizon");
        _sunDir = _shader.Location("sunDir");
        _sunColor = _shader.Location("sunColor");
    }

    public void Draw(Camera camera, int width, int height, Vector3 lightDirection, Light? light)
    {
        if (!_shader.Valid) return;
        var rotation = camera.Transform.Rotation;
        float tanY = camera.Orthographic ? 0f : MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float aspect = (float)width / Math.Max(1, height);
        var sun = light is null ? Color.White : light.Color * MathF.Min(1f, light.Intensity);

        Raylib.BeginShaderMode(_shader.Shader);
        ShaderProgram.SetVector(_resolution, new Vector2(width, height));
        ShaderProgram.SetVector(_forward, Vector3.Transform(Vector3.UnitZ, rotation));
        ShaderProgram.SetVector(_right, Vector3.Transform(Vector3.UnitX, rotation));
        ShaderProgram.SetVector(_up, Vector3.Transform(Vector3.UnitY, rotation));
        ShaderProgram.SetVector(_tanHalf, new Vector2(tanY * aspect, tanY));
        ShaderProgram.SetVector(_top, Rgb(RenderSettings.SkyTopColor));
        ShaderProgram.SetVector(_horizon, Rgb(RenderSettings.SkyHorizonColor));
        ShaderProgram.SetVector(_sunDir, -lightDirection);
        ShaderProgram.SetVector(_sunColor, Rgb(sun));
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Unload() => _shader.Unload();

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
