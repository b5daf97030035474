using CoinTower.Engine.Diagnostics;
using Raylib_cs;

namespace CoinTower.Desktop.Rendering;

/// <summary>
/// Textures by the names materials give: PNG files under Assets/Textures next to the executable ("coin" or
/// "coin.png"). A name with no file draws white and is reported once. Owns every texture it loaded.
/// </summary>
internal sealed class TextureCache
{
    private readonly Dictionary<string, Texture2D> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly string _folder = Path.Combine(AppContext.BaseDirectory, "Assets", "Textures");

    /// <summary>raylib's 1x1 white texture, for surfaces without one.</summary>
    public static uint WhiteId => Rlgl.GetTextureIdDefault();

    /// <summary>The GL id of the named texture, white when the name is null or has no file.</summary>
    public uint IdFor(string? name)
    {
        if (string.IsNullOrEmpty(name)) return WhiteId;
        if (_loaded.TryGetValue(name, out var texture)) return texture.Id;
        if (_missing.Contains(name)) return WhiteId;
        string path = Path.Combine(_folder, Path.HasExtension(name) ? name : name + ".png");
        if (!File.Exists(path))
        {
            _missing.Add(name);
            Log.Warning($"Texture \"{name}\" not found at {path}; drawing white.");
            return WhiteId;
        }
        texture = Raylib.LoadTexture(path);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _loaded[name] = texture;
        return texture.Id;
    }

    public void Unload()
    {
        foreach (var texture in _loaded.Values) Raylib.UnloadTexture(texture);
        _loaded.Clear();
        _missing.Clear();
    }
}
