using System.Numerics;
using CoinTower.Content.Items;
using CoinTower.Content.Levels;
using CoinTower.Content.World;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Input;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Storage;
using CoinTower.Game.Core;

namespace CoinTower.Content.Tests.World;

/// <summary>
/// What the cameras show in windows of every shape. The run: at every column height the runner's head on screen, and
/// each gate panel of a pair standing across the road between 12 and 40 m ahead (about a second and a half to five
/// seconds of running), the whole panel from the divider to the road's edge, inside the screen and clear of the
/// column's screen rectangle, wherever the runner is across the road (the middle too: the column then stands in
/// front of the divider from the runner's point of view, but the camera stands aside of it). The menu: the runner and its column between the level pill and the hints, and the road's start on screen.
/// </summary>
public class CameraFramingTests
{
    private static readonly (int Width, int Height)[] WindowSizes = [(540, 960), (1280, 720), (1920, 1080)];
    private static readonly float[] RowsAhead = [12f, 20f, 30f, 40f];

    /// <summary>Runner across the road: the run's 0..1 position, 0.5 the middle.</summary>
    private static readonly float[] AcrossTheRoad = [0.1f, 0.5f, 0.9f];

    [Theory]
    [InlineData(10)]
    [InlineData(150)]
    [InlineData(500)]
    public void TheRunCamera_ShowsTheRunnersHead_AndTheGatesAhead_BesideTheColumn(int coins)
    {
        using var host = new HeadlessHost();
        var world = GameWorld.Build(host.Scene);
        host.Step(3);
        host.Tap(new Vector2(270f, 300f));
        host.Step();
        Assert.Equal(GameState.Gameplay, world.State);
        // The runner stands at the start, so nothing on the road changes the column while it grows.
        world.Variables.ForwardSpeed.Value = 0f;
        world.Stack.Add(coins - world.Stack.targetCount);
        Assert.True(host.RunUntil(() => world.Stack.CurrentlyActive == coins, 30f), $"the column has {world.Stack.CurrentlyActive} coins, not {coins}");

        var head = world.Stack.character!.GetComponent<HumanSkeleton>()!.GetBone(HumanBodyBones.Head)!;
        var problems = new List<string>();
        foreach (float across in AcrossTheRoad)
        {
            world.Player.horzPos = across;
            host.RunFor(4f);
            var (roadCentre, roadRotation) = world.Player.SamplePathAtTravelledDistance();
            foreach (var (width, height) in WindowSizes)
            {
                Screen.Width = width;
                Screen.Height = height;
                var camera = world.MainCamera;
                string place = $"{coins} coins, {width}x{height}, runner at {across:0.0} across";
                var headOnScreen = camera.WorldToScreenPoint(head.Position + new Vector3(0f, 0.15f, 0f));
                if (headOnScreen.Z <= 0f || headOnScreen.X < 0f || headOnScreen.X > width || headOnScreen.Y < 0f || headOnScreen.Y > height * 0.82f)
                    problems.Add($"{place}: the runner's head is at {headOnScreen}, off the screen or under the top bar");

                var column = ColumnRectangle(world, camera);
                foreach (float ahead in RowsAhead)
                {
                    for (int side = -1; side <= 1; side += 2)
                    {
                        // The whole panel, from the divider to the road's edge: the camera stands aside of the column,
                        // so even a column running down the middle leaves the divider and both inner edges in view.
                        float inner = 0f;
                        float outer = side * TrackObjectKit.PairPanelWidth;
                        var panel = ScreenRectangle(camera, roadCentre, roadRotation,
                            new Vector3(MathF.Min(inner, outer), 0f, ahead), new Vector3(MathF.Max(inner, outer), TrackObjectKit.PanelHeight, ahead));
                        string which = $"{place}: the {(side < 0 ? "left" : "right")} panel {ahead} m ahead";
                        if (panel is not { } p) problems.Add($"{which} is behind the camera");
                        else if (p.Min.X < 0f || p.Min.Y < 0f || p.Max.X > width || p.Max.Y > height) problems.Add($"{which} is partly off the screen: {p}");
                        else if (Overlaps(p, column)) problems.Add($"{which} ({p}) is behind the column ({column})");
                    }
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("10-the-climb")]
    [InlineData("17-late-multiplier")]
    [InlineData("18-sky-stairs")]
    public void ThroughAWholeRun_TheRunnersHeadStaysOnScreen_AndNothingComesBetweenItAndTheCamera(string level)
    {
        using var host = new HeadlessHost();
        var names = Directory.GetFiles(LevelLibrary.DefaultFolder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        Settings.SetInt("LevelIndex", names.IndexOf(level));
        var game = new CoinTowerGame(TextWriter.Null);
        var scene = game.CreateScene(new GameOptions(Autoplay: true, Levels: 1, Seed: 1, DataFolder: Path.GetTempPath(), Headless: true));
        var world = game.World!;
        var head = world.Stack.character!.GetComponent<HumanSkeleton>()!.GetBone(HumanBodyBones.Head)!;
        var problems = new List<string>();
        var inside = new Collider[1];
        int frames = 0;
        // On past the finish: the autopilot lets go there, and the complete screen stays up for three seconds of the
        // victory camera's view of the stairs.
        int completeFrames = 0;
        for (int frame = 0; frame < 120 * 60 && completeFrames < 180; frame++)
        {
            if (world.State == GameState.LevelComplete && game.Autopilot is { } autopilot) autopilot.Enabled = false;
            if (world.State == GameState.LevelComplete) completeFrames++;
            scene.Step(1f / 60f);
            var eye = world.MainCamera.Transform.Position;
            var chest = world.Stack.character!.GetComponent<HumanSkeleton>()!.GetBone(HumanBodyBones.Chest)!.Position;
            if (scene.Physics.OverlapSphere(eye, 0.5f, inside, world.CameraObstacles, QueryTriggers.Ignore) > 0)
                problems.Add($"frame {frame} ({world.State}): the camera at {eye} cuts into {inside[0].GameObject.Name}");
            else if (scene.Physics.Raycast(chest, eye - chest, out var hit, Vector3.Distance(chest, eye), world.CameraObstacles, QueryTriggers.Ignore))
                problems.Add($"frame {frame} ({world.State}): {hit.Collider.GameObject.Name} stands between the runner at {chest} and the camera at {eye}, {hit.Distance:0.00} m from the runner");
            if (world.State is not (GameState.Gameplay or GameState.FinishGameplay)) continue;
            frames++;
            foreach (var (width, height) in WindowSizes)
            {
                Screen.Width = width;
                Screen.Height = height;
                var at = world.MainCamera.WorldToScreenPoint(head.Position + new Vector3(0f, 0.15f, 0f));
                if (at.Z <= 0f || at.X < 0f || at.X > width || at.Y < 0f || at.Y > height * 0.82f)
                    problems.Add($"frame {frame} ({world.State}, {world.Variables.CoinsCarried.Value} coins, {width}x{height}): the head is at {at}");
            }
        }
        Assert.True(frames > 600, $"{level}: only {frames} frames of running");
        Assert.True(completeFrames == 180, $"{level}: the level was not completed ({world.State}, {completeFrames} frames)");
        Assert.True(problems.Count == 0, $"{problems.Count} faults in {frames * WindowSizes.Length} framings:\n" + string.Join("\n", problems.Take(20)));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheMenuCamera_ShowsTheRunnerBetweenTheLevelPillAndTheHints_AndTheRoadAhead_ThroughItsSway(int width, int height)
    {
        using var host = new HeadlessHost(width, height);
        var world = GameWorld.Build(host.Scene);
        host.Step(3);
        var menu = world.Screens.MainMenu.Transform;
        float pillBottom = ScreenBox(menu.Find("Contents/Level")!).Min.Y;
        float hintsTop = new[] { "Swipe track", "Left", "Right", "Hand", "Tap to start", "Steer hint" }
            .Max(name => ScreenBox(menu.Find("Contents/" + name)!).Max.Y);
        var head = world.Stack.character!.GetComponent<HumanSkeleton>()!.GetBone(HumanBodyBones.Head)!;
        var (start, rotation) = world.Player.SamplePathAtTravelledDistance();

        var problems = new List<string>();
        for (int sample = 0; sample < 60; sample++)
        {
            host.Step(20);
            Assert.Equal(GameState.MainMenu, world.State);
            var camera = world.MainCamera;
            var top = camera.WorldToScreenPoint(head.Position + new Vector3(0f, 0.15f, 0f));
            var foot = camera.WorldToScreenPoint(world.Stack.tail!.Transform.Position);
            string when = $"after {sample * 20 + 20} frames";
            if (top.Y > pillBottom) problems.Add($"{when}: the head ({top.Y:0}) is above the level pill's bottom ({pillBottom:0})");
            if (foot.Y < hintsTop) problems.Add($"{when}: the column's foot ({foot.Y:0}) is below the hints' top ({hintsTop:0})");
            if (top.X < 0f || top.X > width || foot.X < 0f || foot.X > width) problems.Add($"{when}: the runner is off the side, head {top}, foot {foot}");
            foreach (float ahead in new[] { 0f, 5f, 15f })
            {
                var road = camera.WorldToScreenPoint(start + Vector3.Transform(new Vector3(0f, 0f, ahead), rotation));
                if (road.Z <= 0f || road.X < 0f || road.X > width || road.Y < 0f || road.Y > height) problems.Add($"{when}: the road {ahead} m ahead is off the screen at {road}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    [Fact]
    public void TheFailedCamera_FramesTheThrownRunnerAndTheSpill_BetweenTheMessageAndTheButton()
    {
        using var host = new HeadlessHost();
        var names = Directory.GetFiles(LevelLibrary.DefaultFolder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        // Run straight down the middle, this level's first wall knocks the whole column off.
        Settings.SetInt("LevelIndex", names.IndexOf("04-slalom"));
        var world = GameWorld.Build(host.Scene);
        host.Step(3);
        host.Tap(new Vector2(270f, 300f));
        host.Step();
        Assert.True(host.RunUntil(() => world.State is GameState.LevelFailed or GameState.LevelComplete, 120f), "the run never ended");
        Assert.Equal(GameState.LevelFailed, world.State);
        Assert.False(world.Variables.AnimatedDeath.Value, "an obstacle ended the run, so the runner is thrown");
        host.RunFor(2.5f);

        var screen = world.Screens.LevelFailed.Transform;
        var hips = world.Stack.character!.GetComponent<HumanSkeleton>()!.GetBone(HumanBodyBones.Hips)!;
        var problems = new List<string>();
        foreach (var (width, height) in WindowSizes)
        {
            Screen.Width = width;
            Screen.Height = height;
            host.Step();
            float messageBottom = ScreenBox(screen.Find("Contents/Reason")!).Min.Y;
            float buttonTop = ScreenBox(screen.Find("Contents/Retry button")!).Max.Y;
            foreach (var (what, at) in new[] { ("the runner", hips.Position), ("the spill", world.Player.Transform.Position) })
            {
                var p = world.MainCamera.WorldToScreenPoint(at);
                if (p.Z <= 0f || p.X < 0f || p.X > width || p.Y < buttonTop || p.Y > messageBottom)
                    problems.Add($"{width}x{height}: {what} is at {p}, not between the button ({buttonTop:0}) and the message ({messageBottom:0})");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The box of a screen element in screen pixels from the bottom-left.</summary>
    private static (Vector2 Min, Vector2 Max) ScreenBox(Engine.Scenes.Transform element)
    {
        var rect = element.GameObject.GetComponent<Engine.UI.RectTransform>()!.Rect;
        var low = element.TransformPoint(new Vector3(rect.Min, 0f));
        var high = element.TransformPoint(new Vector3(rect.Max, 0f));
        return (new Vector2(MathF.Min(low.X, high.X), MathF.Min(low.Y, high.Y)), new Vector2(MathF.Max(low.X, high.X), MathF.Max(low.Y, high.Y)));
    }

    /// <summary>The screen rectangle round every coin of the column.</summary>
    private static (Vector2 Min, Vector2 Max) ColumnRectangle(GameWorld world, Engine.Rendering.Camera camera)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var half = new Vector3(TrackObjectKit.CoinRadius, ColumnFraming.CoinHeight * 0.5f, TrackObjectKit.CoinRadius);
        foreach (var coin in world.Stack.stack)
        {
            if (!coin.ActiveSelf) continue;
            var box = ScreenRectangle(camera, coin.Transform.Position, coin.Transform.Rotation, -half, half);
            if (box is not { } b) continue;
            min = Vector2.Min(min, b.Min);
            max = Vector2.Max(max, b.Max);
        }
        return (min, max);
    }

    /// <summary>The screen rectangle round a box given by two corners in a frame at <paramref name="origin"/>; null when part of it is behind the camera.</summary>
    private static (Vector2 Min, Vector2 Max)? ScreenRectangle(Engine.Rendering.Camera camera, Vector3 origin, Quaternion rotation, Vector3 low, Vector3 high)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? low.X : high.X, (corner & 2) == 0 ? low.Y : high.Y, (corner & 4) == 0 ? low.Z : high.Z);
            var screen = camera.WorldToScreenPoint(origin + Vector3.Transform(local, rotation));
            if (screen.Z <= camera.NearClipPlane) return null;
            min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
            max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
        }
        return (min, max);
    }

    private static bool Overlaps((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b)
        => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
