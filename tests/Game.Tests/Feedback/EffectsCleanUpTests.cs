using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;
using CoinTower.Game.Feedback;
using CoinTower.Game.Tests.Core;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.Feedback;

public sealed class EffectsCleanUpTests : IDisposable
{
    private readonly FlowScene _flow = new();
    private readonly EffectsManager _effects;

    public EffectsCleanUpTests()
    {
        _effects = _flow.AddPart<EffectsManager>("Effects");
        _flow.Start();
    }

    public void Dispose() => _flow.Dispose();

    private GameObject Child(string name, bool active)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(_effects.Transform);
        child.SetActive(active);
        return child;
    }

    [Fact]
    public void ReturningToTheMainMenu_DestroysActiveChildrenAndRegisteredObjects_ButAnInactiveChildSurvives()
    {
        var burst = Child("Burst", active: true);
        var parked = Child("Parked burst", active: false);
        var loose = new GameObject("Loose effect");
        var goneAlready = new GameObject("Gone already");
        _effects.Register(loose);
        _effects.Register(loose);
        _effects.Register(goneAlready);
        _flow.Host.Scene.DestroyImmediate(goneAlready);

        _flow.DriveTo(GameState.LevelFailed);
        Assert.False(burst.IsDestroyed || loose.IsDestroyed, "a change to any other state leaves everything in place");

        LevelFailedUI.RaiseRetryButtonClicked();
        Assert.Equal(GameState.MainMenu, _flow.State);
        Assert.False(burst.IsDestroyed, "destruction waits for the end of the frame");
        _flow.Host.Step();

        Assert.True(burst.IsDestroyed);
        Assert.True(loose.IsDestroyed);
        Assert.False(parked.IsDestroyed);
        Assert.Same(_effects.Transform, parked.Transform.Parent);
        Assert.Empty(_effects.registered);
    }
}
