using CoinTower.Engine.Session;

namespace CoinTower.Engine.Rendering;

/// <summary>
/// The look of the world around the objects: the sky gradient, the fog that fades distant things into the
/// horizon colour, and the ambient light that fills shadows (a sky colour from above blending to a ground
/// colour from below). One set per game session; the defaults are a bright daytime sky.
/// </summary>
public static class RenderSettings
{
    /// <summary>Sky colour straight up.</summary>
    public static Color SkyTopColor { get; set; }

    /// <summary>Sky colour at the horizon; distant fog fades to it.</summary>
    public static Color SkyHorizonColor { get; set; }

    /// <summary>Ambient light from above.</summary>
    public static Color AmbientSkyColor { get; set; }

    /// <summary>Ambient light from below.</summary>
    public static Color AmbientGroundColor { get; set; }

    /// <summary>Whether distant surfaces fade into the horizon colour.</summary>
    public static bool FogEnabled { get; set; }

    /// <summary>Distance from the camera, in world units, where fog starts.</summary>
    public static float FogStart { get; set; }

    /// <summary>Distance from the camera, in world units, where fog hides everything.</summary>
    public static float FogEnd { get; set; }

    /// <summary>How far from the camera, in world units, shadows are drawn.</summary>
    public static float ShadowDistance { get; set; }

    static RenderSettings() => Reset();

    [ResetOnNewSession]
    internal static void Reset()
    {
        SkyTopColor = new Color(0.32f, 0.62f, 0.98f);
        SkyHorizonColor = new Color(0.80f, 0.91f, 1.00f);
        AmbientSkyColor = new Color(0.46f, 0.50f, 0.62f);
        AmbientGroundColor = new Color(0.34f, 0.31f, 0.30f);
        FogEnabled = true;
        FogStart = 40f;
        FogEnd = 140f;
        ShadowDistance = 30f;
    }
}
