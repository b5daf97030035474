using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Camera;

// Inside CoinTower.Game the simple name Camera is this namespace; the alias names the engine's camera.
using Camera = CoinTower.Engine.Rendering.Camera;

/// <summary>
/// Keeps this object at a fixed offset from a target, measured along the target's heading (its forward and
/// right flattened onto the ground) and the world vertical, following only on the chosen world axes and
/// turning only about the vertical. Set up by its authoring reset as a ground-level sheet under the main
/// camera that reaches half the far clip distance ahead (a fog or horizon plane that travels with the view).
/// </summary>
public sealed class FollowWithLockedRotation : Behaviour
{
    /// <summary>World axes, as flags; the i-th value in ascending order stands for world component i.</summary>
    [Flags]
    public enum Axis
    {
        X = 1,
        Y = 2,
        Z = 4,
    }

    /// <summary>The object followed.</summary>
    public Transform? followTarget;

    /// <summary>x: sideways along the target's flattened right; y: up along the world vertical; z: along the target's flattened forward. World units.</summary>
    public Vector3 offsetFromTarget;

    /// <summary>World axes on which the position follows; on the others it stays where it is.</summary>
    public Axis followAxes = Axis.X | Axis.Z;

    /// <summary>The flag values in ascending order (X, Y, Z), filled on first use.</summary>
    [Runtime] public Axis[] values = Array.Empty<Axis>();

    /// <summary>Following on or off.</summary>
    public bool follow = true;

    /// <summary>The main camera found by the authoring reset.</summary>
    public Camera? mainCam;

    protected override void LateUpdate()
    {
        if (followTarget is null || followTarget.IsDestroyed || !follow) return;

        var desired = RelativePosition(followTarget, offsetFromTarget);
        if (values is null || values.Length < 3) values = Enum.GetValues<Axis>();

        var current = Transform.Position;
        for (int i = 0; i < 3; i++)
        {
            if ((followAxes & values[i]) != values[i]) desired = WithComponent(desired, i, Component(current, i));
        }
        Transform.Position = desired;

        // Only the heading follows; a target looking straight up or down has none, so the last one stays.
        var heading = Flatten(followTarget.Forward);
        if (heading != Vector3.Zero) Transform.Rotation = MathUtil.LookRotation(heading, Vector3.UnitY);
    }

    /// <summary>
    /// The authoring reset (component added or reset in the editor): finds the main camera, follows it when
    /// nothing is followed yet, sits 10 units below it and half its far clip distance ahead, spreads to
    /// 0.15 × the far clip distance across, and makes sure the camera renders the depth it reads.
    /// </summary>
    public void Reset()
    {
        mainCam = Camera.Main;
        if (mainCam is null) return;

        if (followTarget is null)
        {
            followTarget = mainCam.Transform;
            Log.Info("<color=blue>Assigned '" + mainCam.GameObject.Name + "' as follow target</color>");
        }

        float far = mainCam.FarClipPlane;
        offsetFromTarget = new Vector3(0f, -10f, far * 0.5f);
        Transform.Position = RelativePosition(followTarget, offsetFromTarget);
        float s = far * 0.1f * 1.5f;
        Transform.LocalScale = Vector3.UnitY + new Vector3(1f, 0f, 1f) * s;

        if (mainCam.GetComponent<CameraTurnOnDepth>() is null)
        {
            mainCam.GameObject.AddComponent<CameraTurnOnDepth>();
            Log.Info("<color=blue>Added 'CameraTurnOnDepth' component to " + mainCam.GameObject.Name + "</color>");
        }
    }

    /// <summary>
    /// The editor overlay while selected: the main camera's view frustum in magenta (the field of view, the
    /// near and far planes, the camera's aspect across). <paramref name="line"/> draws a world-space segment.
    /// </summary>
    public void DrawGizmosSelected(Action<Vector3, Vector3, Color> line)
    {
        var cam = mainCam;
        if (cam is null || cam.IsDestroyed) return;
        Span<Vector3> near = stackalloc Vector3[4];
        Span<Vector3> far = stackalloc Vector3[4];
        Corners(cam, cam.NearClipPlane, near);
        Corners(cam, cam.FarClipPlane, far);
        for (int i = 0; i < 4; i++)
        {
            int next = (i + 1) % 4;
            line(near[i], near[next], Color.Magenta);
            line(far[i], far[next], Color.Magenta);
            line(near[i], far[i], Color.Magenta);
        }
    }

    private static void Corners(Camera cam, float depth, Span<Vector3> corners)
    {
        float halfHeight = cam.Orthographic ? cam.OrthographicSize : depth * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float halfWidth = halfHeight * cam.Aspect;
        var t = cam.Transform;
        corners[0] = t.TransformPoint(new Vector3(-halfWidth, -halfHeight, depth));
        corners[1] = t.TransformPoint(new Vector3(halfWidth, -halfHeight, depth));
        corners[2] = t.TransformPoint(new Vector3(halfWidth, halfHeight, depth));
        corners[3] = t.TransformPoint(new Vector3(-halfWidth, halfHeight, depth));
    }

    // Target position + flattened forward × z + flattened right × x + world up × y.
    private static Vector3 RelativePosition(Transform followTarget, Vector3 offsetFromTarget)
        => followTarget.Position
           + Flatten(followTarget.Forward) * offsetFromTarget.Z
           + Flatten(followTarget.Right) * offsetFromTarget.X
           + Vector3.UnitY * offsetFromTarget.Y;

    // Projected onto the ground and normalised; zero when the direction is vertical.
    private static Vector3 Flatten(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        float length = flat.Length();
        return length > 1e-5f ? flat / length : Vector3.Zero;
    }

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static Vector3 WithComponent(Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else if (i == 1) v.Y = value;
        else v.Z = value;
        return v;
    }
}
