using CoinTower.Content.World;
using CoinTower.Desktop.Hosting;
using CoinTower.Desktop.Tests.Input;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;
using Raylib_cs;

namespace CoinTower.Desktop.Tests.Hosting;

/// <summary>The real game's world, driven frame by frame as the window drives it: keys first, then the frame.</summary>
public sealed class WindowInputTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly HeadlessHost _host = new();
    private readonly ScriptedKeyboard _keys = new();
    private readonly WindowInput _input;
    private readonly GameWorld _world;

    public WindowInputTests()
    {
        _input = new WindowInput(_keys);
        _world = GameWorld.Build(_host.Scene);
        Step(focused: true, frames: 30);
        Assert.Equal(GameState.MainMenu, _world.State);
    }

    public void Dispose() => _host.Dispose();

    private void Step(bool focused, int frames = 1, float delta = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            _host.StepDelta(_input.BeginFrame(focused, delta, _world.Screens.Pause));
            _keys.Pressed.Clear();
        }
    }

    private void Press(KeyboardKey key)
    {
        _keys.Press(key);
        Step(focused: true);
    }

    private void StartTheRun()
    {
        Press(KeyboardKey.Space);
        Step(focused: true, frames: 2);
        Assert.Equal(GameState.Gameplay, _world.State);
    }

    [Fact]
    public void SpaceStartsTheRun_AndTheArrowsAndAD_SteerTheColumn()
    {
        StartTheRun();
        float start = _world.Player.Transform.Position.X;

        _keys.Hold(KeyboardKey.Right);
        Step(focused: true, frames: 20);
        float right = _world.Player.Transform.Position.X;
        Assert.True(right > start + 0.2f, $"holding Right moved the column from {start} to {right}");

        _keys.Held.Clear();
        _keys.Hold(KeyboardKey.A);
        Step(focused: true, frames: 40);
        Assert.True(_world.Player.Transform.Position.X < right - 0.2f, $"holding A moved the column back only to {_world.Player.Transform.Position.X}");
    }

    [Fact]
    public void EscPausesTheRunAndResumesIt()
    {
        StartTheRun();
        Press(KeyboardKey.Escape);
        Assert.True(_world.Screens.Pause.IsPaused);
        Assert.Equal(0f, Time.Scale);

        Press(KeyboardKey.Escape);
        Assert.False(_world.Screens.Pause.IsPaused);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void LosingFocus_PausesTheRun_AndFocusBack_ResumesItWithoutATimeJump()
    {
        StartTheRun();
        _keys.Hold(KeyboardKey.Right);
        Step(focused: false);
        Assert.True(_world.Screens.Pause.IsPaused, "the run pauses when the window loses focus");
        Assert.Equal(0f, Time.Scale);

        float gameTime = Time.TimeSinceStart, realTime = Time.UnscaledTimeSinceStart;
        float x = _world.Player.Transform.Position.X;
        Step(focused: false, frames: 10, delta: 0.5f); // a minimised window's long frames
        Assert.Equal(gameTime, Time.TimeSinceStart);
        Assert.True(Time.UnscaledTimeSinceStart - realTime <= 10 * FocusPause.AwayFrameCap + 1e-4f, "frames away are short");
        Assert.Equal(x, _world.Player.Transform.Position.X);

        realTime = Time.UnscaledTimeSinceStart;
        Step(focused: true, delta: 30f); // the frame that brings the window back covers the whole time away
        Assert.False(_world.Screens.Pause.IsPaused, "focus back resumes the run");
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(gameTime, Time.TimeSinceStart);
        Assert.Equal(realTime, Time.UnscaledTimeSinceStart);

        Step(focused: true);
        Assert.Equal(gameTime + Frame, Time.TimeSinceStart, 5);
        Assert.Equal(GameState.Gameplay, _world.State);
    }

    [Fact]
    public void APauseThePlayerMade_StaysAfterFocusComesBack()
    {
        StartTheRun();
        Press(KeyboardKey.Escape);
        Step(focused: false, frames: 5);
        Step(focused: true, frames: 5);
        Assert.True(_world.Screens.Pause.IsPaused);
        Assert.Equal(0f, Time.Scale);
    }

    [Fact]
    public void LeavingTheMenu_PausesNothing_AndKeysAreNotHeardWhileAway()
    {
        Step(focused: false, frames: 5);
        Assert.False(_world.Screens.Pause.IsPaused);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(GameState.MainMenu, _world.State);

        // Keys are not heard while away: Space in the background does not start the run.
        _keys.Press(KeyboardKey.Space);
        Step(focused: false, frames: 3);
        Assert.Equal(GameState.MainMenu, _world.State);
    }

    [Fact]
    public void AWindowThatNeverHadFocus_IsNotPaused()
    {
        var input = new WindowInput(_keys);
        StartTheRun();
        for (int i = 0; i < 10; i++) _host.StepDelta(input.BeginFrame(false, Frame, _world.Screens.Pause));
        Assert.False(_world.Screens.Pause.IsPaused);
        Assert.Equal(GameState.Gameplay, _world.State);
    }
}
