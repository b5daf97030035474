using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Data;

/// <summary>Writes its object's world position (plus an optional offset) to a vector variable, in the frame tick or the late tick.</summary>
public class PositionToVectorVariable : Behaviour
{
    /// <summary>Which tick writes the position.</summary>
    public enum Timing
    {
        Update = 0,
        LateUpdate = 1,
    }

    public VectorVariable? variable;
    public Timing when;
    public bool useOffset;
    public Vector3 offset;

    protected override void Update()
    {
        if (when == Timing.Update) Write();
    }

    protected override void LateUpdate()
    {
        if (when == Timing.LateUpdate) Write();
    }

    private void Write()
    {
        if (variable is null) return;
        variable.Value = useOffset ? Transform.Position + offset : Transform.Position;
    }
}
