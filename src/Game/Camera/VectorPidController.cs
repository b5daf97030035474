using System.Numerics;
using CoinTower.Engine.Timing;

namespace CoinTower.Game.Camera;

/// <summary>
/// A three-dimensional PID controller: turns the gap between a current and a target position into a force
/// no longer than <see cref="maxForce"/>. Call it once per step (a physics step, usually). A plain record.
/// </summary>
public sealed class VectorPidController
{
    /// <summary>Longest output.</summary>
    public float maxForce = 1000f;

    /// <summary>Proportional gain.</summary>
    public float pGain = 200f;

    /// <summary>Integral gain.</summary>
    public float iGain;

    /// <summary>Derivative gain.</summary>
    public float dGain = 50f;

    /// <summary>Accumulated error × seconds.</summary>
    public Vector3 integrator;

    /// <summary>The error of the previous call.</summary>
    public Vector3 lastError;

    /// <summary>The force for this step, with the current time step (the fixed step inside a physics step).</summary>
    public Vector3 GetOutput(Vector3 currentPosition, Vector3 targetPosition) => GetOutput(currentPosition, targetPosition, Time.Delta);

    /// <summary>
    /// The force for a step of <paramref name="deltaTime"/> seconds: gains times the error, its integral and
    /// its rate of change, scaled down to <see cref="maxForce"/> if longer. A step of no time (a paused game)
    /// has no rate of change and adds nothing to the integral, so the output stays finite.
    /// </summary>
    public Vector3 GetOutput(Vector3 currentPosition, Vector3 targetPosition, float deltaTime)
    {
        var error = targetPosition - currentPosition;
        var derivative = Vector3.Zero;
        if (deltaTime > 0f)
        {
            integrator += error * deltaTime;
            derivative = (error - lastError) / deltaTime;
        }
        var output = error * pGain + integrator * iGain + derivative * dGain;
        float length = output.Length();
        if (length > maxForce) output *= maxForce / length;
        lastError = error;
        return output;
    }
}
