/*
 * Runs the real game world on a headless host and feeds it scripted input, to check steering,
 * pausing and what happens when the window loses focus. Step is the path all frames but one loop's
 * take: WindowInput.BeginFrame sees the focus flag and the raw frame time, may pause the run, and
 * returns the delta that the host then advances by. The constructor leaves the world on the main
 * menu after focused frames, and StartTheRun goes on from there into gameplay. The assertions read
 * the world and the static Time clocks.
 */
using CoinTower.Content.World;
using CoinTower.Desktop.Hosting;
using CoinTower.Desktop.Tests.Input;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Input;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;

namespace CoinTower.Desktop.Tests.Hosting;

/// <summary>The real game's world, driven frame by frame as the window drives it: the window's events first, then the frame.</summary>
public sealed class WindowInputTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly HeadlessHost _host = new();
    private readonly ScriptedWindowEvents _events;
    private readonly WindowInput _input;
    private readonly GameWorld _world;

    public WindowInputTests()
    {
        _events = new ScriptedWindowEvents(_host.Input);
        // Pointer.Source is static, so each new test instance points it at its own events before
        // the world is built.
        Pointer.Source = _events;
        _input = new WindowInput(_events);
        _world = GameWorld.Build(_host.Scene);
        // Half a second of focused frames brings up the main menu and also gives _input a history
        // of having had focus, without which a later loss of focus would pause nothing.
        Step(focused: true, frames: 30);
        Assert.Equal(GameState.MainMenu, _world.State);
    }

    public void Dispose() => _host.Dispose();

    private void Step(bool focused, int frames = 1, float delta = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            // The host gets the delta BeginFrame returns, not the one passed in; that is how long
            // frames away from the window are cut short.
            _host.StepDelta(_input.BeginFrame(focused, delta, _world.Screens.Pause));
        }
    }

    /// <summary>Strikes <paramref name="key"/> and lets go within one frame, as a quick key press arrives.</summary>
    private void Press(InputButton key)
    {
        _host.Input.TapButton(key);
        Step(focused: true);
    }

    private void StartTheRun()
    {
        Press(InputButton.Space);
        // Two more frames let the change from menu to gameplay finish before the state is checked.
        Step(focused: true, frames: 2);
        Assert.Equal(GameState.Gameplay, _world.State);
    }

    [Fact]
    public void SpaceStartsTheRun_AndTheArrowsAndAD_SteerTheColumn()
    {
        StartTheRun();
        float start = _world.Player.Transform.Position.X;

        _host.Input.PressButton(InputButton.Right);
        Step(focused: true, frames: 20);
        float right = _world.Player.Transform.Position.X;
        Assert.True(right > start + 0.2f, $"holding Right moved the column from {start} to {right}");

        // Right has to be let go first, or both directions would be held at once.
        _host.Input.ReleaseAllButtons();
        _host.Input.PressButton(InputButton.A);
        // Twice as many frames as to the right, leaving ample time to turn round and still pass
        // the 0.2 margin.
        Step(focused: true, frames: 40);
        Assert.True(_world.Player.Transform.Position.X < right - 0.2f, $"holding A moved the column back only to {_world.Player.Transform.Position.X}");
    }

    [Fact]
    public void EscPausesTheRunAndResumesIt()
    {
        StartTheRun();
        Press(InputButton.Escape);
        Assert.True(_world.Screens.Pause.IsPaused);
        Assert.Equal(0f, Time.Scale);

        Press(InputButton.Escape);
        Assert.False(_world.Screens.Pause.IsPaused);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void LosingFocus_PausesTheRun_AndFocusBack_KeepsItPausedWithoutATimeJump()
    {
        StartTheRun();
        _host.Input.PressButton(InputButton.Right);
        // A single frame without focus must be enough to pause.
        Step(focused: false);
        Assert.True(_world.Screens.Pause.IsPaused, "the run pauses when the window loses focus");
        Assert.Equal(0f, Time.Scale);

        // Two clocks are noted: game time must stand still during the pause, while unscaled time
        // may still creep forward by the capped frames.
        float gameTime = Time.TimeSinceStart, realTime = Time.UnscaledTimeSinceStart;
        float x = _world.Player.Transform.Position.X;
        // Ten frames of 0.5 s are 5 s of real time, yet the unscaled clock may gain at most ten
        // times AwayFrameCap; the 1e-4 allows for float rounding.
        Step(focused: false, frames: 10, delta: 0.5f); // a minimised window's long frames
        Assert.Equal(gameTime, Time.TimeSinceStart);
        Assert.True(Time.UnscaledTimeSinceStart - realTime <= 10 * FocusPause.AwayFrameCap + 1e-4f, "frames away are short");
        Assert.Equal(x, _world.Player.Transform.Position.X);

        realTime = Time.UnscaledTimeSinceStart;
        // This frame must add nothing at all to the unscaled clock, so the 30 s neither jump the
        // game forward nor reach anything that runs on real time.
        Step(focused: true, delta: 30f); // the frame that brings the window back covers the whole time away
        Assert.Equal(realTime, Time.UnscaledTimeSinceStart);
        Step(focused: true, frames: 30);
        Assert.True(_world.Screens.Pause.IsPaused, "coming back leaves the run on the pause screen");
        Assert.Equal(gameTime, Time.TimeSinceStart);
        Assert.Equal(GameState.Gameplay, _world.State);
    }

    [Theory]
    [InlineData(InputButton.Space)]
    [InlineData(InputButton.Enter)]
    [InlineData(InputButton.Escape)]
    [InlineData(InputButton.PadA)]
    [InlineData(InputButton.PadB)]
    [InlineData(InputButton.PadStart)]
    public void AfterFocusComesBack_TheRunGoesOnWhenThePlayerResumes(InputButton key)
    {
        StartTheRun();
        Step(focused: false, frames: 3);
        Step(focused: true, frames: 3);
        Assert.True(_world.Screens.Pause.IsPaused);
        float gameTime = Time.TimeSinceStart;

        Press(key);
        Assert.False(_world.Screens.Pause.IsPaused, $"{key} resumes the run");
        Step(focused: true);
        // The clock is one frame past its paused value after two steps: the frame with the key
        // press only lifts the pause, and the next one is the first to add game time. The
        // comparison is to five decimals.
        Assert.Equal(gameTime + Frame, Time.TimeSinceStart, 5);
    }

    [Fact]
    public void APauseThePlayerMade_StaysAfterFocusComesBack()
    {
        StartTheRun();
        Press(InputButton.Escape);
        // The run is already paused when focus goes, so neither the loss nor the return may toggle
        // the pause the player made.
        Step(focused: false, frames: 5);
        Step(focused: true, frames: 5);
        Assert.True(_world.Screens.Pause.IsPaused);
        Assert.Equal(0f, Time.Scale);
    }

    [Fact]
    public void LeavingTheMenu_PausesNothing_AndKeysAreNotHeardWhileAway()
    {
        // The focus pause applies to a run in progress; on the main menu the time scale stays at 1
        // and the state does not change.
        Step(focused: false, frames: 5);
        Assert.False(_world.Screens.Pause.IsPaused);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(GameState.MainMenu, _world.State);

        // Keys are not heard while away: Space in the background does not start the run.
        _host.Input.TapButton(InputButton.Space);
        Step(focused: false, frames: 3);
        Assert.Equal(GameState.MainMenu, _world.State);
    }

    [Fact]
    public void AWindowThatNeverHadFocus_IsNotPaused()
    {
        // A second WindowInput is needed because _input has already seen focused frames. This one
        // is told only of frames without focus, so there is no loss of focus to react to.
        var input = new WindowInput(_events);
        StartTheRun();
        for (int i = 0; i < 10; i++) _host.StepDelta(input.BeginFrame(false, Frame, _world.Screens.Pause));
        Assert.False(_world.Screens.Pause.IsPaused);
        Assert.Equal(GameState.Gameplay, _world.State);
    }
}
