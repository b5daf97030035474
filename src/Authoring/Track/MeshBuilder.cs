using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Extensions;
using CoinTower.Engine.Gizmos;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Rendering.Meshes;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Authoring.Track;

/// <summary>
/// Turns a track path into the road's mesh: samples the path, sweeps a circle, a rectangle or a custom
/// profile along the samples once per offset, shows the result on a child object named "Procedural", and can
/// add a box-section mesh collider that follows the path below it.
/// <para>
/// Generating is an authoring step (<see cref="BuildMesh()"/>, run by the bake command). The two generators'
/// data is saved with the level; on creation the builder only remakes its two meshes from that data. With
/// nothing usable saved it logs a warning and generates from the path there and then, once.
/// </para>
/// All positions handed to the generators are in the builder's local space, so the mesh moves with it.
/// </summary>
public sealed class MeshBuilder : Behaviour, IGizmoDrawer, IPreparedOnWorker
{
    /// <summary>The cross-section kind.</summary>
    public enum SliceShape
    {
        Circular = 0,
        Rectangular = 1,
        Custom = 2,
    }

    public const string ProceduralChildName = "Procedural";
    public const string RebuildFailedMessage = "<color=red>Couldn't rebuild serialized mesh(es), will generate new one(s)</color>";

    public SplinePath? path;
    public Material? material;
    public SliceShape sliceShape;

    /// <summary>Circle radius argument (the ring's radius is its square, see <see cref="Slice"/>); also sizes the collider.</summary>
    public float radius = 0.5f;

    /// <summary>Circle segments.</summary>
    public int slicePoints = 8;

    /// <summary>Rectangle half-extents (x across, y up), metres.</summary>
    public Vector2 size;

    public Shape? shape;
    public bool closeSliceLoop;
    public MeshGenerator.Caps caps;
    public bool generateUVs;

    /// <summary>One sweep per offset; none means one sweep on the path itself.</summary>
    public List<Offset>? offsets;

    /// <summary>Gives the sweep of offset i its own submesh i (otherwise all share submesh 0).</summary>
    public bool separateSubmeshes;

    public bool generateCollider;

    /// <summary>Physics layer given to the "Procedural" child when a collider is built.</summary>
    public string? layerName;

    public bool convex;

    /// <summary>Half-extents of the collider section, set by the collider build.</summary>
    public Vector2 colliderHalfSize;

    /// <summary>Shift of the collider section in the path frame, set by the collider build.</summary>
    public Vector3 colliderOffset;

    public MeshGenerator? meshGenerator_Geometry;
    public MeshGenerator? meshGenerator_Collider;
    public GameObject? geometry;
    public MeshFilter? meshFilter;
    public MeshRenderer? meshRenderer;
    public MeshCollider? meshCollider;

    /// <summary>Outline the collider's sections in the debug overlay.</summary>
    public bool drawColliderOutline = true;

    private readonly List<Vector3> _points = new();
    private readonly List<Quaternion> _orientations = new();
    private readonly List<Vector3> _pointsWithOffset = new();

    public bool CircularSliceShape => sliceShape == SliceShape.Circular;
    public bool RectangularSliceShape => sliceShape == SliceShape.Rectangular;
    public bool CustomSliceShape => sliceShape == SliceShape.Custom;

    // Meshes remade from the saved data ahead, on the worker that copied the level (PrepareOnWorker), for Awake to take.
    private Mesh? _preparedGeometry;
    private Mesh? _preparedCollider;

    protected override void Awake() => RebuildMesh();

    /// <summary>
    /// On the worker that copied the level: remakes both meshes from the saved data (what <see cref="RebuildMesh"/>
    /// would make at creation), so the creation callback only hands them to the child. Nothing when the data cannot
    /// be rebuilt (creation then builds as usual).
    /// </summary>
    public void PrepareOnWorker()
    {
        if (!HasSavedData) return;
        _preparedGeometry = meshGenerator_Geometry!.Rebuild();
        _preparedCollider = meshGenerator_Collider!.Rebuild();
    }

    private bool HasSavedData => meshGenerator_Geometry is not null && meshGenerator_Geometry.meshData.CanBeRebuilt()
        && meshGenerator_Collider is not null && meshGenerator_Collider.meshData.CanBeRebuilt();

    // The mesh prepared ahead when it is still the generator's latest, else one rebuilt now.
    private static Mesh TakeOrRebuild(ref Mesh? prepared, MeshGenerator generator)
    {
        var mesh = prepared is not null && generator.meshData.mesh == prepared ? prepared : generator.Rebuild();
        prepared = null;
        return mesh;
    }

    /// <summary>
    /// Remakes both meshes from the saved generators' data without touching the path; when either data set
    /// cannot be rebuilt (missing, empty, or a builder without a collider), logs
    /// <see cref="RebuildFailedMessage"/> and generates everything with <see cref="BuildMesh()"/>.
    /// </summary>
    public void RebuildMesh()
    {
        meshFilter ??= GetComponentInChildren<MeshFilter>();
        meshCollider ??= GetComponentInChildren<MeshCollider>();

        if (!HasSavedData)
        {
            Log.Warning(RebuildFailedMessage);
            BuildMesh();
            return;
        }

        // A builder made from a level file comes without its "Procedural" child: make the child and its
        // components (that needs no sampling), and give a renderer made here its materials.
        if (meshFilter is null || meshCollider is null || meshRenderer is null) RefreshReferences();
        if (meshRenderer!.SharedMaterials.Length == 0) meshRenderer.SharedMaterials = MaterialSlots();

        meshCollider!.Convex = convex;
        meshFilter!.SharedMesh = TakeOrRebuild(ref _preparedGeometry, meshGenerator_Geometry!);
        meshCollider.SharedMesh = TakeOrRebuild(ref _preparedCollider, meshGenerator_Collider!);
    }

    /// <summary>
    /// Samples the path, makes sure the "Procedural" child and its components exist, generates the visible mesh
    /// and, with <see cref="generateCollider"/>, the collider, and switches the child on.
    /// </summary>
    public void BuildMesh()
    {
        if (path is null) throw new InvalidOperationException($"The mesh builder on '{GameObject.Name}' has no path to build along.");
        _points.Clear();
        _orientations.Clear();
        GetPathPoints(_points, _orientations);
        RefreshReferences();
        var working = BuildMesh(_points, _orientations);
        if (generateCollider) BuildCollider(_points, _orientations, working);
        geometry!.SetActive(true);
    }

    /// <summary>Switches the mesh child on or off (the first active child when none is remembered).</summary>
    public void ToggleVisibility()
    {
        if (geometry is null)
        {
            var children = Transform.GetImmediateChildren(false);
            if (children.Count > 0) geometry = children[0];
        }
        geometry?.SetActive(!geometry.ActiveSelf);
    }

    /// <summary>
    /// A custom profile's outline at the builder (when the slice kind is custom and a shape is set), and the
    /// collider's box section at every sample with its four long edges (with <see cref="drawColliderOutline"/>).
    /// </summary>
    public void DrawGizmos()
    {
        if (sliceShape == SliceShape.Custom && shape is not null) DrawProfileOutline(shape.points);
        if (drawColliderOutline) DrawColliderOutline();
    }

    // ---- generation -------------------------------------------------------------------------------------

    private void GetPathPoints(List<Vector3> points, List<Quaternion> orientations)
    {
        var p = path!;
        int waypoints = p.GetWaypointCount();
        if (waypoints >= 3)
        {
            int resolution = Math.Max(1, p.resolution);
            for (int i = 0; i <= waypoints - 2; i++)
                for (int j = 0; j < resolution; j++)
                    AddSample(points, orientations, 1f / resolution * j + i);
            AddSample(points, orientations, waypoints - 1);
            return;
        }

        // Two waypoints (or fewer): a straight sweep between the ends, however the path curves.
        points.Add(Transform.InverseTransformPoint(p.EvaluatePositionAtUnit(0f, PositionUnits.Normalized)));
        points.Add(Transform.InverseTransformPoint(p.EvaluatePositionAtUnit(1f, PositionUnits.Normalized)));
        orientations.Add(Transform.InverseTransformRotation(p.EvaluateOrientationAtUnit(0f, PositionUnits.Normalized)));
        orientations.Add(Transform.InverseTransformRotation(p.EvaluateOrientationAtUnit(1f, PositionUnits.Normalized)));
    }

    private void AddSample(List<Vector3> points, List<Quaternion> orientations, float pathUnits)
    {
        orientations.Add(Transform.InverseTransformRotation(path!.EvaluateOrientation(pathUnits)));
        points.Add(Transform.InverseTransformPoint(path.EvaluatePosition(pathUnits)));
    }

    private void RefreshReferences()
    {
        if (geometry is null)
        {
            var children = Transform.GetImmediateChildren(false);
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].Name != ProceduralChildName) continue;
                geometry = children[i];
                break;
            }
        }

        if (geometry is null)
        {
            geometry = GameObject.Scene is null ? GameObject.CreateTemplate(ProceduralChildName) : new GameObject(ProceduralChildName);
            geometry.Transform.SetParent(Transform, false);
            geometry.Transform.SetAsFirstSibling();
        }

        if (generateCollider)
        {
            int layer = PhysicsLayers.NameToLayer(layerName ?? string.Empty);
            if (layer < 0)
                throw new InvalidOperationException($"The mesh builder on '{GameObject.Name}' builds a collider on layer \"{layerName}\", but no physics layer has that name.");
            geometry.Layer = layer;
        }

        meshFilter ??= geometry.GetComponent<MeshFilter>() ?? geometry.AddComponent<MeshFilter>();
        meshRenderer ??= geometry.GetComponent<MeshRenderer>() ?? geometry.AddComponent<MeshRenderer>();
        meshCollider ??= geometry.GetComponent<MeshCollider>() ?? geometry.AddComponent<MeshCollider>();
    }

    private List<Vector3> BuildMesh(List<Vector3> points, List<Quaternion> orientations)
    {
        if (meshGenerator_Geometry is null) meshGenerator_Geometry = new MeshGenerator(Transform);
        else meshGenerator_Geometry.Clear();

        if (offsets is null || offsets.Count == 0) offsets = new List<Offset> { new(Vector3.Zero) };

        var working = _pointsWithOffset;
        working.Clear();
        for (int i = 0; i < offsets.Count; i++)
        {
            var shift = offsets[i]?.positional ?? Vector3.Zero;
            for (int j = 0; j < points.Count; j++) working.Add(points[j] + Vector3.Transform(shift, orientations[j]));

            int submesh = separateSubmeshes ? i : 0;
            switch (sliceShape)
            {
                case SliceShape.Custom:
                    var profile = shape?.points ?? throw new InvalidOperationException($"The mesh builder on '{GameObject.Name}' sweeps a custom profile but has no shape.");
                    bool open = profile.Count <= 2;
                    meshGenerator_Geometry.Append(working, orientations, profile, submesh, !open && closeSliceLoop, open ? MeshGenerator.Caps.None : caps, generateUVs);
                    break;
                case SliceShape.Rectangular:
                    meshGenerator_Geometry.Append(working, orientations, size, submesh, closeSliceLoop, caps, generateUVs);
                    break;
                default:
                    meshGenerator_Geometry.Append(working, orientations, radius, slicePoints, submesh, closeSliceLoop, caps, generateUVs);
                    break;
            }
            working.Clear();
        }

        meshFilter!.SharedMesh = meshGenerator_Geometry.GetMesh();
        meshRenderer!.SharedMaterials = MaterialSlots();
        return working;
    }

    private void BuildCollider(List<Vector3> points, List<Quaternion> orientations, List<Vector3> pointsWithOffset)
    {
        if (meshGenerator_Collider is null) meshGenerator_Collider = new MeshGenerator(Transform);
        else meshGenerator_Collider.Clear();

        float width = path!.width;
        colliderHalfSize = new Vector2(width, 1f) * 0.5f + new Vector2(radius, radius) * 0.25f;
        colliderOffset = new Vector3(0f, radius * 0.25f - colliderHalfSize.Y, 0f);
        for (int j = 0; j < points.Count; j++) pointsWithOffset.Add(points[j] + Vector3.Transform(colliderOffset, orientations[j]));

        meshGenerator_Collider.Append(pointsWithOffset, orientations, colliderHalfSize, 0, true, MeshGenerator.Caps.None, false);
        meshCollider!.SharedMesh = meshGenerator_Collider.GetMesh();
        meshCollider.Convex = convex;
    }

    /// <summary>The material once per offset, also when the offsets share submesh 0.</summary>
    private Material?[] MaterialSlots()
    {
        int count = offsets is { Count: > 0 } ? offsets.Count : 1;
        var slots = new Material?[count];
        Array.Fill(slots, material);
        return slots;
    }

    // ---- drawing --------------------------------------------------------------------------------------

    private void DrawProfileOutline(List<Vector2> points)
    {
        int count = points.Count;
        if (count == 0) return;
        int last = count + (closeSliceLoop ? 1 : 0) - 2;
        for (int i = 0; i <= last; i++)
        {
            var a = points[i % count];
            var b = points[(i + 1) % count];
            Gizmo.DrawLine(Transform.TransformPoint(new Vector3(a.X, a.Y, 0f)), Transform.TransformPoint(new Vector3(b.X, b.Y, 0f)));
        }
    }

    private void DrawColliderOutline()
    {
        var collider = meshCollider;
        var mesh = collider?.SharedMesh;
        if (collider is null || mesh is null || mesh.VertexCount < 4 || mesh.VertexCount % 4 != 0) return;
        var vertices = mesh.VertexData;
        Gizmo.Matrix = collider.Transform.LocalToWorld;
        Gizmo.Color = new Color(0.1f, 1f, 0.3f, 0.9f);
        for (int ring = 0; ring < vertices.Length; ring += 4)
        {
            for (int k = 0; k < 4; k++)
            {
                var a = vertices[ring + k];
                Gizmo.DrawLine(a, vertices[ring + (k + 1) % 4]);
                if (ring + 4 < vertices.Length) Gizmo.DrawLine(a, vertices[ring + 4 + k]);
            }
        }
        Gizmo.Matrix = Matrix4x4.Identity;
    }
}
