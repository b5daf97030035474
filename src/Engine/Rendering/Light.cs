using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Rendering;

/// <summary>
/// The sun: a directional light shining along this object's +Z, lighting every lit surface from the same
/// direction and, with <see cref="Shadows"/>, throwing shadows. The scene uses one: the brightest enabled
/// light is <see cref="Main"/>. Ambient light comes from <see cref="RenderSettings"/>.
/// </summary>
public sealed class Light : Behaviour
{
    // Warm sunlight, balanced with the default ambient light so that a surface facing the sun shows about its
    // own colour and one in shade about two thirds of it.
    [Authored] private Color _color = new(0.80f, 0.77f, 0.72f);
    [Authored] private float _intensity = 1f;
    [Authored] private bool _shadows = true;
    [Authored] private float _shadowStrength = 0.55f;

    private ComponentRegistry<Light>? _registry;

    /// <summary>Colour of the sunlight, multiplied by <see cref="Intensity"/>.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Multiplies <see cref="Color"/>; 1 is full sun.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = MathF.Max(0f, value);
    }

    /// <summary>Whether the light throws shadows.</summary>
    public bool Shadows
    {
        get => _shadows;
        set => _shadows = value;
    }

    /// <summary>How dark a shadow is, 0 (none) to 1 (only ambient light remains).</summary>
    public float ShadowStrength
    {
        get => _shadowStrength;
        set => _shadowStrength = MathUtil.Clamp01(value);
    }

    /// <summary>Unit direction the light travels in, in world space.</summary>
    public Vector3 Direction => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Transform.Rotation));

    /// <summary>The enabled light of the current scene with the highest intensity, or null.</summary>
    public static Light? Main => Scene.Current is { } scene ? MainOf(scene) : null;

    /// <summary>The brightest enabled light of <paramref name="scene"/>.</summary>
    public static Light? MainOf(Scene scene)
    {
        var lights = scene.Registry<Light>();
        Light? best = null;
        for (int i = 0; i < lights.Count; i++)
            if (best is null || lights[i]._intensity > best._intensity) best = lights[i];
        return best;
    }

    protected override void OnEnable()
    {
        var scene = GameObject.Scene;
        if (scene is null) return;
        _registry = scene.Registry<Light>();
        _registry.Add(this);
    }

    protected override void OnDisable()
    {
        _registry?.Remove(this);
        _registry = null;
    }
}
