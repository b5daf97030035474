using System.Numerics;
using CoinTower.Content.Screens;
using CoinTower.Engine.Storage;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;
using CoinTower.Game.Tests.Core;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.Feedback;

public sealed class RewardWiringTests : IDisposable
{
    private readonly FlowScene _flow = new();
    private readonly IntVariable _total = new() { Name = "Coin total" };
    private readonly IntVariable _stackCount = new() { Name = "Stack count" };
    private readonly ParameterlessGameEvent _done = new() { Name = "Reward done" };
    private readonly CollectablesUIEffect _burst;

    public RewardWiringTests()
    {
        _flow.AddPart<ObjectPoolsManager>("Pools");
        var collectables = _flow.AddPart<CollectablesManager>("Collectables");
        collectables.collectedTotal = _total;
        collectables.stackCoinsCount = _stackCount;
        collectables.atFinish = new IntVariable { Name = "At finish" };
        collectables.addScoreOnNextLevel = false;
        Settings.SetInt("CollectablesCount", 140);
        _flow.Start();

        var canvas = Canvas.Create("Screens");
        var counter = RectTransform.Create("Coin total", canvas.RectTransform);
        counter.SetAnchors(new Vector2(1f, 1f));
        counter.SizeDelta = new Vector2(340f, 112f);
        var origin = RectTransform.Create("Reward origin", canvas.RectTransform);
        origin.SetAnchors(new Vector2(0.5f, 0.5f));
        _burst = UIEffects.AddRewardBurst(origin, counter, collectables, _done, delay: 0.5f);
    }

    public void Dispose() => _flow.Dispose();

    [Fact]
    public void CompletingALevel_PlaysTheBurstAfterItsDelay_AndItsEndAddsTheScoreToTheStoredTotal()
    {
        _stackCount.Value = 24;
        _flow.DriveTo(GameState.LevelComplete);
        Assert.Empty(_burst.instances);

        _flow.Host.RunFor(0.55f);
        Assert.Equal(12, _burst.instances.Count);
        Assert.Equal(140, _total.Value);

        _flow.Host.RunFor(1.5f);
        Assert.Equal(164, _total.Value);
        LevelCompleteUI.RaiseNextLevelButtonClicked();
        Assert.Equal(164, Settings.GetInt("CollectablesCount"));
    }

    [Fact]
    public void LeavingBeforeTheDelay_CancelsTheBurst()
    {
        _flow.DriveTo(GameState.LevelComplete);
        LevelCompleteUI.RaiseNextLevelButtonClicked();
        _flow.Host.RunFor(1f);
        Assert.Empty(_burst.instances);
    }
}
