using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Rendering;

/// <summary>
/// How a surface looks: a base colour (alpha is the opacity of a transparent material), an optional texture
/// by name, whether it is transparent (blended, drawn after opaque surfaces, back to front), an emission
/// colour added after lighting, and a few switches. Further colours and floats can be stored by property id
/// for effects that read them. Materials are shared assets: cloning a template shares them; give one
/// renderer its own colour with a <see cref="MaterialPropertyBlock"/> rather than a copy.
/// </summary>
public sealed class Material : EngineObject, ISharedAsset
{
    private string _name;
    private readonly MaterialPropertyBlock _extra = new();

    /// <summary>A white, opaque, lit, single-sided material that casts shadows.</summary>
    public Material(string name = "Material")
    {
        _name = name;
    }

    /// <summary>A material of one base colour.</summary>
    public Material(string name, Color color) : this(name) => Color = color;

    /// <summary>A copy of <paramref name="source"/>'s settings and properties under a new name.</summary>
    public Material(Material source, string? name = null) : this(name ?? source.Name)
    {
        Color = source.Color;
        EmissionColor = source.EmissionColor;
        TextureName = source.TextureName;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        Unlit = source.Unlit;
        CastsShadows = source.CastsShadows;
        _extra.CopyFrom(source._extra);
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>Base colour; with <see cref="Transparent"/> its alpha is the opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Light given off by the surface itself, added after lighting; black for none.</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>Name of a texture the desktop loads from its assets (multiplied with the colour), or null.</summary>
    public string? TextureName { get; set; }

    /// <summary>Blended by alpha, drawn after opaque surfaces from back to front, writes no depth and casts no shadow.</summary>
    public bool Transparent { get; set; }

    /// <summary>Both sides drawn (for thin panels); otherwise back faces are skipped.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Shown at full colour with no light or shadow (signs, glows, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Whether opaque surfaces with this material throw a shadow.</summary>
    public bool CastsShadows { get; set; } = true;

    /// <summary>The colour under a property id: the base and emission colours, or one stored with <see cref="SetColor(int, Color)"/>.</summary>
    public Color GetColor(int id)
    {
        if (id == ShaderProperty.BaseColor) return Color;
        if (id == ShaderProperty.EmissionColor) return EmissionColor;
        return _extra.GetColor(id);
    }

    /// <summary>As <see cref="GetColor(int)"/>, by property name.</summary>
    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));

    /// <summary>Sets the colour under a property id (the base or emission colour for their ids).</summary>
    public void SetColor(int id, Color color)
    {
        if (id == ShaderProperty.BaseColor) Color = color;
        else if (id == ShaderProperty.EmissionColor) EmissionColor = color;
        else _extra.SetColor(id, color);
    }

    /// <summary>As <see cref="SetColor(int, Color)"/>, by property name.</summary>
    public void SetColor(string name, Color color) => SetColor(ShaderProperty.ToId(name), color);

    /// <summary>The float stored under a property id, or 0.</summary>
    public float GetFloat(int id) => _extra.GetFloat(id);

    /// <summary>As <see cref="GetFloat(int)"/>, by property name.</summary>
    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));

    /// <summary>Stores a float under a property id.</summary>
    public void SetFloat(int id, float value) => _extra.SetFloat(id, value);

    /// <summary>As <see cref="SetFloat(int, float)"/>, by property name.</summary>
    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);

    /// <summary>True for the base and emission colours and for anything stored under the id.</summary>
    public bool HasProperty(int id) => id == ShaderProperty.BaseColor || id == ShaderProperty.EmissionColor || _extra.HasProperty(id);
}
