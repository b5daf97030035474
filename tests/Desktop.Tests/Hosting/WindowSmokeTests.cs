using CoinTower.Desktop.Demo;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using Raylib_cs;

namespace CoinTower.Desktop.Tests.Hosting;

/// <summary>The real window, started as the player starts it: it opens, draws the demo and writes a screenshot.</summary>
public class WindowSmokeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "coin-tower-smoke-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static Raylib_cs.Color Pixel(Image image, float x, float yFromBottom)
        => Raylib.GetImageColor(image, (int)x, image.Height - 1 - (int)yFromBottom);

    [Fact]
    public void TheWindow_DrawsTheGroundTheBoxAndTheCanvas_WithPlusXOnTheRight()
    {
        string shot = Path.Combine(_folder, "shots", "smoke.png");
        var run = DesktopProcess.Run("--screenshot", shot, "--frames", "20", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run.Output}\n{run.Error}");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));

            // Not blank: many different colours.
            var seen = new HashSet<int>();
            for (int y = 0; y < image.Height; y += 8)
                for (int x = 0; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    seen.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4));
                }
            Assert.True(seen.Count > 40, $"only {seen.Count} colours: the picture looks blank");

            // The sky at the top is blue.
            var sky = Raylib.GetImageColor(image, image.Width / 2, 8);
            Assert.True(sky.B > sky.R + 20 && sky.B > 180, $"sky {sky.R},{sky.G},{sky.B}");

            // The red box is where the camera puts it, and that is right of the centre.
            using var host = new HeadlessHost(540, 960);
            var demo = new DemoBootstrap();
            var scene = demo.CreateScene(new GameOptions(false, null, null, _folder, false));
            scene.Step(1f / 60f);
            var screen = Camera.Main!.WorldToScreenPoint(DemoBootstrap.BoxPosition);
            Assert.True(screen.X > 270f, $"the box should be right of centre, at {screen}");
            int red = 0;
            for (int dy = -6; dy <= 6; dy += 3)
                for (int dx = -6; dx <= 6; dx += 3)
                {
                    var c = Raylib.GetImageColor(image, (int)screen.X + dx, image.Height - 1 - (int)screen.Y + dy);
                    if (c.R > 100 && c.R > 2 * c.G && c.R > 2 * c.B) red++;
                }
            Assert.True(red >= 20, $"only {red} of 25 samples around {screen} are the box's red");

            // The canvas: the button is green where the layout puts it, the bar golden to 60 % and dark after.
            var button = demo.Hud!.Button.Transform.Position;
            var green = Pixel(image, button.X, button.Y - 25f);
            Assert.True(green.G > 150 && green.G > green.R + 50 && green.G > green.B + 50, $"button at {button} shows {green.R},{green.G},{green.B}");
            var bar = demo.Hud.Bar.Transform.Position;
            float barWidth = 620f * 960f / 1920f;
            var filled = Pixel(image, bar.X - 0.2f * barWidth, bar.Y);
            var empty = Pixel(image, bar.X + 0.3f * barWidth, bar.Y);
            Assert.True(filled.R > 200 && filled.G > 140 && filled.B < 120, $"filled part of the bar shows {filled.R},{filled.G},{filled.B}");
            Assert.True(empty.B > empty.R && empty.R < 80, $"empty part of the bar shows {empty.R},{empty.G},{empty.B}");

            // The ground under the track edge is green grass on the left.
            var grass = Raylib.GetImageColor(image, 10, 600);
            Assert.True(grass.G > grass.R && grass.G > grass.B, $"grass {grass.R},{grass.G},{grass.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Assert.True(File.Exists(Path.Combine(_folder, "data", "coin-tower.log")), "the log is written into the data folder");
    }
}
