using CoinTower.Engine;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Desktop.Demo;

/// <summary>Turns its object about the vertical axis, for the demo's pick-ups.</summary>
internal sealed class Spinner : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 90f;

    protected override void Update()
    {
        Transform.LocalRotation = Transform.LocalRotation * MathUtil.Euler(0f, speed * Time.Delta, 0f);
    }
}
