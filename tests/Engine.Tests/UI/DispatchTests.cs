/*
 * Checks how pointer input finds its way to buttons and pointer handlers, and when in the frame a
 * click lands. Most tests take a scene with one button from SceneWithButton, queue input in screen
 * pixels, step the host and read the counters of ClickWatcher or TapSurface. Input takes effect
 * when the host steps, so a gesture spread over several frames needs a Step after each part.
 */
using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Engine.Tests.UI;

public class DispatchTests
{
    private sealed class TapSurface : Behaviour, IPointerDownHandler
    {
        [Runtime] public int Downs;
        public void OnPointerDown(PointerEventData eventData) => Downs++;
    }

    /// <summary>Records in its frame tick whether a click had already landed this frame.</summary>
    private sealed class ClickWatcher : Behaviour
    {
        [Runtime] public int Clicks;
        /// <summary>
        /// Starts at -1 so that "Update has not run" differs from "Update ran and saw no click".
        /// </summary>
        [Runtime] public int ClicksSeenInUpdate = -1;
        public void Clicked() => Clicks++;
        protected override void Update() => ClicksSeenInUpdate = Clicks;
    }

    /// <summary>
    /// In screen pixels, where the button is placed in canvas units, two to the pixel: (540, 960)
    /// becomes (270, 480). Its size of 400 by 160 units covers x 170 to 370 and y 440 to 520 on
    /// screen.
    /// </summary>
    private static readonly Vector2 ButtonCentre = new(270, 480);
    private static readonly Vector2 Elsewhere = new(50, 50);

    /// <summary>
    /// The caller owns the returned scene and has to dispose it. One frame has already been
    /// stepped, so the button is part of a running scene when a test begins.
    /// </summary>
    private static (UITestScene Ui, Button Button, ClickWatcher Watcher) SceneWithButton()
    {
        var ui = new UITestScene();
        var button = ui.Button(ui.Root, "play", new Vector2(540, 960), new Vector2(400, 160));
        var watcher = new GameObject("watcher").AddComponent<ClickWatcher>();
        // The watcher is handed to the callback as an argument and not captured, which the static
        // lambda enforces.
        button.OnClick.Add(watcher, static w => w.Clicked());
        ui.Host.Step();
        return (ui, button, watcher);
    }

    [Fact]
    public void PressAndReleaseOnTheButton_ClickOnce_BeforeTheFrameTicks()
    {
        var (ui, _, watcher) = SceneWithButton();
        using var _ = ui;
        ui.Host.Input.Press(ButtonCentre);
        ui.Host.Step();
        // A press alone does not count; the click comes with the release.
        Assert.Equal(0, watcher.Clicks);
        ui.Host.Input.Release();
        ui.Host.Step();
        Assert.Equal(1, watcher.Clicks);
        // Update saw the click in the step that delivered the release, so input is dispatched
        // before behaviours are ticked.
        Assert.Equal(1, watcher.ClicksSeenInUpdate);
        ui.Host.Step(3);
        Assert.Equal(1, watcher.Clicks);
    }

    [Fact]
    public void ATapWithinOneFrame_Clicks()
    {
        var (ui, _, watcher) = SceneWithButton();
        using var _ = ui;
        ui.Tap(ButtonCentre);
        Assert.Equal(1, watcher.Clicks);
    }

    [Theory]
    [InlineData("press elsewhere, release on it")]
    [InlineData("press on it, release elsewhere")]
    public void APressAndReleaseOnDifferentPlaces_DoNotClick(string gesture)
    {
        var (ui, _, watcher) = SceneWithButton();
        using var _ = ui;
        bool startOnButton = gesture.StartsWith("press on it");
        ui.Host.Input.Press(startOnButton ? ButtonCentre : Elsewhere);
        ui.Host.Step();
        // Moves while the pointer is held, so press and release land on different places. A click
        // needs both of them on the button.
        ui.Host.Input.Move(startOnButton ? Elsewhere : ButtonCentre);
        ui.Host.Step();
        ui.Host.Input.Release();
        ui.Host.Step();
        Assert.Equal(0, watcher.Clicks);
    }

    [Fact]
    public void DraggingOffAndBackOn_StillClicks()
    {
        var (ui, button, watcher) = SceneWithButton();
        using var _ = ui;
        ui.Host.Input.Press(ButtonCentre);
        ui.Host.Step();
        Assert.Equal(SelectionState.Pressed, button.State);
        ui.Host.Input.Move(Elsewhere);
        ui.Host.Step();
        // Leaving with the pointer held shows the button as Normal, but the press is remembered,
        // so coming back and releasing still clicks.
        Assert.Equal(SelectionState.Normal, button.State);
        ui.Host.Input.Move(ButtonCentre + new Vector2(10, 0));
        ui.Host.Input.Release();
        ui.Host.Step();
        Assert.Equal(1, watcher.Clicks);
    }

    [Theory]
    [InlineData("button not interactable")]
    [InlineData("group not interactable")]
    [InlineData("button disabled")]
    public void AButtonThatCannotBeOperated_DoesNotClick(string why)
    {
        var (ui, button, watcher) = SceneWithButton();
        using var _ = ui;
        switch (why)
        {
            case "button not interactable": button.Interactable = false; break;
            // The group sits on the button's own object, and switching it off disables the button
            // although the button's own flag stays set.
            case "group not interactable": button.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "button disabled": button.Enabled = false; break;
        }
        ui.Tap(ButtonCentre);
        Assert.Equal(0, watcher.Clicks);
        if (why != "button disabled") Assert.Equal(SelectionState.Disabled, button.State);
    }

    [Fact]
    public void AFadingOutScreen_LetsTapsThroughToTheScreenBelow()
    {
        var (ui, _, watcher) = SceneWithButton();
        using var _ = ui;
        // Created after the button under the same root, so it lies on top and gets the tap first.
        var menu = RectTransform.Create("menu", ui.Root);
        menu.Stretch();
        var group = menu.GameObject.AddComponent<CanvasGroup>();
        var surface = RectTransform.Create("tap surface", menu);
        surface.Stretch();
        // Fully transparent, yet still the graphic that a tap hits, as the first tap below shows.
        surface.GameObject.AddComponent<Image>().Color = Color.Clear;
        var tap = surface.GameObject.AddComponent<TapSurface>();

        ui.Tap(ButtonCentre);
        Assert.Equal((1, 0), (tap.Downs, watcher.Clicks));

        // Takes the whole menu out of hit testing, surface included. The second tap reaches the
        // button, so Downs stays at 1 while Clicks rises to 1.
        group.BlocksRaycasts = false;
        ui.Tap(ButtonCentre);
        Assert.Equal((1, 1), (tap.Downs, watcher.Clicks));
    }

    [Fact]
    public void APointerDownHandler_AboveTheHitGraphic_IsTold()
    {
        using var ui = new UITestScene();
        // The panel has a handler but no graphic. A tap on the picture hits its Image and is
        // passed up to the panel; the tap elsewhere finds no graphic, so Downs stays at 1.
        var panel = RectTransform.Create("panel", ui.Root);
        panel.Stretch();
        var tap = panel.GameObject.AddComponent<TapSurface>();
        ui.Box(panel, "picture", new Vector2(540, 960), new Vector2(200, 200));
        ui.Host.Step();

        ui.Tap(ButtonCentre);
        ui.Tap(Elsewhere);

        Assert.Equal(1, tap.Downs);
        Assert.True(ui.Host.Scene.UI.Tree.HitTest(ButtonCentre) is Image);
    }

    [Fact]
    public void HoveringAButton_HighlightsIt_AndPressingTintsItsImage()
    {
        var (ui, button, _) = SceneWithButton();
        using var _ = ui;
        // Without a fade, the tint reaches PressedColor within the single step after the press.
        button.FadeDuration = 0f;
        ui.Host.Input.Move(ButtonCentre);
        ui.Host.Step();
        Assert.Equal(SelectionState.Highlighted, button.State);
        ui.Host.Input.Press(ButtonCentre);
        ui.Host.Step();
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(button.PressedColor, button.TargetGraphic!.Tint);
        Assert.True(ui.Host.Scene.UI.PressOnUI);
    }

    [Fact]
    public void AClickThatThrows_IsLogged_AndTheFrameGoesOn()
    {
        using var ui = new UITestScene();
        // Lets the scene count the exception and go on; with rethrowing left on, it would escape
        // from the step and end the test.
        ui.Host.Scene.RethrowCallbackExceptions = false;
        var button = ui.Button(ui.Root, "broken", new Vector2(540, 960), new Vector2(400, 160));
        var watcher = new GameObject("watcher").AddComponent<ClickWatcher>();
        button.OnClick.AddListener(static () => throw new InvalidOperationException("boom"));
        ui.Host.Step();

        ui.Tap(ButtonCentre);

        Assert.Equal(1, ui.Host.Scene.CallbackExceptionCount);
        Assert.Equal(0, watcher.ClicksSeenInUpdate);
    }

    [Fact]
    public void AClonedButton_CallsTheCloneOfItsTarget()
    {
        using var ui = new UITestScene();
        var template = GameObject.CreateTemplate("reward screen");
        template.AddComponent<RectTransform>().Stretch();
        var watcher = template.AddComponent<ClickWatcher>();
        var buttonRect = RectTransform.Create("claim", template.GetComponent<RectTransform>());
        buttonRect.SizeDelta = new Vector2(400, 160);
        buttonRect.GameObject.AddComponent<Image>();
        // The callback's target is the template's own watcher. Instantiate has to point the copied
        // call at the copied watcher, or a tap on the clone would be counted on the template.
        buttonRect.GameObject.AddComponent<Button>().OnClick.Add(watcher, static w => w.Clicked());

        var clone = ui.Host.Scene.Instantiate(template, ui.Root.Transform);
        ui.Host.Step();
        ui.Tap(ButtonCentre);

        Assert.Equal(1, clone.GetComponent<ClickWatcher>()!.Clicks);
        Assert.Equal(0, watcher.Clicks);
    }
}
