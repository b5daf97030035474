using CoinTower.Engine.Diagnostics;
using Raylib_cs;

namespace CoinTower.Desktop.UI;

/// <summary>
/// Textures for images by name, loaded on first use from Assets/Textures/NAME.png next to the program.
/// A missing file is reported once and the image is drawn in its colour. Frees every texture on dispose.
/// </summary>
internal sealed class UITextures : IDisposable
{
    private readonly string _folder;
    private readonly Dictionary<string, Texture2D?> _loaded = new(StringComparer.Ordinal);

    public UITextures(string folder) => _folder = folder;

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Textures");

    public Texture2D? Get(string name)
    {
        if (_loaded.TryGetValue(name, out var texture)) return texture;
        string path = Path.Combine(_folder, name + ".png");
        if (File.Exists(path))
        {
            var loaded = Raylib.LoadTexture(path);
            Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
            texture = loaded.Id != 0 ? loaded : null;
        }
        if (texture is null) Log.Warning($"UI texture \"{name}\" not found at {path}; drawing its colour instead.");
        _loaded[name] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _loaded.Values)
            if (texture is { } t) Raylib.UnloadTexture(t);
        _loaded.Clear();
    }
}
