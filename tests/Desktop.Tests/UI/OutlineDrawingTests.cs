using Raylib_cs;
using Image = Raylib_cs.Image;

namespace CoinTower.Desktop.Tests.UI;

/// <summary>Outlines drawn in one pass with their letters look as the copies of the letters round a ring did.</summary>
[Collection(UIWindowCollection.Name)]
public class OutlineDrawingTests
{
    private readonly UIWindowFixture _window;

    public OutlineDrawingTests(UIWindowFixture window) => _window = window;

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void OutlinesInOnePass_MatchTheRingOfCopies_OnTheCanvasAndOnWorldLabels(int width, int height)
    {
        using var window = new UIWindow(_window, width, height);
        UIWindow.Resize(_window, width, height);
        var scene = UISampleScene.Build();
        window.AddTrackCamera();
        window.Renderer.OnePassOutlines = false;
        var copies = window.Frame(UISampleScene.Sky);
        window.Renderer.OnePassOutlines = true;
        var onePass = window.Frame(UISampleScene.Sky, step: false);
        // Without outlines: the pixels the outlines cover, so the comparison is known to look at them.
        scene.Score.OutlineWidth = 0f;
        scene.Gate.OutlineWidth = 0f;
        scene.Stair.OutlineWidth = 0f;
        var plain = window.Frame(UISampleScene.Sky, step: false);
        try
        {
            var (outlinePixels, _) = Compare(copies, plain);
            Assert.True(outlinePixels > 500, $"only {outlinePixels} pixels show an outline");
            var (differing, largest) = Compare(copies, onePass);
            // Blending forty copies rounds to 8 bits forty times: at the faint rims of the outline (a few pixels in
            // a hundred) the two differ by a few tens of levels; a neighbour's outline over a letter, or a ring of the
            // wrong width, differs by hundreds.
            Assert.True(largest <= 48, $"a pixel differs by {largest} levels; {differing} of {outlinePixels} by more than 3");
            Assert.True(differing < outlinePixels / 20, $"{differing} of {outlinePixels} outline pixels differ by more than 3 levels");
        }
        finally
        {
            Raylib.UnloadImage(copies);
            Raylib.UnloadImage(onePass);
            Raylib.UnloadImage(plain);
        }
    }

    /// <summary>Pixels whose channels differ by more than 3 levels, and the largest difference of any channel.</summary>
    private static unsafe (int Differing, int Largest) Compare(Image a, Image b)
    {
        var pa = Raylib.LoadImageColors(a);
        var pb = Raylib.LoadImageColors(b);
        try
        {
            int differing = 0, largest = 0;
            for (int i = 0; i < a.Width * a.Height; i++)
            {
                int d = Math.Max(Math.Abs(pa[i].R - pb[i].R), Math.Max(Math.Abs(pa[i].G - pb[i].G), Math.Abs(pa[i].B - pb[i].B)));
                if (d > 3) differing++;
                largest = Math.Max(largest, d);
            }
            return (differing, largest);
        }
        finally
        {
            Raylib.UnloadImageColors(pa);
            Raylib.UnloadImageColors(pb);
        }
    }
}
