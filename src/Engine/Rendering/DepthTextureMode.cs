namespace CoinTower.Engine.Rendering;

/// <summary>Which extra textures a camera renders for full-screen passes and shaders to read; flags.</summary>
[Flags]
public enum DepthTextureMode
{
    /// <summary>No extra texture.</summary>
    None = 0,

    /// <summary>The scene's depth, one value per pixel.</summary>
    Depth = 1,

    /// <summary>Depth with view-space normals.</summary>
    DepthNormals = 2,

    /// <summary>Per-pixel screen motion.</summary>
    MotionVectors = 4,
}
