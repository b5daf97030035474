using CoinTower.Content.Autopilot;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Stack;

namespace CoinTower.Content.Tests.Autopilot;

public class CountForecastTests
{
    /// <summary>The forecast must say what the stack will do, so it is checked against the game's own operation.</summary>
    [Theory]
    [InlineData(MathOperation.Add, 5, 1f, 10)]
    [InlineData(MathOperation.Add, -10, 1f, 4)]
    [InlineData(MathOperation.Add, 1000, 1f, int.MaxValue - 3)]
    [InlineData(MathOperation.Multiply, 0, 2f, 7)]
    [InlineData(MathOperation.Multiply, 0, 1.1f, 10)]
    [InlineData(MathOperation.Multiply, 0, 1.5f, 3)]
    [InlineData(MathOperation.Multiply, 0, 0.5f, 7)]
    [InlineData(MathOperation.Multiply, 0, 0.5f, 1)]
    [InlineData(MathOperation.Multiply, 0, 0f, 9)]
    [InlineData(MathOperation.Multiply, 0, 1f, 9)]
    [InlineData(MathOperation.Multiply, 0, 3f, 0)]
    public void The_forecast_matches_what_a_gate_does(MathOperation type, int toAdd, float factor, int count)
    {
        using var host = new HeadlessHost();
        var gate = new GameObject("Gate").AddComponent<Multiplier>();
        gate.type = type;
        gate.toAdd = toAdd;
        gate.toMultiplyBy = factor;
        Assert.Equal(gate.Perform(count), CountForecast.Apply(gate, count));
    }
}
