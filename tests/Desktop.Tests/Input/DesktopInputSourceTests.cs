/*
 * Feeds DesktopInputSource fake window devices and checks the pointer, key and gamepad samples it
 * yields per frame. Events arrive in two ways: mouse events may go straight into the source's
 * latch through GlfwMouseHook, while the fake devices supply the polled state and the queued keys.
 * Frame plays one turn of the window loop, and its order is part of the contract: pump the events,
 * read the samples, then let the devices poll anew. A press must be reported once, however it
 * falls between two frames.
 */
using System.Numerics;
using CoinTower.Desktop.Input;
using CoinTower.Engine.Input;
using Raylib_cs;

namespace CoinTower.Desktop.Tests.Input;

/// <summary>
/// The layer that reads the window's events, fed a fake stream of them: every press and release between two
/// frames is seen, a press held across frames stays one press.
/// </summary>
public class DesktopInputSourceTests
{
    private readonly FakeWindowDevices _devices = new();
    private readonly DesktopInputSource _source;
    /// <summary>
    /// Reused from frame to frame, so Frame clears it before reading; the tests look at the sample
    /// of the latest frame here.
    /// </summary>
    private readonly ControlSample _controls = new();

    public DesktopInputSourceTests() => _source = new DesktopInputSource(_devices);

    /// <summary>One frame as the window runs it: take in the events, read the pointer and controls, then the next poll.</summary>
    private PointerSample Frame(bool focused = true)
    {
        _source.Pump(focused);
        var pointer = _source.Read();
        _controls.Clear();
        _source.ReadControls(_controls);
        // Comes last because the devices' state has to stay as the test set it until the source
        // has read it.
        _devices.NextPoll();
        return pointer;
    }

    /// <summary>A mouse event as GLFW hands it to the hook, and on to raylib's own state.</summary>
    private void Mouse(bool down)
    {
        // The latch and the polled state both learn of the event. After a quick click the polled
        // state is up again, and only the latch still knows of the press.
        GlfwMouseHook.Deliver(_source.Latch, button: 0, action: down ? 1 : 0);
        if (down) _devices.MouseDown();
        else _devices.MouseUp();
    }

    [Fact]
    public void AClickPressedAndReleasedBetweenTwoFrames_IsPressedAndReleased()
    {
        Frame();
        Mouse(down: true);
        Mouse(down: false);

        var tap = Frame();
        Assert.True(tap.WentDown, "the press between two frames is seen");
        Assert.True(tap.WentUp, "so is the release");
        Assert.False(tap.Held);
        // The click must not echo: the next frame has the same position and no flags.
        Assert.Equal(new PointerSample(tap.Position, false, false, false), Frame());
    }

    [Fact]
    public void APressAndAMoveBetweenTwoFrames_KeepWhereThePressWas()
    {
        Frame();
        // The press is delivered at x = 100 and the pointer then moves to 240 before the frame is
        // read. The sample must carry both, or a fast swipe would lose its starting point.
        GlfwMouseHook.Deliver(_source.Latch, button: 0, action: 1, at: new Vector2(100, 200));
        _devices.MouseDown();
        _devices.PointerPosition = new Vector2(240, 200);

        var flick = Frame();
        Assert.Equal(new Vector2(240, _devices.Height - 200), flick.Position);
        Assert.Equal(new Vector2(100, _devices.Height - 200), flick.PressedAt);
        // The press position belongs only to the frame in which the press is reported.
        Assert.Null(Frame().PressedAt);
    }

    [Fact]
    public void OtherMouseButtons_AndOtherActions_AreNotThePointersPressOrRelease()
    {
        GlfwMouseHook.Deliver(_source.Latch, button: 1, action: 1);
        Assert.False(Frame().WentDown);

        Mouse(down: true);
        Frame();
        // Action 2 is GLFW's repeat, neither press (1) nor release (0), so the held button stays
        // held with no new edge.
        GlfwMouseHook.Deliver(_source.Latch, button: 0, action: 2);
        Assert.Equal((true, false, false), Parts(Frame()));
    }

    [Fact]
    public void WithoutTheHook_APressStillDownAtThePoll_IsSeen()
    {
        Frame();
        // Only the polled state changes here; nothing goes to the latch. The source has to work
        // out press and release by comparing one poll with the next.
        _devices.MouseDown();
        Assert.Equal((true, true, false), Parts(Frame()));
        _devices.MouseUp();
        Assert.Equal((false, false, true), Parts(Frame()));
    }

    [Fact]
    public void APressHeldAcrossFrames_GoesDownOnce_StaysHeld_AndComesUpOnce()
    {
        Mouse(down: true);
        Assert.Equal((true, true, false), Parts(Frame()));
        Assert.Equal((true, false, false), Parts(Frame()));
        Assert.Equal((true, false, false), Parts(Frame()));

        // The release is read one frame later than the last hold, and the frame after it must be
        // fully quiet, so neither edge is reported twice.
        Mouse(down: false);
        Assert.Equal((false, false, true), Parts(Frame()));
        Assert.Equal((false, false, false), Parts(Frame()));
    }

    [Fact]
    public void ThePointer_IsInPixelsFromTheBottomLeft()
    {
        _devices.PointerPosition = new Vector2(30, 100);
        // Window coordinates run from the top, the game's from the bottom: with a height of 960, y
        // = 100 becomes 860.
        Assert.Equal(new Vector2(30, 860), Frame().Position);
    }

    [Theory]
    [InlineData(KeyboardKey.Space, InputButton.Space)]
    [InlineData(KeyboardKey.Enter, InputButton.Enter)]
    [InlineData(KeyboardKey.Escape, InputButton.Escape)]
    [InlineData(KeyboardKey.F11, InputButton.F11)]
    [InlineData(KeyboardKey.F12, InputButton.F12)]
    public void AKeyStruckAndLetGoWithinOneFrame_WentDownAndUp(KeyboardKey key, InputButton button)
    {
        Frame();
        // Both events are queued before the pump, so by the time it runs the key is already up,
        // and only the queued events can show the stroke.
        _devices.KeyDown(key);
        _devices.KeyUp(key);
        Frame();
        // The sample's values are held, went down, went up: a stroke inside one frame has both
        // edges but is not held.
        Assert.Equal(new ButtonSample(false, true, true), _controls[button]);
        Assert.True(_source.WentDownInLastPump(button), "the window's own keys see it too");
        Frame();
        Assert.Equal(default, _controls[button]);
        Assert.False(_source.WentDownInLastPump(button));
    }

    [Fact]
    public void AKeyHeldAcrossFrames_GoesDownOnce_AndComesUpWhenLetGo()
    {
        // The key is queued once and then only held, so the second frame must report held without
        // a new press.
        _devices.KeyDown(KeyboardKey.Right);
        Frame();
        Assert.Equal(new ButtonSample(true, true, false), _controls[InputButton.Right]);
        Frame();
        Assert.Equal(new ButtonSample(true, false, false), _controls[InputButton.Right]);
        _devices.KeyUp(KeyboardKey.Right);
        Frame();
        Assert.Equal(new ButtonSample(false, false, true), _controls[InputButton.Right]);
    }

    [Fact]
    public void KeysAndPad_AreNotHeardWhileTheWindowHasNoFocus_ButThePointerIs()
    {
        _devices.PadPlugged = true;
        _devices.KeyDown(KeyboardKey.Space);
        _devices.PadButtonDown(GamepadButton.RightFaceDown);
        _devices.MouseDown();
        var pointer = Frame(focused: false);
        Assert.False(_controls.PadConnected, "a window without focus hears no pad");
        Assert.Equal(default, _controls[InputButton.Space]);
        Assert.Equal(default, _controls[InputButton.PadA]);
        // The pointer is still read without focus, unlike the keys and the pad.
        Assert.True(pointer.WentDown);

        // The key went down unheard, so letting it go after focus returns must not show up as a
        // release, nor may the old press be delivered late.
        _devices.KeyUp(KeyboardKey.Space);
        Frame(focused: true);
        Assert.Equal(default, _controls[InputButton.Space]);
    }

    [Fact]
    public void APadPluggedInAndOut_IsPickedUp_AndLetsGoOfItsButtonsWhenPulled()
    {
        Frame();
        Assert.False(_controls.PadConnected);

        _devices.PadPlugged = true;
        _devices.StickX = -0.7f;
        _devices.StickY = 0.3f;
        _devices.PadButtonDown(GamepadButton.MiddleRight);
        Frame();
        Assert.True(_controls.PadConnected);
        Assert.Equal(-0.7f, _controls.Axis(InputAxis.LeftStickX));
        Assert.Equal(0.3f, _controls.Axis(InputAxis.LeftStickY));
        Assert.Equal(new ButtonSample(true, true, false), _controls[InputButton.PadStart]);

        // The pad is pulled with its button still down and no release event. The source has to
        // make up the release and zero the sticks, or the button and the steering would stay
        // stuck.
        _devices.PadPlugged = false;
        Frame();
        Assert.False(_controls.PadConnected);
        Assert.Equal((0f, 0f), (_controls.Axis(InputAxis.LeftStickX), _controls.Axis(InputAxis.LeftStickY)));
        Assert.Equal(new ButtonSample(false, false, true), _controls[InputButton.PadStart]);
    }

    [Theory]
    [InlineData(511)]
    [InlineData(512)]
    [InlineData(100000)]
    [InlineData(-3)]
    public void KeyCodesTheGameDoesNotKnow_AreDropped(int code)
    {
        // The unknown code is queued ahead of Enter, so the test also shows that dropping it
        // neither throws nor stops the keys behind it from being read.
        _devices.QueueRawKey(code);
        _devices.KeyDown(KeyboardKey.Enter);
        Frame();
        Assert.Equal(new ButtonSample(true, true, false), _controls[InputButton.Enter]);
    }

    [Fact]
    public void TheLatch_CountsAPressOnce_AndALetGoOnlyOfWhatWasHeld()
    {
        var latch = new WindowEventLatch();
        // A release with no press before it is ignored; otherwise the first sample below would
        // report an up edge as well.
        latch.ButtonUp(InputButton.Tab);
        latch.ButtonDown(InputButton.Tab);
        var controls = new ControlSample();
        // Reading also uses up the edges: the second read reports Tab as held but no longer as
        // newly pressed.
        latch.ReadButtons(controls);
        Assert.Equal(new ButtonSample(true, true, false), controls[InputButton.Tab]);

        latch.ButtonDown(InputButton.Tab); // a repeat while held
        latch.ButtonUp(InputButton.Escape); // never pressed
        latch.ReadButtons(controls);
        Assert.Equal(new ButtonSample(true, false, false), controls[InputButton.Tab]);
        Assert.Equal(default, controls[InputButton.Escape]);
    }

    /// <summary>
    /// Leaves out the position and PressedAt, so the press tests compare only the three flags.
    /// </summary>
    private static (bool Held, bool Down, bool Up) Parts(PointerSample s) => (s.Held, s.WentDown, s.WentUp);
}
