/*
 * Lays out the menu, the run's display, the end screens, the settings and the overlays as trees of
 * boxes, texts and buttons, and hands the parts to the components that drive them.
 * GameScreens.Build calls the builders while the canvas is switched off, so a component can be
 * added first and given its fields afterwards. Results land in the GameScreens passed in or are
 * returned, and two returned objects feed later calls: the pause button goes to BuildPause, the
 * frame-time object to BuildSettings. Later siblings draw on top, so the order of calls within a
 * parent is also the drawing order.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.UI;
using static CoinTower.Content.Screens.UIStyle;

namespace CoinTower.Content.Screens;

/// <summary>The layouts of the five screens and the overlays, top to bottom as the player sees them.</summary>
internal static class ScreenLayouts
{
    /// <summary>
    /// Anchors are fractions of the parent's rectangle, x from the left and y from the bottom:
    /// (0.5, 1) is the middle of the top edge. Offsets count up and to the right, so something hung
    /// from the top needs a negative y and something standing on the bottom a positive one.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>
    /// Fills in MainMenu, its settings button and Tap, which Build copies into the keyboard
    /// component afterwards; leaving one out here would leave the keyboard without it.
    /// </summary>
    public static void BuildMainMenu(GameScreens screens, RectTransform parent)
    {
        // MakeScreen returns the screen component and a child that starts switched off. Everything
        // visible goes under that child, so the screen's own object stays on while its contents
        // are hidden.
        var (menu, contents) = GameScreens.MakeScreen<MainMenuUI>(parent, "Main menu");
        screens.MainMenu = menu;

        // The whole screen starts the run; it lies under everything else, so the buttons keep their clicks.
        var surface = Fill("Tap surface", contents);
        // The colour is clear but the surface still catches the pointer, which is what lets an
        // invisible area take the tap.
        Paint(surface, Color.Clear, catchesPointer: true);
        screens.Tap = surface.GameObject.AddComponent<MainMenuTap>();

        // The gear is drawn on the button's face by Gear, whose hole is painted in the same blue;
        // change the two together.
        var settings = IconButton(contents, "Settings button", TopLeft, 140f, new Vector2(110f, -110f), Blue, BlueTop, BlueEdge, round: false);
        Gear(settings.GetComponent<RectTransform>()!);
        menu.settingsButton = settings;

        CoinTotal(contents, screens.Variables.coinTotal);

        // The title: a little tower of coins over the name.
        var tower = Box("Coin tower", contents, TopCentre, new Vector2(260f, 260f), new Vector2(0f, -420f));
        // Stacks six coins from the bottom up, each drawn over the one below. Widths alternate
        // between 210 and 196, x runs through -6, 0, 6 and y climbs by 36 from -95. For i = 4 that
        // gives width 210 at (0, 49), and for i = 5 width 196 at (6, 85), just under the upright
        // coin at y = 150.
        for (int i = 0; i < 6; i++) FlatCoin(tower, "Coin " + i, new Vector2(210f - (i % 2) * 14f, 64f), new Vector2((i % 3 - 1) * 6f, -95f + i * 36f));
        var shine = Box("Top coin", tower, Centre, new Vector2(150f, 150f), new Vector2(0f, 150f));
        Coin(shine, "Coin", Centre, 150f, Vector2.Zero);
        Text(contents, "Title 1", "COIN", 220f, Gold, TopCentre, new Vector2(1000f, 230f), new Vector2(0f, -700f), 16f, Navy, black: true);
        Text(contents, "Title 2", "TOWER", 220f, White, TopCentre, new Vector2(1000f, 230f), new Vector2(0f, -900f), 16f, Navy, black: true);

        var levelPill = Box("Level", contents, TopCentre, new Vector2(420f, 116f), new Vector2(0f, -1090f));
        Paint(levelPill, new Color(1f, 1f, 1f, 0.95f), ImageShape.RoundedRectangle, 58f, shadow: true);
        var level = Text(levelPill, "Level number", "LEVEL 1", 66f, Ink, Centre, new Vector2(400f, 100f), new Vector2(0f, 2f), black: true);
        LevelText(level, screens.Variables.levelIndex, "LEVEL ", 1);

        // How to play: a hand sliding along a track, and the call to tap, all below the runner, whom the menu
        // camera shows between the level pill and these hints.
        var track = Box("Swipe track", contents, BottomCentre, new Vector2(560f, 20f), new Vector2(0f, 430f));
        Paint(track, new Color(1f, 1f, 1f, 0.55f), ImageShape.RoundedRectangle, 10f);
        Text(contents, "Left", "\u2190", 90f, White, BottomCentre, new Vector2(120f, 110f), new Vector2(-350f, 434f), 6f, Navy);
        Text(contents, "Right", "\u2192", 90f, White, BottomCentre, new Vector2(120f, 110f), new Vector2(350f, 434f), 6f, Navy);
        var hand = Box("Hand", contents, BottomCentre, new Vector2(170f, 230f), new Vector2(0f, 330f));
        // The hand's pieces are children of this one box, so whatever the component added next
        // does to the box moves them together.
        Hand(hand);
        hand.GameObject.AddComponent<SwipeHint>();
        var tap = Text(contents, "Tap to start", "TAP TO START", 100f, White, BottomCentre, new Vector2(1000f, 120f), new Vector2(0f, 150f), 10f, Navy, black: true);
        tap.GameObject.AddComponent<PulseScale>();
        Text(contents, "Steer hint", "DRAG TO STEER", 50f, new Color(1f, 1f, 1f, 0.9f), BottomCentre, new Vector2(1000f, 70f), new Vector2(0f, 58f), 6f, Navy);
    }

    /// <summary>
    /// Returns the pause button because the overlay it opens is built last, above the other
    /// screens; Build passes the button on to BuildPause.
    /// </summary>
    public static Button BuildInGame(GameScreens screens, RectTransform parent)
    {
        var (hud, contents) = GameScreens.MakeScreen<InGameUI>(parent, "In game");
        // The climb at the finish is still the run: the display stays.
        hud.activeState = GameState.Gameplay | GameState.FinishGameplay;
        screens.InGame = hud;

        var progress = Box("Level progress", contents, TopCentre, new Vector2(560f, 56f), new Vector2(0f, -250f));
        Paint(progress, GameScreens.Dark(0.55f), ImageShape.RoundedRectangle, 28f, outline: 5f, outlineColor: new Color(1f, 1f, 1f, 0.9f), shadow: true);
        // With stretched anchors SizeDelta is a difference from the parent's size: -14 on a bar of
        // 560 x 56 leaves 546 x 42, a rim of 7 units on each side. The corner radius of 21 is half
        // of that 42, so resizing the bar means changing the radius too.
        var fill = RectTransform.Create("Fill", progress);
        fill.Stretch();
        fill.SizeDelta = new Vector2(-14f, -14f);
        var fillImage = Paint(fill, Green, ImageShape.RoundedRectangle, 21f, GreenTop);
        // Starts empty; from here on the fill is driven by the levelProgress variable through the
        // component added below.
        fillImage.FillAmount = 0f;
        fill.GameObject.AddComponent<ImageFillFromFloatVariable>().variable = screens.Variables.levelProgress;

        // The two level badges hang on the ends of the bar, 40 units outside it. As children of
        // the bar made after the fill, they cover its ends.
        var current = Box("Current level", progress, new Vector2(0f, 0.5f), new Vector2(136f, 136f), new Vector2(-40f, 0f));
        Paint(current, Gold, ImageShape.Ellipse, top: GoldTop, outline: 8f, outlineColor: Navy, shadow: true);
        var currentLabel = Text(current, "Number", "1", 66f, Ink, Centre, new Vector2(130f, 100f), new Vector2(0f, 2f), black: true);
        LevelText(currentLabel, screens.Variables.levelIndex, "", 1);
        var next = Box("Next level", progress, new Vector2(1f, 0.5f), new Vector2(136f, 136f), new Vector2(40f, 0f));
        Paint(next, White, ImageShape.Ellipse, outline: 8f, outlineColor: Navy, shadow: true);
        var nextLabel = Text(next, "Number", "2", 66f, Ink, Centre, new Vector2(130f, 100f), new Vector2(0f, 2f), black: true);
        // Both badges read the same zero-based index and differ only in the offset: at index 4 the
        // left one shows 5 and this one 6.
        LevelText(nextLabel, screens.Variables.levelIndex, "", 2);

        var (pill, count) = CoinCounter(contents, "Coins", TopRight, new Vector2(-210f, -110f));
        // Sits where CoinTotal puts its pill on other screens, but follows coinsCarried instead of
        // coinTotal. The ticker lives on the number, while the pulse is aimed at the whole pill,
        // so coin and number scale together.
        var ticker = count.GameObject.AddComponent<CounterTicker>();
        ticker.variable = screens.Variables.coinsCarried;
        ticker.pulseTarget = pill.Transform;

        var pauseButton = IconButton(contents, "Pause button", TopLeft, 120f, new Vector2(100f, -110f), Blue, BlueTop, BlueEdge, round: true);
        var icon = pauseButton.GetComponent<RectTransform>()!;
        // Two bars 18 wide centred at -14 and 14 leave a gap of 10 between them. They are children
        // of the button, so they move with it.
        Bar(icon, "Left bar", new Vector2(18f, 54f), new Vector2(-14f, 0f), 0f, White);
        Bar(icon, "Right bar", new Vector2(18f, 54f), new Vector2(14f, 0f), 0f, White);
        return pauseButton;
    }

    /// <summary>
    /// Besides the screen itself, fills in Tally and the NEXT button; Build reads that button
    /// afterwards for the keyboard.
    /// </summary>
    public static void BuildLevelComplete(GameScreens screens, RectTransform parent)
    {
        var (complete, contents) = GameScreens.MakeScreen<LevelCompleteUI>(parent, "Level complete");
        screens.LevelComplete = complete;
        // Made first so that it lies beneath the rest of the screen's contents.
        Dim(contents, GameScreens.Dark(0.6f));

        var level = Text(contents, "Level", "LEVEL 1", 70f, White, TopCentre, new Vector2(900f, 90f), new Vector2(0f, -330f), 7f, Navy, black: true);
        // Has to run before the next statement, which fetches the TextFromIntVariable that this
        // call adds to the label and relies on finding it.
        LevelText(level, screens.Variables.levelIndex, "LEVEL ", 1);
        // NEXT moves the index on at once; the panel fading out still names the level it was for.
        level.GameObject.GetComponent<TextFromIntVariable>()!.holdWhileFadingOut = complete.canvasGroup;
        var banner = Box("Banner", contents, TopCentre, new Vector2(900f, 190f), new Vector2(0f, -490f));
        Paint(banner, Gold, ImageShape.RoundedRectangle, 48f, GoldTop, 9f, GoldEdge, shadow: true);
        Text(banner, "Title", "COMPLETE!", 130f, White, Centre, new Vector2(880f, 160f), new Vector2(0f, 6f), 11f, GoldEdge, black: true);

        var card = Box("Score card", contents, Centre, new Vector2(820f, 620f), new Vector2(0f, 60f));
        Paint(card, White, ImageShape.RoundedRectangle, 56f, shadow: true);
        // The tally is added before its labels exist and receives them as the card is built. That
        // works because the tree is still switched off; it must have its fields before the canvas
        // is switched on.
        var tally = card.GameObject.AddComponent<ScoreTally>();
        tally.atFinish = screens.Variables.atFinish;
        tally.multiplier = screens.Variables.multiplier;

        Text(card, "Coins caption", "COINS", 56f, Muted, Centre, new Vector2(380f, 80f), new Vector2(-180f, 205f), alignment: TextAlignment.Left, black: true);
        Coin(card, "Coin", Centre, 78f, new Vector2(120f, 205f));
        tally.coinsLabel = Text(card, "Coins", "0", 78f, Ink, Centre, new Vector2(220f, 96f), new Vector2(275f, 207f), alignment: TextAlignment.Left, black: true);

        Text(card, "Multiplier caption", "MULTIPLIER", 56f, Muted, Centre, new Vector2(380f, 80f), new Vector2(-180f, 75f), alignment: TextAlignment.Left, black: true);
        // The badge and the score below each get a box of their own, so the tally can be given a
        // transform to animate apart from the label whose text it writes.
        var badge = Box("Multiplier", card, Centre, new Vector2(200f, 100f), new Vector2(230f, 75f));
        Paint(badge, Orange, ImageShape.RoundedRectangle, 50f, OrangeTop, 6f, OrangeEdge);
        tally.multiplierBadge = badge.Transform;
        tally.multiplierLabel = Text(badge, "Value", "\u00d71", 70f, White, Centre, new Vector2(200f, 90f), new Vector2(0f, 3f), 6f, OrangeEdge, black: true);

        var divider = Box("Divider", card, Centre, new Vector2(700f, 6f), new Vector2(0f, -20f));
        Paint(divider, Soft, ImageShape.RoundedRectangle, 3f);

        Text(card, "Score caption", "SCORE", 72f, Ink, Centre, new Vector2(380f, 100f), new Vector2(-180f, -160f), alignment: TextAlignment.Left, black: true);
        var score = Box("Score", card, Centre, new Vector2(400f, 150f), new Vector2(170f, -160f));
        tally.scoreBadge = score.Transform;
        tally.scoreLabel = Text(score, "Value", "0", 130f, Gold, Centre, new Vector2(400f, 150f), Vector2.Zero, 9f, GoldEdge, TextAlignment.Right, black: true);
        screens.Tally = tally;

        // Another pill with its own ticker, bound to the same total as the one on the main menu,
        // so both screens show one figure without sharing any objects.
        CoinTotal(contents, screens.Variables.coinTotal);

        var next = Button(contents, "Next button", "NEXT", BottomCentre, new Vector2(640f, 190f), new Vector2(0f, 210f), Green, GreenTop, GreenEdge, 110f);
        next.GameObject.AddComponent<PulseScale>().amplitude = 0.035f;
        complete.nextLevelButton = next;
    }

    /// <summary>
    /// Fills in the failed screen and its retry button, which Build also hands to the keyboard. The
    /// level text reads the same index as the other screens, shown one higher.
    /// </summary>
    public static void BuildLevelFailed(GameScreens screens, RectTransform parent)
    {
        var (failed, contents) = GameScreens.MakeScreen<LevelFailedUI>(parent, "Level failed");
        screens.LevelFailed = failed;
        Dim(contents, new Color(0.16f, 0.04f, 0.12f, 0.62f));

        var level = Text(contents, "Level", "LEVEL 1", 70f, White, TopCentre, new Vector2(900f, 90f), new Vector2(0f, -420f), 7f, Navy, black: true);
        LevelText(level, screens.Variables.levelIndex, "LEVEL ", 1);
        Text(contents, "Title", "FAILED", 200f, Red, TopCentre, new Vector2(1000f, 220f), new Vector2(0f, -590f), 14f, White, black: true);

        // A toppled tower: coins lying scattered where it fell.
        var pile = Box("Fallen coins", contents, Centre, new Vector2(600f, 300f), new Vector2(0f, 80f));
        // Order matters in this pile: coin 3 comes after coins 1 and 2 and overlaps both, so it
        // appears to rest on them. Sorting the lines differently would put it underneath.
        FlatCoin(pile, "Coin 1", new Vector2(210f, 64f), new Vector2(-150f, -70f));
        FlatCoin(pile, "Coin 2", new Vector2(210f, 64f), new Vector2(80f, -90f));
        FlatCoin(pile, "Coin 3", new Vector2(210f, 64f), new Vector2(-30f, -40f));
        var rolling = Coin(pile, "Rolling coin", Centre, 150f, new Vector2(200f, 40f));
        // This angle is in radians, unlike the degrees that Bar takes: -0.4 leans the coin about
        // 23 degrees clockwise, and the 0.5 below tips coin 4 about 29 degrees the other way.
        rolling.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.4f);
        var tilted = FlatCoin(pile, "Coin 4", new Vector2(210f, 64f), new Vector2(-190f, 40f));
        tilted.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        Text(contents, "Reason", "Your tower ran out of coins", 58f, White, Centre, new Vector2(1000f, 80f), new Vector2(0f, -170f), 6f, Navy);

        failed.retryButton = Button(contents, "Retry button", "TRY AGAIN", BottomCentre, new Vector2(680f, 190f), new Vector2(0f, 210f), Orange, OrangeTop, OrangeEdge, 96f);
    }

    /// <summary>
    /// Needs the object from BuildFrameTime, because both the frame-rate preference and the debug
    /// panel switch that same object. The reset question and the debug panel are made after the
    /// main panel and under the same contents, so they cover it and disappear along with the
    /// settings.
    /// </summary>
    public static void BuildSettings(GameScreens screens, RectTransform parent, GameObject frameTime)
    {
        var (settings, contents) = GameScreens.MakeScreen<SettingsUI>(parent, "Settings");
        screens.Settings = settings;
        Dim(contents, GameScreens.Dark(0.6f));

        // Tall enough for every setting at once: the canvas is always at least 1920 units high, whatever the window.
        var panel = Box("Panel", contents, Centre, new Vector2(900f, 1780f), new Vector2(0f, 0f));
        // The card catches the pointer itself, so a press between its controls lands on the card
        // and not on what lies behind it.
        Paint(panel, White, ImageShape.RoundedRectangle, 60f, shadow: true, catchesPointer: true);
        var header = Box("Header", panel, TopCentre, new Vector2(900f, 190f), new Vector2(0f, -95f));
        Paint(header, Blue, ImageShape.RoundedRectangle, 60f, BlueTop, 8f, BlueEdge);
        // The title is a button only for the hidden sequence; its clear face shows no press.
        var title = Box("Title", header, Centre, new Vector2(600f, 150f), new Vector2(0f, 0f));
        Paint(title, Color.Clear, catchesPointer: true);
        var titleButton = title.GameObject.AddComponent<Button>();
        // Kept out of keyboard focus, so Tab and the arrows do not stop on a title that looks like
        // plain text; the level number below is treated the same way.
        titleButton.Focusable = false;
        Text(title, "Label", "SETTINGS", 96f, White, Centre, new Vector2(600f, 130f), new Vector2(0f, 4f), 9f, BlueEdge, black: true);

        var close = IconButton(panel, "Close button", TopRight, 130f, new Vector2(-30f, -30f), Red, RedTop, RedEdge, round: true);
        var cross = close.GetComponent<RectTransform>()!;
        Bar(cross, "Arm 1", new Vector2(70f, 18f), Vector2.Zero, 45f, White);
        Bar(cross, "Arm 2", new Vector2(70f, 18f), Vector2.Zero, -45f, White);
        settings.closeSettingsButton = close;

        // Placed on the settings object and not on its contents: the contents are switched off
        // while the settings are closed, and the preferences must not go off with them. Build also
        // gives this component to the keyboard.
        var preferences = settings.GameObject.AddComponent<PlayerPreferences>();
        preferences.settings = settings;
        preferences.frameRate = frameTime;
        preferences.coinTotal = screens.Variables.coinTotal;
        screens.Preferences = preferences;

        // The rows step down by 120 from y = 610 to y = -110, measured from the panel's centre.
        // Adding a row means moving everything beneath it, and the panel ends at y = -890.
        screens.Sound = Switch<SoundsToggle>(panel, "Sound", "SOUND", 610f, 52f);
        screens.Vibration = Switch<VibrationToggle>(panel, "Vibration", "VIBRATION", 490f, 52f);
        (preferences.volumeSlider, preferences.volumeLabel) = SliderRow(panel, "Volume", "VOLUME 100%", 370f, 0f, 100f);
        (preferences.sensitivitySlider, preferences.sensitivityLabel) = SliderRow(panel, "Steering", "STEERING 100%", 250f,
            PlayerPreferences.MinSensitivity, PlayerPreferences.MaxSensitivity);
        preferences.reducedMotionSwitch = Switch<PreferenceSwitch>(panel, "Reduced motion", "REDUCED MOTION", 130f, 52f);
        preferences.reducedMotionSwitch.enabled = false;
        preferences.frameRateSwitch = Switch<PreferenceSwitch>(panel, "Frame rate", "FRAME RATE (F2)", 10f, 52f);
        preferences.frameRateSwitch.enabled = false;
        // This row has a box of its own so that caption and switch can be shown or hidden as one
        // object. The box carries the row's place, -110, which is why the switch inside it is laid
        // out at y = 0.
        var fullscreenRow = Box("Full screen row", panel, Centre, new Vector2(900f, 120f), new Vector2(0f, -110f));
        preferences.fullscreenSwitch = Switch<PreferenceSwitch>(fullscreenRow, "Full screen", "FULL SCREEN (F11)", 0f, 52f);
        preferences.fullscreenSwitch.enabled = false;
        preferences.fullscreenRow = fullscreenRow.GameObject;

        var divider = Box("Divider", panel, Centre, new Vector2(780f, 6f), new Vector2(0f, -190f));
        Paint(divider, Soft, ImageShape.RoundedRectangle, 3f);
        Text(panel, "Level caption", "LEVEL", 48f, Muted, Centre, new Vector2(700f, 64f), new Vector2(0f, -235f), black: true);

        var minus = IconButton(panel, "Level down", Centre, 120f, new Vector2(-290f, -335f), Blue, BlueTop, BlueEdge, round: true);
        Bar(minus.GetComponent<RectTransform>()!, "Minus", new Vector2(56f, 16f), Vector2.Zero, 0f, White);
        var plus = IconButton(panel, "Level up", Centre, 120f, new Vector2(290f, -335f), Blue, BlueTop, BlueEdge, round: true);
        Bar(plus.GetComponent<RectTransform>()!, "Plus 1", new Vector2(56f, 16f), Vector2.Zero, 0f, White);
        Bar(plus.GetComponent<RectTransform>()!, "Plus 2", new Vector2(16f, 56f), Vector2.Zero, 0f, White);
        // The screen component gets the two buttons directly; the number between them only follows
        // levelIndex through LevelText, so it needs no link to either button.
        settings.decrementLevelButton = minus;
        settings.incrementLevelButton = plus;
        var levelBox = Box("Level number", panel, Centre, new Vector2(380f, 120f), new Vector2(0f, -335f));
        Paint(levelBox, Soft, ImageShape.RoundedRectangle, 36f, catchesPointer: true);
        var levelButton = levelBox.GameObject.AddComponent<Button>();
        levelButton.Focusable = false;
        // Hover and press share one colour, so the box gives no separate sign of being pressed.
        levelButton.HighlightedColor = White;
        levelButton.PressedColor = White;
        var level = Text(levelBox, "Label", "LEVEL 1", 66f, Ink, Centre, new Vector2(370f, 100f), new Vector2(0f, 3f), black: true);
        LevelText(level, screens.Variables.levelIndex, "LEVEL ", 1);
        Text(panel, "Level hint", "The chosen level loads when you close", 36f, Muted, Centre, new Vector2(800f, 56f), new Vector2(0f, -440f));

        preferences.resetButton = Button(panel, "Reset progress", "RESET PROGRESS", Centre, new Vector2(470f, 120f), new Vector2(-175f, -610f), Orange, OrangeTop, OrangeEdge, 46f);
        preferences.quitButton = Button(panel, "Quit", "QUIT", Centre, new Vector2(270f, 120f), new Vector2(265f, -610f), Red, RedTop, RedEdge, 52f);
        Text(panel, "Keys hint", "Esc closes  \u2022  Tab or arrows move  \u2022  Enter presses", 32f, Muted, BottomCentre, new Vector2(860f, 56f), new Vector2(0f, 60f));

        // Comes after the panel so that it covers it, and before the debug panel, which therefore
        // draws over both.
        BuildResetQuestion(contents, preferences);

        screens.Debug = BuildDebugPanel(contents, frameTime);

        // Three taps on the title, then two on the level number, opens the debug panel.
        var hidden = panel.GameObject.AddComponent<HiddenActivator>();
        // The list's order is the order in which the taps are expected, so swapping these two
        // lines changes the sequence.
        hidden.triggers.Add(new HiddenTrigger(titleButton, 3));
        hidden.triggers.Add(new HiddenTrigger(levelButton, 2));
        hidden.expireTime = 1f;
        // The panel is passed as the callback's target and the lambda captures nothing. The target
        // is read now, not when the sequence completes, so screens.Debug must already be set by
        // the call above.
        hidden.callback.Add(screens.Debug, static d => d.Open());
        screens.HiddenSequence = hidden;
    }

    /// <summary>
    /// The component sits on a holder that stays on, and only the child panel is switched on and
    /// off, so hiding the panel does not switch off the component that has to open it again. The
    /// buttons are wired here, each handing the component itself to a static lambda as its target.
    /// </summary>
    private static DebugPanel BuildDebugPanel(RectTransform parent, GameObject frameTime)
    {
        var holder = Fill("Debug", parent);
        var debug = holder.GameObject.AddComponent<DebugPanel>();
        var panel = Fill("Panel", holder);
        Paint(panel, GameScreens.Dark(0.55f), catchesPointer: true);
        var card = Box("Card", panel, Centre, new Vector2(760f, 900f), Vector2.Zero);
        Paint(card, Navy, ImageShape.RoundedRectangle, 50f, outline: 6f, outlineColor: Gold, shadow: true);
        Text(card, "Title", "DEBUG", 84f, Gold, TopCentre, new Vector2(700f, 110f), new Vector2(0f, -90f), 7f, Color.Black, black: true);
        var back = Button(card, "Previous level", "\u2190 LEVEL", Centre, new Vector2(320f, 130f), new Vector2(-170f, 170f), Blue, BlueTop, BlueEdge, 56f);
        back.OnClick.Add(debug, static d => d.PreviousLevel());
        var forward = Button(card, "Next level", "LEVEL \u2192", Centre, new Vector2(320f, 130f), new Vector2(170f, 170f), Blue, BlueTop, BlueEdge, 56f);
        forward.OnClick.Add(debug, static d => d.NextLevel());
        var coins = Button(card, "Add coins", "+1000 COINS", Centre, new Vector2(660f, 130f), new Vector2(0f, 10f), Gold, GoldTop, GoldEdge, 60f);
        coins.OnClick.Add(debug, static d => d.AddCoins());
        var frames = Button(card, "Frame time", "FRAME TIME", Centre, new Vector2(660f, 130f), new Vector2(0f, -150f), Green, GreenTop, GreenEdge, 60f);
        frames.OnClick.Add(debug, static d => d.ToggleFrameTime());
        var close = Button(card, "Close debug", "CLOSE", Centre, new Vector2(400f, 120f), new Vector2(0f, -320f), Red, RedTop, RedEdge, 56f);
        close.OnClick.Add(debug, static d => d.Close());
        debug.panel = panel.GameObject;
        debug.frameTime = frameTime;
        // Switched off last, so the panel starts closed and waits for Open.
        panel.GameObject.SetActive(false);
        return debug;
    }

    /// <summary>
    /// Builds the readout hidden and returns its object, which the settings and the debug panel
    /// both keep to switch it. The label's component is on that same object, so it does no work
    /// while the readout is off. Build later moves it to the end of the canvas, above the screens
    /// made after it.
    /// </summary>
    public static GameObject BuildFrameTime(RectTransform parent)
    {
        var label = Text(parent, "Frame time", "", 40f, White, TopCentre, new Vector2(600f, 60f), new Vector2(0f, -40f), 5f, Color.Black);
        label.GameObject.AddComponent<FrameTimeLabel>().label = label;
        label.GameObject.SetActive(false);
        return label.GameObject;
    }

    /// <summary>The banner that says a changed level file could not be read; hidden until a notice comes.</summary>
    public static LevelFileNotice BuildLevelFileNotice(RectTransform parent)
    {
        var holder = Box("Level file notice", parent, TopCentre, new Vector2(1040f, 330f), new Vector2(0f, -400f));
        var notice = holder.GameObject.AddComponent<LevelFileNotice>();
        var banner = Fill("Banner", holder);
        // No pointer catching is asked for here, so the banner can lie over buttons without taking
        // their clicks.
        Paint(banner, GameScreens.Dark(0.88f), ImageShape.RoundedRectangle, 36f, outline: 6f, outlineColor: Red);
        var label = Text(banner, "Text", "", 54f, White, Centre, new Vector2(980f, 300f), Vector2.Zero);
        // The notice's text comes from an event and may be long, so it wraps within 980 x 300
        // instead of running past the banner's 1040 units.
        label.Wrap = true;
        notice.banner = banner.GameObject;
        notice.label = label;
        // Only the banner goes off. The holder stays on, so the component's OnEnable can subscribe
        // to the event once the canvas is switched on.
        banner.GameObject.SetActive(false);
        return notice;
    }

    /// <summary>
    /// Links the overlay to the pause button made by BuildInGame, so that builder must run first.
    /// PauseMenu sits on the holder and receives the overlay as a separate child, which lets the
    /// overlay be hidden while the component stays active.
    /// </summary>
    public static void BuildPause(GameScreens screens, RectTransform parent, Button pauseButton)
    {
        var holder = Fill("Pause", parent);
        var pause = holder.GameObject.AddComponent<PauseMenu>();
        var overlay = Fill("Overlay", holder);
        Dim(overlay, GameScreens.Dark(0.7f));
        Text(overlay, "Title", "PAUSED", 170f, White, Centre, new Vector2(1000f, 200f), new Vector2(0f, 260f), 14f, Navy, black: true);
        var resume = Button(overlay, "Resume button", "RESUME", Centre, new Vector2(600f, 180f), new Vector2(0f, -60f), Green, GreenTop, GreenEdge, 96f);
        Text(overlay, "Hint", "Esc, Enter or A to resume", 48f, new Color(1f, 1f, 1f, 0.85f), Centre, new Vector2(800f, 70f), new Vector2(0f, -230f), 5f, Navy);
        pause.overlay = overlay.GameObject;
        pause.resumeButton = resume;
        pause.pauseButton = pauseButton;
        screens.Pause = pause;
    }

    /// <summary>
    /// Adds a pill that follows the given total to a screen. Each call makes its own pill and
    /// ticker, so several screens can watch one variable independently.
    /// </summary>
    private static void CoinTotal(RectTransform parent, IntVariable total)
    {
        var (pill, count) = CoinCounter(parent, "Coin total", TopRight, new Vector2(-210f, -110f));
        var ticker = count.GameObject.AddComponent<CounterTicker>();
        ticker.variable = total;
        ticker.pulseTarget = pill.Transform;
    }

    /// <summary>
    /// Binds a label to the zero-based level index: the offset is added to the value and the prefix
    /// put before it. Index 0 with "LEVEL " and offset 1 reads "LEVEL 1"; index 4 with an empty
    /// prefix and offset 2 reads "6". An empty prefix selects AddedText.None.
    /// </summary>
    private static void LevelText(Label label, IntVariable levelIndex, string before, int offset)
    {
        var binder = label.GameObject.AddComponent<TextFromIntVariable>();
        binder.variable = levelIndex;
        binder.useOffset = true;
        binder.offset = offset;
        binder.addedText = before.Length > 0 ? AddedText.Before : AddedText.None;
        binder.textToAdd = before;
    }

    /// <summary>
    /// Builds a settings row with its caption on the left and an on/off switch on the right, then
    /// adds T to the switch and returns it. The caption's box spans -390 to 130 and the switch 130
    /// to 370, so they meet without overlapping; a longer caption needs a smaller font, not a wider
    /// box.
    /// </summary>
    private static T Switch<T>(RectTransform panel, string name, string caption, float y, float fontSize = 64f) where T : Behaviour, new()
    {
        Text(panel, name + " caption", caption, fontSize, Ink, Centre, new Vector2(520f, 90f), new Vector2(-130f, y), alignment: TextAlignment.Left, black: true);
        var rect = Box(name + " switch", panel, Centre, new Vector2(240f, 110f), new Vector2(250f, y));
        // A clear area over the whole switch takes the click, whichever of the two faces is
        // showing.
        Paint(rect, Color.Clear, catchesPointer: true);
        var button = rect.GameObject.AddComponent<Button>();
        // The sound switch has a haptic of its own (the vibration helper answers the sound toggle), so its click
        // asks only for the click sound: one tap on the switch, one thump.
        rect.GameObject.AddComponent<ButtonClickedEventRaiser>().vibro = typeof(T) != typeof(SoundsToggle);

        var on = Fill("On", rect);
        button.TargetGraphic = Paint(on, Green, ImageShape.RoundedRectangle, 55f, GreenTop, 6f, GreenEdge);
        Text(on, "Label", "ON", 50f, White, new Vector2(0.5f, 0.5f), new Vector2(120f, 80f), new Vector2(-45f, 2f), 5f, GreenEdge, black: true);
        // The knob stands right for on and left for off, with the word in the space it leaves on
        // the other side.
        Knob(on, 65f);
        var off = Fill("Off", rect);
        Paint(off, Color.FromRgb(0xB9C2D3), ImageShape.RoundedRectangle, 55f, Color.FromRgb(0xD5DBE6), 6f, Color.FromRgb(0x8592AB));
        Text(off, "Label", "OFF", 50f, White, new Vector2(0.5f, 0.5f), new Vector2(120f, 80f), new Vector2(45f, 2f), 5f, Color.FromRgb(0x8592AB), black: true);
        Knob(off, -65f);

        var toggle = rect.GameObject.AddComponent<T>();
        // The three toggle types are matched one by one to receive their faces. A new type used
        // with Switch needs a case here, or it is returned with neither face assigned.
        switch (toggle)
        {
            case SoundsToggle s: s.enabledState = on.GameObject; s.disabledState = off.GameObject; break;
            case VibrationToggle v: v.enabledState = on.GameObject; v.disabledState = off.GameObject; break;
            case PreferenceSwitch p: p.enabledState = on.GameObject; p.disabledState = off.GameObject; break;
        }
        return toggle;
    }

    /// <summary>A settings row with a caption on the left (which shows the value) and a slider on the right, in whole numbers.</summary>
    private static (Slider Slider, Label Caption) SliderRow(RectTransform panel, string name, string caption, float y, float min, float max)
    {
        // Caption and slider keep the outer edges of the switch rows, -390 and 370, but divide the
        // width differently: the caption ends at 30 and the slider starts at 40. The label is
        // returned so that its text can be rewritten with the value.
        var label = Text(panel, name + " caption", caption, 52f, Ink, Centre, new Vector2(420f, 90f), new Vector2(-180f, y), alignment: TextAlignment.Left, black: true);
        var rect = Box(name + " slider", panel, Centre, new Vector2(330f, 100f), new Vector2(205f, y));
        Paint(rect, Color.Clear, catchesPointer: true);
        var track = Box("Track", rect, Centre, new Vector2(330f, 34f), Vector2.Zero);
        Paint(track, Soft, ImageShape.RoundedRectangle, 17f, outline: 3f, outlineColor: new Color(0f, 0f, 0f, 0.12f));
        var fillRect = Fill("Fill", track);
        var fill = Paint(fillRect, Blue, ImageShape.RoundedRectangle, 17f, BlueTop);
        // Horizontal filling lets the blue cover only part of the track, while its rectangle keeps
        // the track's full size.
        fill.FillMethod = FillMethod.Horizontal;
        var handle = Box("Handle", rect, new Vector2(0.5f, 0.5f), new Vector2(78f, 78f), Vector2.Zero);
        Paint(handle, White, ImageShape.Ellipse, top: White, outline: 4f, outlineColor: BlueEdge, shadow: true);
        var slider = rect.GameObject.AddComponent<Slider>();
        // The handle is what shows hover and press. Its Image comes from the Paint call above, so
        // the handle must be painted before this line.
        slider.TargetGraphic = handle.GetComponent<Image>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = true;
        slider.Fill = fill;
        slider.Handle = handle;
        // Starts at the maximum without raising the change event, so building the row does not
        // count as the player moving it. It comes after the range and the parts are set, so the
        // value is within range and there is a fill and a handle to place.
        slider.SetValueWithoutNotify(max);
        return (slider, label);
    }

    /// <summary>The question before progress is reset: a card over the settings with CANCEL and RESET.</summary>
    private static void BuildResetQuestion(RectTransform contents, PlayerPreferences preferences)
    {
        // Here the holder itself is switched on and off. That is possible because the component
        // controlling it, PlayerPreferences, sits on the settings object and is unaffected when
        // the question is hidden.
        var holder = Fill("Reset question", contents);
        Dim(holder, GameScreens.Dark(0.55f));
        var card = Box("Card", holder, Centre, new Vector2(820f, 620f), Vector2.Zero);
        Paint(card, White, ImageShape.RoundedRectangle, 50f, shadow: true, catchesPointer: true);
        Text(card, "Title", "RESET PROGRESS?", 72f, Ink, TopCentre, new Vector2(760f, 100f), new Vector2(0f, -100f), black: true);
        var why = Text(card, "Text", "Your level goes back to 1 and your coins to 0. Your settings stay.", 44f, Muted, Centre, new Vector2(700f, 170f), new Vector2(0f, 20f));
        why.Wrap = true;
        preferences.cancelResetButton = Button(card, "Cancel", "CANCEL", BottomCentre, new Vector2(330f, 130f), new Vector2(-180f, 110f), Blue, BlueTop, BlueEdge, 56f);
        preferences.confirmResetButton = Button(card, "Reset", "RESET", BottomCentre, new Vector2(330f, 130f), new Vector2(180f, 110f), Red, RedTop, RedEdge, 56f);
        preferences.confirmPanel = holder.GameObject;
        // Hidden only after its buttons and the holder have been handed to the preferences, which
        // keep the references for showing it later.
        holder.GameObject.SetActive(false);
    }

    /// <summary>
    /// Places a knob of 88 at x inside a switch face of 240 x 110. With x at 65 or -65 its outer
    /// edge is 109 from the centre, which leaves the same margin of 11 at the side as above and
    /// below.
    /// </summary>
    private static void Knob(RectTransform parent, float x)
    {
        var knob = Box("Knob", parent, Centre, new Vector2(88f, 88f), new Vector2(x, 0f));
        Paint(knob, White, ImageShape.Ellipse, top: White, outline: 3f, outlineColor: new Color(0f, 0f, 0f, 0.15f), shadow: true);
    }

    private static void Gear(RectTransform button)
    {
        for (int i = 0; i < 8; i++)
        {
            // Teeth go clockwise from the top, so sine gives x and cosine gives y. Tooth 2 is at
            // 90 degrees, which places it at (36, 0), and it is turned by -90 because positive
            // rotation runs anticlockwise; its long side then points outwards.
            float angle = i * 45f;
            float rad = angle * MathF.PI / 180f;
            Bar(button, "Tooth " + i, new Vector2(24f, 30f), new Vector2(MathF.Sin(rad) * 36f, MathF.Cos(rad) * 36f), -angle, White);
        }
        // Drawn over the teeth, so it hides their inner ends. A tooth reaches from 21 to 51 units
        // out and the ring's radius is 39, which leaves 12 units of each tooth showing.
        var ring = Box("Ring", button, Centre, new Vector2(78f, 78f), Vector2.Zero);
        Paint(ring, White, ImageShape.Ellipse);
        // The hole is a disc in the button's blue, not a real opening, and has to come after the
        // ring to be seen.
        var hole = Box("Hole", button, Centre, new Vector2(32f, 32f), Vector2.Zero);
        Paint(hole, Blue, ImageShape.Ellipse);
    }

    /// <summary>A pointing hand, fingertip up, in a 170 x 230 box.</summary>
    private static void Hand(RectTransform hand)
    {
        var edge = Navy;
        var skin = Color.White;
        var finger = Box("Finger", hand, Centre, new Vector2(50f, 130f), new Vector2(-18f, 48f));
        Paint(finger, skin, ImageShape.RoundedRectangle, 25f, outline: 6f, outlineColor: edge);
        var thumb = Box("Thumb", hand, Centre, new Vector2(46f, 96f), new Vector2(-62f, -20f));
        // Leans about 34 degrees anticlockwise, so the thumb's tip points away from the finger.
        // The palm is drawn later and covers its base.
        thumb.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
        Paint(thumb, skin, ImageShape.RoundedRectangle, 23f, outline: 6f, outlineColor: edge);
        var palm = Box("Palm", hand, Centre, new Vector2(124f, 130f), new Vector2(12f, -40f));
        Paint(palm, skin, ImageShape.RoundedRectangle, 44f, outline: 6f, outlineColor: edge, shadow: true);
        // Three folded fingers over the palm, stepping right by 30 and down by 4: (22, 10), (52,
        // 6), (82, 2).
        for (int i = 0; i < 3; i++)
        {
            var knuckle = Box("Knuckle " + i, hand, Centre, new Vector2(38f, 60f), new Vector2(22f + i * 30f, 10f - i * 4f));
            Paint(knuckle, skin, ImageShape.RoundedRectangle, 19f, outline: 6f, outlineColor: edge);
        }
        // The finger covers the palm's rim where they meet.
        var joint = Box("Joint", hand, Centre, new Vector2(38f, 40f), new Vector2(-18f, 0f));
        // Has no outline, and its width of 38 is the finger's 50 less the 6-unit outline on both
        // sides, so it hides the rim between finger and palm but leaves the finger's own edges. It
        // must stay last to do so.
        Paint(joint, skin, ImageShape.RoundedRectangle, 10f);
    }
}
