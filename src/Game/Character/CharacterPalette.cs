using CoinTower.Engine;

namespace CoinTower.Game.Character;

/// <summary>The colours of the runner: bright, saturated clothes that stand out against a grey or blue track.</summary>
public sealed class CharacterPalette
{
    public Color skin = Color.FromRgb(0xFFCFA8);
    public Color shirt = Color.FromRgb(0xFFC21A);
    public Color shorts = Color.FromRgb(0x2F6BFF);
    public Color cap = Color.FromRgb(0xFF3D55);
    public Color shoes = Color.FromRgb(0xFFFFFF);
    public Color eyes = Color.FromRgb(0x1E1E2A);
    public Color cheeks = Color.FromRgb(0xFF8A8A);
    public Color mouth = Color.FromRgb(0x8A2E3A);

    /// <summary>The runner's own colours.</summary>
    public static CharacterPalette Runner() => new();
}
