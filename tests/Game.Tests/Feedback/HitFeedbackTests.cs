using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;
using CoinTower.Game.Feedback;
using CoinTower.Plugins.Haptics;

namespace CoinTower.Game.Tests.Feedback;

public sealed class HitFeedbackTests : IDisposable
{
    private readonly FeedbackScene _scene = new();
    private readonly HitFeedback _hits;
    private readonly Image _flash;

    public HitFeedbackTests()
    {
        _flash = RectTransform.Create("Hit flash", Canvas.Create().RectTransform).GameObject.AddComponent<Image>();
        _flash.Color = new Engine.Color(1f, 0.3f, 0.2f, 0f);
        _hits = new GameObject("Hit feedback").AddComponent<HitFeedback>();
        _hits.flash = _flash;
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

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AKnockOff_FlashesTheScreenBriefly_UnlessFlashesAreOff(bool flashes, bool flashed)
    {
        _hits.flashes = flashes;
        _scene.States.Enter(GameState.Gameplay);
        FeedbackScene.RaiseObstacleCollision(9, 7);
        Assert.True(flashed == _flash.Color.A > 0f, $"flashes {flashes}: alpha {_flash.Color.A} right after the hit");
        _scene.Host.RunFor(HitFeedback.FlashLength + 0.05f);
        Assert.Equal(0f, _flash.Color.A);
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
