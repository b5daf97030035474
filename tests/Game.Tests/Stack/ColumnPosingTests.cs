using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Stack;

namespace CoinTower.Game.Tests.Stack;

/// <summary>
/// A column whose wobble places its coins only when asked (as the shipped column does, its coins placed when drawn)
/// gives the rider, the top coin and the announced tops exactly what a column placed every tick gives, and counts
/// its shown coins right through growth, knock-offs, shrinking, shattering and a rebuild.
/// </summary>
public class ColumnPosingTests
{
    /// <summary>One row per frame: the rider's place and turn, the top coin's place and turn, the coins shown.</summary>
    private readonly record struct Seen(Vector3 Rider, Quaternion RiderTurn, Vector3 Top, Quaternion TopTurn, int Shown);

    /// <summary>
    /// Runs one scripted column (steering, a gain, an obstacle, a shrinking gate, a rebuild with fewer coins, a
    /// shatter) and records every frame; also checks each frame that the shown count is what the coins say.
    /// </summary>
    private static (List<Seen> Frames, List<Vector3> AnnouncedTops) Play(bool onDemand)
    {
        using var scene = new StackScene(spawnCount: 30, initialActiveCount: 12);
        scene.Tail.PoseOnDemand = onDemand;
        scene.Start();
        var frames = new List<Seen>();
        var announced = new List<Vector3>();
        scene.Stack.StackTopmostTransformChangedEvent += top => announced.Add(top.Position);
        scene.Obstacle(top: 0.3f, z: 6f, x: 0f);

        void Run(int count, float sideways)
        {
            for (int i = 0; i < count; i++)
            {
                var at = scene.Player.Transform.Position;
                scene.Player.Transform.Position = at + new Vector3(sideways, 0f, 0.1f);
                scene.Step();
                var top = scene.Stack.TopmostCoin;
                frames.Add(new Seen(scene.Character.Position, scene.Character.Rotation,
                    top?.Position ?? default, top?.Rotation ?? Quaternion.Identity, scene.Stack.CurrentlyActive));
                int counted = scene.Stack.stack.Count(c => c.ActiveSelf);
                Assert.True(counted == scene.Stack.CurrentlyActive, $"frame {frames.Count}: {counted} coins shown, counted {scene.Stack.CurrentlyActive}");
            }
        }

        Run(20, 0.05f);
        scene.Operation<Collectable>(MathOperation.Add, toAdd: 25).OnCollected();
        Run(50, -0.04f);
        scene.Operation<Multiplier>(MathOperation.Multiply, factor: 0.5f).OnCollected();
        Run(40, 0.03f);
        scene.Stack.Initialize();
        Run(10, 0f);
        scene.Stack.ShatterRemainingCoins();
        Run(3, 0f);
        return (frames, announced);
    }

    [Fact]
    public void Coins_placed_on_demand_give_the_rider_the_top_and_the_announcements_what_coins_placed_every_tick_give()
    {
        var (eager, eagerTops) = Play(onDemand: false);
        var (asked, askedTops) = Play(onDemand: true);

        Assert.True(eager.Max(f => f.Shown) > 30, $"the column should grow past its 30 built coins, showed at most {eager.Max(f => f.Shown)}");
        Assert.Contains(eager, f => f.Shown == 0);
        Assert.Equal(eager.Count, asked.Count);
        for (int i = 0; i < eager.Count; i++)
        {
            Assert.True(eager[i].Shown == asked[i].Shown, $"frame {i}: {asked[i].Shown} coins shown, {eager[i].Shown} placed every tick");
            Assert.True(Vector3.Distance(eager[i].Top, asked[i].Top) < 1e-5f, $"frame {i}: top coin at {asked[i].Top}, placed every tick {eager[i].Top}");
            Assert.True(Vector3.Distance(eager[i].Rider, asked[i].Rider) < 1e-5f, $"frame {i}: rider at {asked[i].Rider}, placed every tick {eager[i].Rider}");
            Assert.True(MathF.Abs(Quaternion.Dot(eager[i].TopTurn, asked[i].TopTurn)) > 1f - 1e-6f, $"frame {i}: top coin turned {asked[i].TopTurn}, placed every tick {eager[i].TopTurn}");
            Assert.True(MathF.Abs(Quaternion.Dot(eager[i].RiderTurn, asked[i].RiderTurn)) > 1f - 1e-6f, $"frame {i}: rider turned {asked[i].RiderTurn}, placed every tick {eager[i].RiderTurn}");
        }
        Assert.Equal(eagerTops.Count, askedTops.Count);
        for (int i = 0; i < eagerTops.Count; i++)
            Assert.True(Vector3.Distance(eagerTops[i], askedTops[i]) < 1e-5f, $"announcement {i}: top at {askedTops[i]}, placed every tick {eagerTops[i]}");
    }
}
