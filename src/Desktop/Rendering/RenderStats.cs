namespace CoinTower.Desktop.Rendering;

/// <summary>Counts from one frame of drawing.</summary>
internal struct RenderStats
{
    /// <summary>Renderers inside the camera's view.</summary>
    public int Renderers;

    /// <summary>Renderers skipped: outside the view and not casting into it.</summary>
    public int Culled;

    /// <summary>Draw calls of the main view (each draws one run of copies of a submesh).</summary>
    public int DrawCalls;

    /// <summary>Submesh copies drawn in the main view.</summary>
    public int Instances;

    /// <summary>Draw calls into the shadow map.</summary>
    public int ShadowDraws;

    /// <summary>Triangles sent to the rasteriser by the world's draw calls, the shadow map's included (particles not).</summary>
    public int Triangles;

    /// <summary>Particles drawn.</summary>
    public int Particles;
}
