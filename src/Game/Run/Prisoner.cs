using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Game.Data;

namespace CoinTower.Game.Run;

/// <summary>
/// A figure beside the track that swings from side to side on a sine of its phase and feeds its sideways
/// speed into its animator's float "blend" (sign reversed), so a blend tree can lean it into the swing.
/// Its rotation never changes.
/// </summary>
public class Prisoner : Behaviour
{
    private static readonly int BlendId = Animator.StringToHash("blend");

    /// <summary>Published swing phase value, cos(<see cref="time"/>).</summary>
    public FloatVariable? output;

    /// <summary>Phase advance per second, radians.</summary>
    public float speed = 1f;

    /// <summary>Sideways swing amplitude, world units.</summary>
    public float amplitude = 1f;

    /// <summary>Start at a random phase between 0 and π.</summary>
    public bool randomizeInitialPosition;

    /// <summary>Current phase, radians; its authored value is the starting phase.</summary>
    public float time;

    /// <summary>Sideways offset of the previous frame, world units.</summary>
    [Runtime] public float lastX;

    /// <summary>Receives the float "blend".</summary>
    public Animator? animator;

    /// <summary>The figure's pose on start, around which it swings.</summary>
    [Runtime] public Vector3 initialPosition;

    [Runtime] public Quaternion initialRotation = Quaternion.Identity;

    protected override void Start()
    {
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
        if (output is not null) output.Value = 0f;
        if (randomizeInitialPosition) time = GameRandom.NextSingle() * MathF.PI;
    }

    protected override void Update()
    {
        if (output is not null) output.Value = MathF.Cos(time);
        float a = MathF.Sin(time) * amplitude;
        float dt = Time.Delta;
        // A paused frame has no speed to report; dividing by its zero length would feed the animator NaN.
        if (dt > 0f && animator is not null) animator.SetFloat(BlendId, -(a - lastX) / dt);
        // A positive swing moves the figure to its own left.
        Transform.Position = initialPosition + Vector3.Transform(new Vector3(-a, 0f, 0f), initialRotation);
        time += dt * speed;
        lastX = a;
    }
}
