using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Camera;

namespace CoinTower.Game.Tests.Run;

/// <summary>
/// Steering feels the same in every window and at every frame rate: the same drag (as a share of the window's
/// width) and the same key hold put the runner in the same place, and the column's sway builds up alike.
/// </summary>
public class SteeringFeelTests
{
    public static TheoryData<int, int, int> WindowsAndRates()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (1920, 1080) })
            foreach (int fps in new[] { 30, 60, 144 })
                data.Add(w, h, fps);
        return data;
    }

    /// <summary>A drag of 3 % of the window's width over a quarter second, half a second of Right, a second to settle.</summary>
    private static (float Target, float Offset) Play(int width, int height, int fps)
    {
        using var scene = new RunScene(new Vector3(0, 0, 0), new Vector3(0, 0, 50), new Vector3(0, 0, 100)).StartRun();
        Screen.Width = width;
        Screen.Height = height;
        scene.Steering.keySteerSpeed = 0.2f;
        var host = scene.Flow.Host;
        host.FrameDelta = 1f / fps;

        var at = new Vector2(width * 0.5f, height * 0.5f);
        host.Input.Press(at);
        scene.Step();
        int frames = fps / 4;
        for (int i = 1; i <= frames; i++)
        {
            host.Input.Move(at + new Vector2(width * 0.03f * i / frames, 0f));
            scene.Step();
        }
        host.Input.Release();
        scene.Step();

        host.Input.PressButton(InputButton.Right);
        scene.Step(fps / 2);
        host.Input.ReleaseButton(InputButton.Right);
        scene.Step(fps);
        return (scene.Player.horzPos, scene.SideOffset);
    }

    [Theory]
    [MemberData(nameof(WindowsAndRates))]
    public void TheSameDragAndKeyHold_PutTheRunnerInTheSamePlace_InEveryWindowAndAtEveryRate(int width, int height, int fps)
    {
        var tuned = Play(540, 960, 60);
        var here = Play(width, height, fps);

        // 3 % of 1080 reference pixels × 0.005 × 60 / 60, then half a second at 0.2 road widths per second.
        Assert.Equal(0.5f + 0.162f + 0.1f, tuned.Target, 3);
        Assert.True(MathF.Abs(here.Target - tuned.Target) <= 0.01f * MathF.Abs(tuned.Target - 0.5f),
            $"at {width}x{height} and {fps} fps the steering target is {here.Target}, at 540x960 and 60 fps {tuned.Target}");
        Assert.True(MathF.Abs(here.Offset - tuned.Offset) <= 0.01f * MathF.Abs(tuned.Offset),
            $"at {width}x{height} and {fps} fps the runner stands {here.Offset} off the centre, at 540x960 and 60 fps {tuned.Offset}");
    }

    /// <summary>The column's sway after <paramref name="seconds"/> of steady travel at 7.5 units per second.</summary>
    private static (float Roll, Vector3 Direction) Sway(int fps, float seconds)
    {
        using var host = new HeadlessHost { FrameDelta = 1f / fps };
        var mover = new GameObject("Runner");
        var column = new GameObject("Column");
        var sway = column.AddComponent<FakeBobbing>();
        sway.movedDeltaFrom = mover.Transform;
        sway.bobbingTarget = column.Transform;
        sway.chargeThresholdDelta = 0.02f;
        sway.lerp = 6f;
        host.Step();
        int frames = (int)MathF.Round(seconds * fps);
        for (int i = 1; i <= frames; i++)
        {
            // Travels along z and drifts sideways: the smoothed direction has something to follow.
            mover.Transform.Position = new Vector3(MathF.Min(i / (float)fps, 0.2f) * 2f, 0f, 7.5f * i / fps);
            host.Step();
        }
        return (sway.roll, sway.oscillateDir);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void TheColumnsSway_BuildsUpAndTurnsAlike_AtEveryRate(int fps)
    {
        var tuned = Sway(60, 1.5f);
        var here = Sway(fps, 1.5f);

        Assert.True(tuned.Roll > 0.3f, $"the sway builds up as the column runs: {tuned.Roll}");
        Assert.True(MathF.Abs(here.Roll - tuned.Roll) <= 0.03f * tuned.Roll, $"at {fps} fps the sway is {here.Roll}, at 60 fps {tuned.Roll}");
        Assert.True(Vector3.Distance(here.Direction, tuned.Direction) < 0.01f, $"at {fps} fps the sway leans along {here.Direction}, at 60 along {tuned.Direction}");
    }
}
