using System.Globalization;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Storage;
using CoinTower.Engine.UI;
using CoinTower.Game.Camera;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Plugins.Haptics;

namespace CoinTower.Game.UI;

/// <summary>
/// The player's preferences on the settings screen, each stored with the other settings as soon as it changes
/// and applied at once: master volume (0 mutes; the sound switch still mutes on its own), steering sensitivity
/// (50 % to 200 %, 100 % as tuned), reduced motion (no view shake, no column sway, a slower menu orbit), the
/// frame-rate readout (also F2), and, where the host has a window, full screen and quit. Reset progress asks
/// first, then puts the level back to the first and the coins to 0; the preferences themselves stay.
/// </summary>
public class PlayerPreferences : Behaviour
{
    /// <summary>Master volume in percent, 0 to 100; 100 when absent.</summary>
    public const string VolumeKey = "MasterVolume";

    /// <summary>Steering sensitivity in percent, 50 to 200; 100 when absent.</summary>
    public const string SensitivityKey = "SteeringSensitivity";

    /// <summary>Reduced motion: 1 on, 0 off; off when absent.</summary>
    public const string ReducedMotionKey = "ReducedMotion";

    /// <summary>The frame-rate readout: 1 shown, 0 hidden; hidden when absent.</summary>
    public const string FrameRateKey = "ShowFrameRate";

    /// <summary>The menu orbit's speed with reduced motion, as a share of its usual speed.</summary>
    public const float ReducedOrbitScale = 0.25f;

    public const int MinSensitivity = 50, MaxSensitivity = 200;

    public Slider? volumeSlider;
    public Label? volumeLabel;
    public Slider? sensitivitySlider;
    public Label? sensitivityLabel;
    public PreferenceSwitch? reducedMotionSwitch;
    public PreferenceSwitch? frameRateSwitch;
    public PreferenceSwitch? fullscreenSwitch;

    /// <summary>Shown only when the host has a window to switch (see <see cref="ConnectWindow"/>).</summary>
    public GameObject? fullscreenRow;

    /// <summary>Shown only when the host can quit (see <see cref="ConnectWindow"/>).</summary>
    public Button? quitButton;

    public Button? resetButton;

    /// <summary>The question asked before progress is reset, with its two answers.</summary>
    public GameObject? confirmPanel;
    public Button? confirmResetButton;
    public Button? cancelResetButton;

    /// <summary>The frame-rate readout's object.</summary>
    public GameObject? frameRate;

    /// <summary>The steering's factor (the player movement's sensitivity multiplier), 0.5 to 2.</summary>
    public FloatVariable? steeringSensitivity;

    /// <summary>The coin total shown on the screens, set to 0 by a reset.</summary>
    public IntVariable? coinTotal;

    /// <summary>The settings screen, told to reload the level when it closes after a reset.</summary>
    public SettingsUI? settings;

    /// <summary>Sways that reduced motion stills (the column's trail behind the runner).</summary>
    public List<FakeBobbing> sways = new();

    /// <summary>Orbits that reduced motion slows (the main menu's camera).</summary>
    public List<OrbitCameraRotation> orbits = new();

    /// <summary>The hits' feedback, whose knock-off flash and new-best confetti reduced motion turns off; may be absent.</summary>
    public Feedback.HitFeedback? hits;

    /// <summary>Coin flights whose gate bursts reduced motion turns off (the run's coin counter).</summary>
    public List<CollectablesFlightSource> flights = new();

    /// <summary>Coin counters whose pulse on a change reduced motion turns off (they still count).</summary>
    public List<CounterTicker> counters = new();

    private Func<bool>? _isFullscreen;
    private Action? _toggleFullscreen;
    private Action? _quit;
    private bool _wired;

    /// <summary>Master volume, 0 to 1.</summary>
    public float MasterVolume => VolumePercent / 100f;

    public int VolumePercent { get; private set; } = 100;

    public int SensitivityPercent { get; private set; } = 100;

    public bool ReducedMotion { get; private set; }

    public bool ShowFrameRate { get; private set; }

    /// <summary>True while the reset question is on the screen.</summary>
    public bool IsConfirmingReset => confirmPanel is { ActiveSelf: true };

    /// <summary>
    /// Gives the screen the window's full-screen switch and the way to quit (a desktop host; without one both stay
    /// hidden). Quitting is the window's close: the host saves and closes.
    /// </summary>
    public void ConnectWindow(Func<bool> isFullscreen, Action toggleFullscreen, Action quit)
    {
        _isFullscreen = isFullscreen;
        _toggleFullscreen = toggleFullscreen;
        _quit = quit;
        fullscreenRow?.SetActive(true);
        quitButton?.GameObject.SetActive(true);
        if (fullscreenSwitch is not null) fullscreenSwitch.Enabled = isFullscreen();
    }

    public void SetVolume(int percent)
    {
        VolumePercent = Math.Clamp(percent, 0, 100);
        Settings.SetInt(VolumeKey, VolumePercent);
        Apply();
    }

    public void SetSensitivity(int percent)
    {
        SensitivityPercent = Math.Clamp(percent, MinSensitivity, MaxSensitivity);
        Settings.SetInt(SensitivityKey, SensitivityPercent);
        Apply();
    }

    public void SetReducedMotion(bool on)
    {
        ReducedMotion = on;
        Settings.SetInt(ReducedMotionKey, on ? 1 : 0);
        Apply();
    }

    public void SetShowFrameRate(bool on)
    {
        ShowFrameRate = on;
        Settings.SetInt(FrameRateKey, on ? 1 : 0);
        Apply();
    }

    /// <summary>Asks whether to reset progress; nothing is reset until <see cref="ConfirmReset"/>.</summary>
    public void AskToReset()
    {
        confirmPanel?.SetActive(true);
        if (GameObject.Scene?.UI is { FocusShown: true } ui) ui.Focus(cancelResetButton, show: true);
    }

    public void CancelReset() => confirmPanel?.SetActive(false);

    /// <summary>The level back to the first and the coins to 0, stored at once; the first level loads when the settings close.</summary>
    public void ConfirmReset()
    {
        confirmPanel?.SetActive(false);
        LevelManagerBase.Instance?.SetLevelIndex(0);
        Settings.SetInt(StringConsts.CollectablesCount, 0);
        if (coinTotal is not null) coinTotal.Value = 0;
        if (settings is not null) settings.levelReloadRequired = true;
    }

    protected override void Awake()
    {
        VolumePercent = Math.Clamp(Settings.GetInt(VolumeKey, 100), 0, 100);
        SensitivityPercent = Math.Clamp(Settings.GetInt(SensitivityKey, 100), MinSensitivity, MaxSensitivity);
        ReducedMotion = Settings.GetInt(ReducedMotionKey, 0) == 1;
        ShowFrameRate = Settings.GetInt(FrameRateKey, 0) == 1;
        confirmPanel?.SetActive(false);
        if (_isFullscreen is null)
        {
            fullscreenRow?.SetActive(false);
            quitButton?.GameObject.SetActive(false);
        }
        Wire();
        Apply();
    }

    protected override void Update()
    {
        if (InputActions.ToggleFrameRate) SetShowFrameRate(!ShowFrameRate);
        // F11 switches full screen too: the switch follows the window.
        if (_isFullscreen is not null && fullscreenSwitch is not null && _isFullscreen() is var fullscreen
            && fullscreenSwitch.Enabled != fullscreen)
            fullscreenSwitch.Enabled = fullscreen;
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (volumeSlider is not null) volumeSlider.ValueChanged += v => SetVolume((int)MathF.Round(v));
        if (sensitivitySlider is not null) sensitivitySlider.ValueChanged += v => SetSensitivity((int)MathF.Round(v));
        if (reducedMotionSwitch is not null) reducedMotionSwitch.ValueChangedEvent += SetReducedMotion;
        if (frameRateSwitch is not null) frameRateSwitch.ValueChangedEvent += SetShowFrameRate;
        if (fullscreenSwitch is not null) fullscreenSwitch.ValueChangedEvent += _ => _toggleFullscreen?.Invoke();
        quitButton?.OnClick.AddListener(() => _quit?.Invoke());
        resetButton?.OnClick.AddListener(AskToReset);
        confirmResetButton?.OnClick.AddListener(ConfirmReset);
        cancelResetButton?.OnClick.AddListener(CancelReset);
    }

    /// <summary>Puts every preference where it shows and acts: the controls, the steering, the view and the readout.</summary>
    private void Apply()
    {
        volumeSlider?.SetValueWithoutNotify(VolumePercent);
        sensitivitySlider?.SetValueWithoutNotify(SensitivityPercent);
        if (volumeLabel is not null) volumeLabel.Text = string.Create(CultureInfo.InvariantCulture, $"VOLUME {VolumePercent}%");
        if (sensitivityLabel is not null) sensitivityLabel.Text = string.Create(CultureInfo.InvariantCulture, $"STEERING {SensitivityPercent}%");
        if (reducedMotionSwitch is not null) reducedMotionSwitch.Enabled = ReducedMotion;
        if (frameRateSwitch is not null) frameRateSwitch.Enabled = ShowFrameRate;
        if (steeringSensitivity is not null) steeringSensitivity.Value = SensitivityPercent / 100f;
        bool motion = !ReducedMotion;
        float motionScale = motion ? 1f : 0f;
        Haptics.Nudge.Scale = motionScale;
        Haptics.Shake.Scale = motionScale;
        foreach (var sway in sways)
            if (sway is { IsDestroyed: false }) sway.swayScale = motionScale;
        foreach (var orbit in orbits)
            if (orbit is { IsDestroyed: false }) orbit.speedScale = motion ? 1f : ReducedOrbitScale;
        if (hits is { IsDestroyed: false }) hits.flashes = hits.celebrations = motion;
        foreach (var flight in flights)
        {
            if (flight is not { IsDestroyed: false }) continue;
            flight.gateBursts = motion;
            if (flight.destination is { IsDestroyed: false } destination) destination.pulses = motion;
        }
        foreach (var counter in counters)
            if (counter is { IsDestroyed: false }) counter.pulses = motion;
        if (frameRate is { IsDestroyed: false } readout && readout.ActiveSelf != ShowFrameRate) readout.SetActive(ShowFrameRate);
    }
}
