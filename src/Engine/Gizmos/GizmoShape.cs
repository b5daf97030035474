namespace CoinTower.Engine.Gizmos;

/// <summary>What one recorded gizmo command draws.</summary>
public enum GizmoShape
{
    /// <summary>A line between two world points.</summary>
    Line = 0,

    /// <summary>The unit cube (centred on the origin, edge 1) under a matrix, filled.</summary>
    SolidCube = 1,

    /// <summary>The unit cube under a matrix, its twelve edges.</summary>
    WireCube = 2,

    /// <summary>A sphere of a world centre and radius, filled.</summary>
    SolidSphere = 3,

    /// <summary>A sphere of a world centre and radius, as circles.</summary>
    WireSphere = 4,
}
