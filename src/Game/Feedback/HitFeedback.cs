using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;
using CoinTower.Game.Stack;
using CoinTower.Plugins.Haptics;

namespace CoinTower.Game.Feedback;

/// <summary>
/// Makes hits land on the view: an obstacle that knocks coins off during the run kicks the camera's short
/// <see cref="Haptics.Shake"/> (stronger the more coins it took), and a failed level kicks it at full
/// strength. A knock-off also flashes <see cref="flash"/> (a full-screen tint under the HUD) for
/// <see cref="FlashLength"/> seconds of real time, fading from <see cref="flashAlpha"/>. The shake lasts at most
/// <see cref="CameraShake.Length"/> seconds; reduced motion turns both off (the preferences set the shake's scale
/// to 0 and <see cref="flashes"/> off). Stair steps, which take coins on purpose, shake and flash nothing.
/// Hears knock-offs and state changes from creation (Awake) until destroyed.
/// </summary>
public class HitFeedback : Manager<HitFeedback>
{
    /// <summary>Seconds a knock-off's flash takes to fade out.</summary>
    public const float FlashLength = 0.1f;

    /// <summary>Shake strength of a knock-off that takes one coin; each further coin adds a tenth, up to 1.</summary>
    public float knockOffStrength = 0.5f;

    /// <summary>The full-screen tint a knock-off flashes; none flashes nothing. Its alpha is this behaviour's.</summary>
    public Image? flash;

    /// <summary>The flash's alpha at its start.</summary>
    public float flashAlpha = 0.3f;

    /// <summary>A knock-off flashes; reduced motion turns it off.</summary>
    public bool flashes = true;

    /// <summary>A new best score bursts confetti (the complete screen's <see cref="UI.ScreenConfetti"/> asks here); reduced motion turns it off.</summary>
    public bool celebrations = true;

    private float _flashLeft;

    protected override void Awake()
    {
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Add(OnCoinsKnockedOff);
        GameStateManagerBase.GameStateChangedEvent.Add(OnGameStateChanged);
    }

    protected override void OnDestroy()
    {
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Remove(OnCoinsKnockedOff);
        GameStateManagerBase.GameStateChangedEvent.Remove(OnGameStateChanged);
    }

    private void OnCoinsKnockedOff(int before, int after)
    {
        if (after >= before || GameStateManagerBase.Instance?.GameState != GameState.Gameplay) return;
        Haptics.ShakeCamera(knockOffStrength + 0.1f * (before - after - 1));
        if (flashes && flash is not null) _flashLeft = FlashLength;
        ShowFlash();
    }

    protected override void Update()
    {
        if (_flashLeft <= 0f) return;
        _flashLeft = MathF.Max(0f, _flashLeft - Time.UnscaledDelta);
        ShowFlash();
    }

    private void ShowFlash()
    {
        if (flash is null || flash.IsDestroyed) return;
        float alpha = flashes ? flashAlpha * (_flashLeft / FlashLength) : 0f;
        if (flash.Color.A != alpha) flash.Color = flash.Color with { A = alpha };
    }

    private static void OnGameStateChanged(GameStateChange change)
    {
        if (change.New == GameState.LevelFailed) Haptics.ShakeCamera(1f);
    }
}
