using System.Numerics;
using CoinTower.Engine;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;
using CoinTower.Game.Tests.Stack;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.UI;

public class MoneyLabelTests
{
    [Fact]
    public void The_label_runs_its_callback_only_when_an_operation_or_an_obstacle_changes_the_count()
    {
        using var scene = new StackScene(initialActiveCount: 5);
        var label = scene.AddPart<MoneyLabel>("Coin count");
        label.tail = scene.Tail;
        int runs = 0;
        label.callback.AddListener(() => runs++);
        scene.Start();

        scene.Operation<Collectable>(MathOperation.Add, toAdd: 0).OnCollected();
        scene.Operation<Multiplier>(MathOperation.Multiply, factor: 1f).OnCollected();
        Assert.Equal(0, runs);

        scene.Operation<Collectable>(MathOperation.Add, toAdd: 3).OnCollected();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void The_label_rides_at_the_base_with_its_offset_turned_by_the_base()
    {
        using var scene = new StackScene();
        var label = scene.AddPart<MoneyLabel>("Coin count");
        label.tail = scene.Tail;
        label.offset = new VectorVariable { Value = new Vector3(0f, 0f, 1f) };
        scene.Start();

        scene.Player.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        scene.Step();

        var expected = scene.Tail.Transform.Position + Vector3.Transform(Vector3.UnitZ, scene.Tail.Transform.Rotation);
        Assert.True(Vector3.Distance(expected, label.Transform.Position) < 1e-4f, $"at {label.Transform.Position}, expected {expected}");
        Assert.True(MathF.Abs(label.Transform.Position.X - scene.Tail.Transform.Position.X) > 0.9f, "turned a quarter, the offset points along x");
    }
}
