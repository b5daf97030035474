using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;
using CoinTower.Game.Feedback;
using CoinTower.Plugins.Haptics;

namespace CoinTower.Game.Tests.Feedback;

public sealed class HitFeedbackTests : IDisposable
{
    private readonly FeedbackScene _scene = new();

    public HitFeedbackTests()
    {
        new GameObject("Hit feedback").AddComponent<HitFeedback>();
        _scene.Host.Step();
    }

    public void Dispose() => _scene.Dispose();

    private static bool Shaking => Haptics.Shake.IsActive(Time.UnscaledTimeSinceStart);

    [Theory]
    [InlineData(GameState.Gameplay, 9, 7, true)]
    [InlineData(GameState.Gameplay, 9, 9, false)]
    [InlineData(GameState.FinishGameplay, 9, 7, false)]
    public void AKnockOffInTheRun_ShakesTheCamera_AndAStairStepDoesNot(GameState state, int before, int after, bool shakes)
    {
        _scene.States.Enter(state);
        FeedbackScene.RaiseObstacleCollision(before, after);
        Assert.True(shakes == Shaking, $"{before} to {after} coins in {state}: shaking {Shaking}, expected {shakes}");
    }

    [Fact]
    public void AFailedLevel_ShakesTheCamera_ForAtMostTheShakesLength()
    {
        _scene.States.Enter(GameState.LevelFailed);
        Assert.True(Shaking, "a fall shakes the view");
        _scene.Host.RunFor(CameraShake.Length + 0.02f);
        Assert.False(Shaking, "the shake is over after its length");
    }
}
