/*
 * Checks the value logic of the slider, the toggle and the image fill. The pointer tests build a
 * UITestScene, feed input in screen pixels and step the host so that it is handled, then compare
 * the values announced by ValueChanged with what is shown. The others set properties directly and
 * read the result back without stepping a frame.
 */
using System.Numerics;
using CoinTower.Engine.UI;

namespace CoinTower.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 while 2.6 gives 3. The result is held
    /// between the lower bound, which is 0 without being set here, and MaxValue.
    /// </summary>
    [Theory]
    [InlineData(3.0f, 3f)]
    [InlineData(2.6f, 3f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-4f, 0f)]
    [InlineData(99f, 10f)]
    public void AWholeNumberSlider_RoundsAndClampsItsValue(float set, float expected)
    {
        using var ui = new UITestScene();
        var slider = RectTransform.Create("slider", ui.Root).GameObject.AddComponent<Slider>();
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void DraggingASlider_SetsItsValueFromThePointer_AndAnnouncesEachChange()
    {
        using var ui = new UITestScene();
        var rect = UITestScene.Element(ui.Root, "slider", new Vector2(0.5f), new Vector2(0.5f), new Vector2(800, 80), Vector2.Zero);
        rect.GameObject.AddComponent<Image>();
        var slider = rect.GameObject.AddComponent<Slider>();
        var fill = RectTransform.Create("fill", rect).GameObject.AddComponent<Image>();
        // Leaves the slider's own image as the graphic the pointer hits, although the fill is its
        // child.
        fill.RaycastTarget = false;
        slider.Fill = fill;
        slider.MaxValue = 4f;
        slider.WholeNumbers = true;
        var announced = new List<float>();
        slider.ValueChanged += announced.Add;
        ui.Host.Step();

        // The slider spans x 70..470 on screen; a quarter of the way is value 1, three quarters 3.
        ui.Host.Input.Press(new Vector2(170, 480));
        ui.Host.Step();
        ui.Host.Input.Move(new Vector2(370, 480));
        ui.Host.Step();
        ui.Host.Input.Release();
        ui.Host.Step();

        // Pointer x 170 is (170 - 70) / 400 = 0.25 of the way, and 0.25 × 4 = 1; x 370 gives 3 in
        // the same way, hence the fill of 3 / 4. The release changes no value, so no third
        // announcement follows.
        Assert.Equal(new[] { 1f, 3f }, announced);
        Assert.Equal(0.75f, fill.FillAmount);
    }

    [Fact]
    public void ClickingAToggle_FlipsIt_ShowsItsCheckmark_AndAnnouncesTheValue()
    {
        using var ui = new UITestScene();
        var toggle = ui.Box(ui.Root, "sound", new Vector2(540, 960), new Vector2(200, 200)).GameObject.AddComponent<Toggle>();
        var check = RectTransform.Create("check", toggle.GameObject.GetComponent<RectTransform>());
        toggle.Checkmark = check.GameObject;
        var announced = new List<bool>();
        toggle.ValueChanged += announced.Add;
        ui.Host.Step();

        ui.Tap(new Vector2(270, 480));
        // The toggle starts switched on, so the first tap turns it off.
        Assert.False(toggle.IsOn);
        Assert.False(check.GameObject.ActiveSelf);
        ui.Tap(new Vector2(270, 480));
        Assert.True(check.GameObject.ActiveSelf);
        Assert.Equal(new[] { false, true }, announced);

        // Updates the checkmark but raises no event, so the count stays at two.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(2, announced.Count);
        Assert.False(check.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The fraction is limited to 1 and applied to a box of 100 by 20. A fill of 0.6 is 60 wide and
    /// starts at 100 - 60 = 40 when taken from the end; 0.25 vertically is 5 high and starts at 0
    /// or 15.
    /// </summary>
    [Theory]
    [InlineData(0.6f, FillMethod.Horizontal, false, 0f, 0f, 60f, 20f)]
    [InlineData(0.6f, FillMethod.Horizontal, true, 40f, 0f, 60f, 20f)]
    [InlineData(0.25f, FillMethod.Vertical, false, 0f, 0f, 100f, 5f)]
    [InlineData(0.25f, FillMethod.Vertical, true, 0f, 15f, 100f, 5f)]
    [InlineData(2f, FillMethod.Horizontal, false, 0f, 0f, 100f, 20f)]
    public void AnImagesFillAmount_CutsItsBoxFromOneEdge(float fill, FillMethod method, bool fromEnd, float x, float y, float w, float h)
    {
        using var ui = new UITestScene();
        var image = RectTransform.Create("bar", ui.Root).GameObject.AddComponent<Image>();
        image.FillMethod = method;
        image.FillFromEnd = fromEnd;
        image.FillAmount = fill;
        var shown = image.FilledRect(new UIRect(0, 0, 100, 20));
        Assert.Equal(new[] { x, y, w, h }, new[] { shown.X, shown.Y, shown.Width, shown.Height }, new Tolerant());
    }

    private sealed class Tolerant : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        /// <summary>
        /// Floats that are equal within the tolerance must share a hash code, and a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
