using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Engine.Extensions;

namespace CoinTower.Game.Camera;

/// <summary>
/// Makes a follower (<see cref="bobbingTarget"/>) sway behind a moving object (<see cref="movedDeltaFrom"/>)
/// along the direction of travel: while the object moves more than <see cref="chargeThresholdDelta"/> per
/// frame a <see cref="Spring"/> charges the sway, and when it stops the follower swings back and forth and
/// settles. The follower's rest place is its place in the moving object's space when this component is created.
/// </summary>
public sealed class FakeBobbing : Behaviour
{
    /// <summary>The three steps of the sway.</summary>
    public enum State
    {
        Released = 0,
        Charging = 1,
        OnRelease = 2,
    }

    /// <summary>The moving object whose travel drives the sway; also the space of the rest position.</summary>
    public Transform? movedDeltaFrom;

    /// <summary>The object that sways.</summary>
    public Transform? bobbingTarget;

    /// <summary>Skips the spring so <see cref="roll"/> can be set by hand.</summary>
    public bool debug;

    /// <summary>Per-frame travel, world units, above which the spring charges.</summary>
    public float chargeThresholdDelta = 0.1f;

    /// <summary>Current sway, −1..1.</summary>
    public float roll;

    /// <summary>Share of the sway shown: 1 as tuned, 0 holds the follower at its rest place (reduced motion).</summary>
    public float swayScale = 1f;

    /// <summary>The spring state.</summary>
    public Spring spring = new();

    /// <summary>Smoothing rate of <see cref="oscillateDir"/>, per second (as tuned at 60 frames per second; the same at any rate).</summary>
    public float lerp = 10f;

    /// <summary>The moving object's world position at the previous late tick.</summary>
    [Runtime] public Vector3 lastFramePos;

    /// <summary>Whether this frame was charging.</summary>
    [Runtime] public bool chargeSpring;

    /// <summary>Whether the previous frame was charging.</summary>
    [Runtime] public bool lastFrameChargeSpring;

    /// <summary>Rest position of the follower in the moving object's local space, set on creation.</summary>
    [Runtime] public Vector3 initialLocalPos;

    /// <summary>The state of the last logic step.</summary>
    [Runtime] public State currentState;

    /// <summary>The last non-zero travel per frame, world.</summary>
    [Runtime] public Vector3 lastDir;

    /// <summary>Smoothed unit direction of travel, world.</summary>
    [Runtime] public Vector3 oscillateDir;

    // Two vectors closer than this are equal, as the engine's vector comparison has it.
    private const float VectorEpsilon = 1e-5f;

    protected override void Awake()
    {
        if (movedDeltaFrom is null || bobbingTarget is null) return;
        initialLocalPos = movedDeltaFrom.InverseTransformPoint(bobbingTarget.Position);
    }

    private bool _settle;

    /// <summary>
    /// Stops the sway and takes the moving object's next position as where it has always been: for a jump
    /// that is not travel, such as the player put back at the start of a level, which would otherwise charge
    /// the spring with one huge step in a direction it never moved.
    /// </summary>
    public void Settle() => _settle = true;

    protected override void Update()
    {
        if (movedDeltaFrom is null || bobbingTarget is null) return;
        if (_settle) SettleNow();
        if (!debug) LogicStep();
        RepositionStep();
    }

    protected override void LateUpdate()
    {
        if (movedDeltaFrom is null) return;
        lastFramePos = movedDeltaFrom.Position;
        lastFrameChargeSpring = chargeSpring;
    }

    private void SettleNow()
    {
        _settle = false;
        lastFramePos = movedDeltaFrom!.Position;
        roll = 0f;
        spring.Reset();
        chargeSpring = lastFrameChargeSpring = false;
        lastDir = Vector3.Zero;
        currentState = State.Released;
    }

    private void LogicStep()
    {
        var position = movedDeltaFrom!.Position;
        float distance = Vector3.Distance(position, lastFramePos);
        chargeSpring = distance > chargeThresholdDelta;
        if (chargeSpring)
        {
            currentState = State.Charging;
            spring.WhileBeingCharged(position, lastFramePos, ref roll);
        }
        else if (lastFrameChargeSpring)
        {
            currentState = State.OnRelease;
            spring.OnRelease();
        }
        else
        {
            currentState = State.Released;
            spring.WhileReleased(ref roll);
        }
    }

    private void RepositionStep()
    {
        var delta = movedDeltaFrom!.Position - lastFramePos;
        if (delta.LengthSquared() < VectorEpsilon * VectorEpsilon) delta = lastDir;

        float blend = FrameBlend.Share(lerp, Time.Delta);
        oscillateDir = Normalized(Vector3.Lerp(oscillateDir, Normalized(delta), blend));
        lastDir = delta;

        var sway = oscillateDir * spring.maxAngle * swayScale;
        var offset = Vector3.Lerp(sway, -sway, MathUtil.Clamp01((roll + 1f) * 0.5f));
        // The offset is a world direction added in the moving object's local space, as the sway was tuned.
        bobbingTarget!.Position = movedDeltaFrom.TransformPoint(initialLocalPos + offset);
    }

    /// <summary>
    /// The editor overlay: a red ray through the moving object along the smoothed direction of travel, from
    /// two units behind to two ahead. <paramref name="ray"/> draws from a start along a vector.
    /// </summary>
    public void DrawGizmos(Action<Vector3, Vector3, Color> ray)
    {
        if (movedDeltaFrom is null) return;
        ray(movedDeltaFrom.Position - 2f * oscillateDir, 4f * oscillateDir, Color.Red);
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > VectorEpsilon ? v / length : Vector3.Zero;
    }
}
