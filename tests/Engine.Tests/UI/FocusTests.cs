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
    }
}
