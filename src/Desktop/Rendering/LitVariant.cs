namespace CoinTower.Desktop.Rendering;

/// <summary>
/// Which parts of the lit shader a draw needs, one compiled program per combination (see
/// <see cref="ShaderSources.LitFragment"/>): a software rasteriser pays for every line of a shader on every
/// pixel, taken branch or not, so a surface gets only what it uses.
/// </summary>
[Flags]
internal enum LitVariant
{
    /// <summary>Lit by the sun and the ambient, no texture, no shadow lookups.</summary>
    Plain = 0,

    /// <summary>The material's texture multiplies the colour.</summary>
    Textured = 1,

    /// <summary>Colour and emission only: no light, so no shadow either.</summary>
    Unlit = 2,

    /// <summary>Looks the sun's shadow map up: shadows are on and some copy in the draw receives them within the shadow distance.</summary>
    Shadowed = 4,

    /// <summary>With <see cref="Shadowed"/>: one filtered lookup instead of four, for a slice of the view where the four have closed in to one.</summary>
    OneLookup = 8,
}
