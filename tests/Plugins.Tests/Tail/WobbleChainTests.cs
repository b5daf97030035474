using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Tail;

namespace CoinTower.Plugins.Tests.Tail;

public class WobbleChainTests
{
    private const float Interval = 0.09f;

    private static (WobbleChain Tail, List<Transform> Coins) Column(int count)
    {
        var tail = new GameObject("Tail").AddComponent<WobbleChain>();
        var coins = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            var coin = new GameObject($"Coin {i}").Transform;
            coin.SetParent(tail.Transform, false);
            coin.LocalPosition = new Vector3(0, Interval * (0.5f + i), 0);
            coins.Add(coin);
        }
        tail.SetBones(coins);
        return (tail, coins);
    }

    private static void Move(HeadlessHost host, Transform tail, Vector3 velocity, float seconds)
    {
        int frames = (int)(seconds / host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            tail.Position += velocity * host.FrameDelta;
            host.Step();
        }
    }

    [Theory]
    [InlineData(10)]
    [InlineData(500)]
    public void SteeringRight_LeansTheColumnLeftAsOnePiece_WithinTheBendLimit(int count)
    {
        using var host = new HeadlessHost();
        var (tail, coins) = Column(count);
        host.Step();

        Move(host, tail.Transform, new Vector3(4f, 0, 0), 1.5f);

        float height = coins[^1].LocalPosition.Y;
        float top = coins[^1].LocalPosition.X;
        Assert.True(top < -0.01f * height, $"the top should trail the base to the left, was at x = {top}");
        Assert.True(-top <= height * MathF.Tan(tail.MaxBend * MathF.PI / 180f) + 1e-3f, $"x = {top} bends past the limit");
        // One column, not a whip: every coin sits on the same side and no higher coin is nearer upright
        // than the one below it.
        for (int i = 1; i < count; i++)
        {
            float below = coins[i - 1].LocalPosition.X;
            float here = coins[i].LocalPosition.X;
            Assert.True(here <= below + 1e-5f, $"coin {i} at {here} swings back past coin {i - 1} at {below}");
        }
    }

    [Fact]
    public void StoppingAfterARun_LetsTheColumnSwingBackAndSettleUpright()
    {
        using var host = new HeadlessHost();
        var (tail, coins) = Column(30);
        host.Step();
        Move(host, tail.Transform, new Vector3(0, 0, 8f), 1f);
        Assert.True(coins[^1].LocalPosition.Z < -0.05f, "running forward leans the column back");

        bool overshot = false;
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            overshot |= coins[^1].LocalPosition.Z > 0.01f;
        }
        Assert.True(overshot, "the column should swing past upright once before it settles");
        Assert.True(MathF.Abs(coins[^1].LocalPosition.Z) < 1e-3f, $"still leaning {coins[^1].LocalPosition.Z} after three seconds");
    }

    [Fact]
    public void AddedBones_RestOneSegmentAboveTheTop_AndATeleportSnapsUpright()
    {
        using var host = new HeadlessHost();
        var (tail, coins) = Column(3);
        var extra = new GameObject("Extra").Transform;
        extra.SetParent(tail.Transform, false);
        extra.LocalPosition = coins[^1].LocalPosition; // extra coins appear on top of the last one
        tail.AddBone(extra);
        host.Step();
        Assert.Equal(Interval * 3.5f, extra.LocalPosition.Y, 4);

        Move(host, tail.Transform, new Vector3(5f, 0, 0), 0.5f);
        tail.Transform.Position += new Vector3(0, 0, 50f);
        host.Step();
        Assert.Equal(0f, extra.LocalPosition.X, 4);
        Assert.Equal(4, tail.BoneCount);
    }
}
