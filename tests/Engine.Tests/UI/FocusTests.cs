using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Engine.Tests.UI;

/// <summary>The keyboard and pad focus: reading order among the selectables the pointer could press now.</summary>
public class FocusTests
{
    private static (UITestScene Ui, Button TopLeft, Button TopRight, Button Bottom) ThreeButtons()
    {
        var ui = new UITestScene();
        var bottom = ui.Button(ui.Root, "bottom", new Vector2(540, 400), new Vector2(300, 120));
        var topRight = ui.Button(ui.Root, "top right", new Vector2(800, 1500), new Vector2(300, 120));
        var topLeft = ui.Button(ui.Root, "top left", new Vector2(280, 1500), new Vector2(300, 120));
        ui.Host.Step();
        return (ui, topLeft, topRight, bottom);
    }

    [Fact]
    public void TheFocus_MovesInReadingOrder_AndWrapsBothWays()
    {
        var (ui, topLeft, topRight, bottom) = ThreeButtons();
        using var _ = ui;
        var focus = ui.Host.Scene.UI;
        Assert.False(focus.FocusShown);

        focus.MoveFocus(1);
        Assert.Same(topLeft, focus.Focused);
        Assert.True(focus.FocusShown);
        focus.MoveFocus(1);
        Assert.Same(topRight, focus.Focused);
        focus.MoveFocus(1);
        Assert.Same(bottom, focus.Focused);
        focus.MoveFocus(1);
        Assert.Same(topLeft, focus.Focused);
        focus.MoveFocus(-1);
        Assert.Same(bottom, focus.Focused);
        focus.MoveFocus(-1);
        Assert.Same(topRight, focus.Focused);
        focus.MoveFocus(2);
        Assert.Same(topLeft, focus.Focused);
    }

    [Fact]
    public void ButtonsInOneRow_GoLeftToRight_EvenAFewPixelsApartInHeight()
    {
        using var ui = new UITestScene();
        var right = ui.Button(ui.Root, "right", new Vector2(800, 1000), new Vector2(200, 120));
        var left = ui.Button(ui.Root, "left", new Vector2(280, 990), new Vector2(200, 120));
        var below = ui.Button(ui.Root, "below", new Vector2(900, 700), new Vector2(200, 120));
        ui.Host.Step();
        var focus = ui.Host.Scene.UI;
        focus.MoveFocus(1);
        Assert.Same(left, focus.Focused);
        focus.MoveFocus(1);
        Assert.Same(right, focus.Focused);
        focus.MoveFocus(1);
        Assert.Same(below, focus.Focused);
    }

    [Fact]
    public void ButtonsOutOfReach_AreSkipped_CoveredNotInteractableOrNotFocusable()
    {
        var (ui, topLeft, topRight, bottom) = ThreeButtons();
        using var _ = ui;
        topRight.Focusable = false;
        bottom.Interactable = false;
        var cover = ui.Box(ui.Root, "cover", new Vector2(280, 1500), new Vector2(400, 200));
        cover.RaycastTarget = true;
        ui.Host.Step();
        var focus = ui.Host.Scene.UI;

        Assert.False(focus.MoveFocus(1), "nothing is in reach");
        Assert.Null(focus.Focused);

        cover.GameObject.SetActive(false);
        ui.Host.Step();
        focus.MoveFocus(1);
        focus.MoveFocus(1);
        Assert.Same(topLeft, focus.Focused);
    }

    [Fact]
    public void PressingTheFocusedButton_ClicksIt_AndThePointerHidesTheRing()
    {
        var (ui, topLeft, _, _) = ThreeButtons();
        using var _ = ui;
        int clicks = 0;
        topLeft.OnClick.AddListener(() => clicks++);
        var focus = ui.Host.Scene.UI;
        Assert.False(focus.PressFocused(), "no ring, no press");

        focus.MoveFocus(1);
        Assert.True(focus.PressFocused());
        Assert.Equal(1, clicks);

        ui.Host.Input.Move(new Vector2(10, 10));
        ui.Host.Step();
        ui.Host.Input.Move(new Vector2(20, 10));
        ui.Host.Step();
        Assert.False(focus.FocusShown, "moving the pointer hides the ring");
        Assert.Same(topLeft, focus.Focused);
        Assert.False(focus.PressFocused());

        // The next key shows the ring where it was, and a press of the pointer without moving hides it too.
        focus.MoveFocus(1);
        Assert.True(focus.FocusShown);
        Assert.Same(topLeft, focus.Focused);
        ui.Host.Input.Tap(new Vector2(20, 10));
        ui.Host.Step();
        Assert.False(focus.FocusShown, "a press of the pointer hides the ring");
    }

    [Fact]
    public void AFocusedToggle_FlipsWhenPressed_AndFocusCanBeSetByTheGame()
    {
        using var ui = new UITestScene();
        var image = ui.Box(ui.Root, "switch", new Vector2(540, 960), new Vector2(200, 100));
        var toggle = image.GameObject.AddComponent<Toggle>();
        var slider = ui.Box(ui.Root, "slider", new Vector2(540, 500), new Vector2(400, 100)).GameObject.AddComponent<Slider>();
        ui.Host.Step();
        var focus = ui.Host.Scene.UI;

        focus.Focus(toggle, show: true);
        Assert.True(focus.FocusShown);
        bool before = toggle.IsOn;
        Assert.True(focus.PressFocused());
        Assert.Equal(!before, toggle.IsOn);

        focus.Focus(slider, show: true);
        Assert.False(focus.PressFocused(), "a slider is changed, not pressed");
        focus.Focus(toggle, show: false);
        Assert.False(focus.FocusShown);
        focus.Focus(null, show: true);
        Assert.False(focus.FocusShown);
    }
}
