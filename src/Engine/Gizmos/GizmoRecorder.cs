using System.Numerics;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;

namespace CoinTower.Engine.Gizmos;

/// <summary>
/// Collects the authoring drawing of a scene as a list of world-space line and shape commands, for the
/// desktop to draw over the picture when the debug overlay is on. Drawing calls apply the current
/// <see cref="Matrix"/> (local to world, row vectors) and use the current <see cref="Color"/>; both persist
/// between calls until changed, and <see cref="Collect"/> resets them before each drawer.
/// <para>
/// The command buffer is reused: after the first frames of a scene, recording allocates nothing. Commands
/// stay valid until the next <see cref="Clear"/> or <see cref="Collect"/>.
/// </para>
/// </summary>
public sealed class GizmoRecorder
{
    private GizmoCommand[] _commands = new GizmoCommand[256];
    private int _count;
    private readonly List<(Type Type, Action<Component> Draw)> _drawers = new();
    private readonly HashSet<Type> _reportedFaults = new();

    /// <summary>The recorder that <see cref="Gizmo"/> draws into; set only while <see cref="Collect"/> runs or inside <see cref="Begin"/>/<see cref="End"/>.</summary>
    public static GizmoRecorder? Current { get; private set; }

    [ResetOnNewSession]
    private static void ResetStatics() => Current = null;

    /// <summary>Colour of the following commands, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Local-to-world matrix applied to the following commands' positions and sizes.</summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    public int Count => _count;

    /// <summary>The commands recorded since the last <see cref="Clear"/>, in drawing order.</summary>
    public ReadOnlySpan<GizmoCommand> Commands => new(_commands, 0, _count);

    public GizmoCommand this[int index] => (uint)index < (uint)_count ? _commands[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Forgets every command and puts the colour back to white and the matrix to identity.</summary>
    public void Clear()
    {
        _count = 0;
        Color = Color.White;
        Matrix = Matrix4x4.Identity;
    }

    /// <summary>
    /// Draws components of type <typeparamref name="T"/> (or derived) that cannot implement
    /// <see cref="IGizmoDrawer"/> themselves, such as a package's path type: <paramref name="draw"/> runs for
    /// each live one during <see cref="Collect"/>, like a drawer's own callback.
    /// </summary>
    public void AddDrawer<T>(Action<T> draw) where T : Component
    {
        ArgumentNullException.ThrowIfNull(draw);
        _drawers.Add((typeof(T), component => draw((T)component)));
    }

    /// <summary>
    /// Clears, then walks <paramref name="scene"/> in hierarchy order and records the drawing of every
    /// <see cref="IGizmoDrawer"/> and registered drawer on an active object (behaviours only when enabled).
    /// A drawer that throws is skipped, and its fault logged once per component type.
    /// </summary>
    public void Collect(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Clear();
        var previous = Current;
        Current = this;
        try
        {
            for (int i = 0; i < scene.RootCount; i++) Visit(scene.GetRoot(i));
        }
        finally
        {
            Current = previous;
            Color = Color.White;
            Matrix = Matrix4x4.Identity;
        }
    }

    /// <summary>Makes this recorder <see cref="Current"/> for drawing outside <see cref="Collect"/> (tests, tools); pair with <see cref="End"/>.</summary>
    public void Begin()
    {
        Current = this;
    }

    /// <summary>Stops <see cref="Gizmo"/> from drawing into this recorder.</summary>
    public void End()
    {
        if (Current == this) Current = null;
    }

    private void Visit(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        for (int c = 1; c < go.ComponentCount; c++)
        {
            var component = go.GetComponentAt(c);
            if (component.IsDestroyed) continue;
            if (component is Behaviour { Enabled: false }) continue;
            if (component is IGizmoDrawer drawer) Run(component, drawer, null);
            for (int d = 0; d < _drawers.Count; d++)
                if (_drawers[d].Type.IsInstanceOfType(component)) Run(component, null, _drawers[d].Draw);
        }
        var transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++) Visit(transform.GetChild(i).GameObject);
    }

    private void Run(Component component, IGizmoDrawer? drawer, Action<Component>? draw)
    {
        Color = Color.White;
        Matrix = Matrix4x4.Identity;
        try
        {
            if (drawer is not null) drawer.DrawGizmos();
            else draw!(component);
        }
        catch (Exception e)
        {
            if (_reportedFaults.Add(component.GetType()))
                Log.Error($"Gizmo drawing of {component.GetType().Name} on '{component.GameObject.Name}' failed: {e.Message}");
        }
    }

    // ---- drawing ---------------------------------------------------------------------------------------

    /// <summary>A line between two points (local to <see cref="Matrix"/>).</summary>
    public void DrawLine(Vector3 from, Vector3 to)
        => Add(new GizmoCommand(GizmoShape.Line, Color, Vector3.Transform(from, Matrix), Vector3.Transform(to, Matrix), Matrix4x4.Identity, 0f));

    /// <summary>A line from <paramref name="from"/> to <paramref name="from"/> + <paramref name="direction"/>.</summary>
    public void DrawRay(Vector3 from, Vector3 direction) => DrawLine(from, from + direction);

    /// <summary>A filled box of full <paramref name="size"/> centred on <paramref name="center"/> (local to <see cref="Matrix"/>).</summary>
    public void DrawCube(Vector3 center, Vector3 size) => AddCube(GizmoShape.SolidCube, center, size);

    /// <summary>The edges of a box of full <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public void DrawWireCube(Vector3 center, Vector3 size) => AddCube(GizmoShape.WireCube, center, size);

    /// <summary>A filled sphere; under a scaled matrix the radius grows by the largest axis scale.</summary>
    public void DrawSphere(Vector3 center, float radius) => AddSphere(GizmoShape.SolidSphere, center, radius);

    /// <summary>A sphere drawn as circles.</summary>
    public void DrawWireSphere(Vector3 center, float radius) => AddSphere(GizmoShape.WireSphere, center, radius);

    private void AddCube(GizmoShape shape, Vector3 center, Vector3 size)
    {
        var local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center);
        Add(new GizmoCommand(shape, Color, Vector3.Zero, Vector3.Zero, local * Matrix, 0f));
    }

    private void AddSphere(GizmoShape shape, Vector3 center, float radius)
    {
        var m = Matrix;
        float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        Add(new GizmoCommand(shape, Color, Vector3.Transform(center, m), Vector3.Zero, Matrix4x4.Identity, radius * scale));
    }

    private void Add(in GizmoCommand command)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[_count++] = command;
    }
}
