namespace CoinTower.Engine.Gizmos;

/// <summary>
/// A component that draws authoring aids (paths, sensor boxes, marked vertices) when the debug overlay is on.
/// <see cref="GizmoRecorder.Collect"/> calls <see cref="DrawGizmos"/> on every such component of an active
/// object (and enabled, for behaviours), with <see cref="Gizmo"/> recording into that recorder; the gizmo
/// colour is white and the gizmo matrix identity at the start of each call.
/// </summary>
public interface IGizmoDrawer
{
    void DrawGizmos();
}
