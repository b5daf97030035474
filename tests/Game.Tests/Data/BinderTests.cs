/*
 * Runs the components that tie data variables to labels, sliders, toggles, images, positions,
 * pointer input and animator parameters, and checks what arrives on the other side. A typical test
 * creates a HeadlessHost, builds a GameObject with a binder, assigns the binder's fields and steps
 * the host. Objects are not handed to the host although its steps drive them, so the host is
 * created before them. An assertion made right after a write, with no step between, pins an
 * event-driven update; one made after a step covers start-up or polling. The lower-case value
 * field seeds a variable, while writing the Value property is what can announce a change.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Data;

namespace CoinTower.Game.Tests.Data;

/// <summary>A text label that counts how often its text is written.</summary>
public sealed class CountingLabel : Behaviour, ITextLabel
{
    private string _text = string.Empty;

    /// <summary>
    /// Goes up on each assignment, even of an equal text, so a test can tell a skipped rebuild from
    /// one that produced the same string.
    /// </summary>
    public int Writes { get; private set; }

    public string Text
    {
        get => _text;
        set
        {
            _text = value;
            Writes++;
        }
    }

    public Color Color { get; set; } = Color.White;

    public bool IsWorldSpace => false;
}

public class BinderTests
{
    /// <summary>
    /// The binder is added while the label does not exist yet, so it has to find the label later
    /// than its own creation. Callers assign the binder's fields before the first step for the same
    /// reason: start-up work reads them.
    /// </summary>
    private static (T Binder, CountingLabel Label) WithLabel<T>() where T : Behaviour, new()
    {
        var go = new GameObject("Label");
        return (go.AddComponent<T>(), go.AddComponent<CountingLabel>());
    }

    /// <summary>
    /// The offset adds 1 before formatting: 4 becomes 5, and "Level " in front gives "Level 5". The
    /// space belongs to the authored text, as "x" with 7 gives "x7".
    /// </summary>
    [Theory]
    [InlineData(0, true, AddedText.None, "", "1")]
    [InlineData(0, false, AddedText.None, "", "0")]
    [InlineData(4, true, AddedText.Before, "Level ", "Level 5")]
    [InlineData(7, false, AddedText.Before, "x", "x7")]
    [InlineData(12, false, AddedText.After, " coins", "12 coins")]
    [InlineData(-3, false, AddedText.After, "%", "-3%")]
    public void An_int_text_joins_the_offset_number_and_the_authored_text_without_a_separator(int value, bool useOffset, AddedText added, string textToAdd, string expected)
    {
        using var host = new HeadlessHost();
        var variable = new IntVariable { value = value };
        var (binder, label) = WithLabel<TextFromVariable>();
        binder.intVariable = variable;
        binder.useOffset = useOffset;
        binder.addedText = added;
        binder.textToAdd = textToAdd;

        host.Step();

        Assert.Equal(expected, label.Text);
    }

    /// <summary>
    /// The offset is again 1, so 0.25 becomes 1.25. Adding it after a cast to int would lose the
    /// fraction.
    /// </summary>
    [Fact]
    public void A_float_text_adds_the_offset_as_a_float_and_writes_the_general_form()
    {
        using var host = new HeadlessHost();
        var (binder, label) = WithLabel<TextFromVariable>();
        binder.type = VariableType.Float;
        binder.floatVariable = new FloatVariable { value = 0.25f };
        binder.useOffset = true;
        binder.addedText = AddedText.After;
        binder.textToAdd = " s";

        host.Step();

        Assert.Equal("1.25 s", label.Text);
    }

    [Fact]
    public void A_polled_text_is_rebuilt_when_the_value_changes_and_not_when_the_same_value_is_written()
    {
        using var host = new HeadlessHost();
        var variable = new IntVariable { value = 3 };
        var (binder, label) = WithLabel<TextFromVariable>();
        binder.intVariable = variable;
        host.Step(3);
        // The count is taken after three settling steps, so the test does not depend on how many
        // writes start-up makes.
        int writes = label.Writes;

        variable.Value = 3;
        host.Step(2);
        Assert.Equal(writes, label.Writes);

        variable.Value = 9;
        // Two steps but one expected write: the second poll sees the value it has already shown
        // and leaves the label alone.
        host.Step(2);
        Assert.Equal(writes + 1, label.Writes);
        Assert.Equal("9", label.Text);
    }

    [Fact]
    public void An_event_mode_text_shows_the_announced_value_at_once()
    {
        using var host = new HeadlessHost();
        var variable = new IntVariable { value = 1 };
        var (binder, label) = WithLabel<TextFromVariable>();
        binder.intVariable = variable;
        binder.updateType = UpdateType.OnValueChangedEvent;
        binder.addedText = AddedText.Before;
        binder.textToAdd = "#";
        host.Step();

        variable.Value = 6; // the handler runs before the variable stores 6

        // No step runs before this check. The text must come from the event's argument, because
        // reading the variable inside the handler would still give 1 and show "#1".
        Assert.Equal("#6", label.Text);
    }

    /// <summary>
    /// Start writes the label once without the added text, and the first tick writes it again in
    /// full, hence two writes. The callback count is 1 at that point because the write at start
    /// does not run it.
    /// </summary>
    [Fact]
    public void The_int_text_starts_bare_builds_the_full_text_on_its_first_tick_and_runs_its_callback_on_polled_rebuilds()
    {
        using var host = new HeadlessHost();
        var variable = new IntVariable { value = 0 };
        var (binder, label) = WithLabel<TextFromIntVariable>();
        binder.variable = variable;
        binder.useOffset = true;
        binder.addedText = AddedText.Before;
        binder.textToAdd = "Level ";
        binder.callback = true;
        int callbacks = 0;
        binder.ValueChangedCallback.AddListener(() => callbacks++);

        host.Scene.Tick(1f / 60f); // start, then the first tick in the same frame
        Assert.Equal("Level 1", label.Text);
        Assert.Equal(2, label.Writes);
        Assert.Equal(1, callbacks);

        // These steps leave the value unchanged and must not run the callback; the later change
        // from 0 to 1 brings the count to exactly 2 and, with the offset, the text to "Level 2".
        host.Step(2);
        variable.Value = 1;
        host.Step();
        Assert.Equal("Level 2", label.Text);
        Assert.Equal(2, callbacks);
    }

    /// <summary>
    /// The fraction is scaled to 100 and cut, not rounded: 0.456 gives 45.6 and shows 45, and 0.999
    /// shows 99, so "100%" appears only when the value really gets there.
    /// </summary>
    [Theory]
    [InlineData(0.456f, "45%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    [InlineData(0.999f, "99%")]
    public void A_percentage_is_truncated_toward_zero(float value, string expected)
    {
        using var host = new HeadlessHost();
        var (binder, label) = WithLabel<PercentageTextFromFloatVariable>();
        binder.progress = new FloatVariable { value = value };

        host.Step(2);

        Assert.Equal(expected, label.Text);
        // The second step finds the same value, so the label is written just once.
        Assert.Equal(1, label.Writes);
    }

    [Fact]
    public void A_string_text_follows_the_variable()
    {
        using var host = new HeadlessHost();
        var variable = new StringVariable { value = "Ready" };
        var (binder, label) = WithLabel<TextFromStringVariable>();
        binder.variable = variable;
        host.Step();
        Assert.Equal("Ready", label.Text);

        variable.Value = "Go!";

        // There is no step after the write, so the label has to be updated by the variable's
        // change event.
        Assert.Equal("Go!", label.Text);
    }

    /// <summary>
    /// Builds a slider with its binder on an inactive object, so that the range, the variables and
    /// the snapping flag are in place before activation lets the binder read them. Activating
    /// earlier would run the binder with no variable assigned.
    /// </summary>
    private static Slider MakeSlider(bool wholeNumbers, float max, out SliderToVariable binder, IntVariable? ints = null, FloatVariable? floats = null, bool snap = false)
    {
        var go = new GameObject("Slider");
        go.SetActive(false);
        var slider = go.AddComponent<Slider>();
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        binder = go.AddComponent<SliderToVariable>();
        binder.intVariable = ints;
        binder.floatVariable = floats;
        binder.snapToNearestMultiple = snap;
        go.SetActive(true);
        return slider;
    }

    [Fact]
    public void A_whole_number_slider_writes_the_int_variable_and_starts_from_it()
    {
        using var host = new HeadlessHost();
        var ints = new IntVariable { value = 2 };
        var slider = MakeSlider(wholeNumbers: true, max: 10f, out _, ints: ints);
        // The slider already shows the variable's 2 with no host step, so activation alone carries
        // the value across.
        Assert.Equal(2f, slider.Value);

        slider.Value = 3.0f;

        Assert.Equal(3, ints.Value);
    }

    /// <summary>
    /// The step is the binder's own default of 0.005, which the test does not set. 0.1237 is 24.74
    /// steps, rounds to 25 and gives 0.125; 0.0025 is 0.5 steps and goes to 0, while 0.0075 is 1.5
    /// steps and goes to 2.
    /// </summary>
    [Theory]
    [InlineData(0.1237f, 0.125f)]
    [InlineData(0.0025f, 0f)]    // exactly half a step: halves go to the even multiple (0)
    [InlineData(0.0075f, 0.01f)] // and here to 2 steps
    [InlineData(0.5f, 0.5f)]
    public void A_snapping_slider_writes_the_nearest_multiple_of_its_step(float sliderValue, float expected)
    {
        using var host = new HeadlessHost();
        var floats = new FloatVariable { value = 0f };
        var slider = MakeSlider(wholeNumbers: false, max: 1f, out _, floats: floats, snap: true);

        slider.Value = sliderValue;

        Assert.Equal(expected, floats.Value, 5);
    }

    [Fact]
    public void A_toggle_starts_from_its_variable_and_writes_its_changes_but_does_not_follow_the_variable()
    {
        using var host = new HeadlessHost();
        var variable = new BoolVariable { value = false };
        var go = new GameObject("Toggle");
        // Kept inactive until the variable is assigned, because the toggle takes its starting
        // state from it on activation.
        go.SetActive(false);
        var toggle = go.AddComponent<Toggle>();
        go.AddComponent<ToggleToVariable>().boolVariable = variable;
        go.SetActive(true);
        Assert.False(toggle.IsOn);

        toggle.OnPointerClick(new PointerEventData());
        Assert.True(variable.Value);

        // The link runs one way after activation: clearing the variable leaves the toggle on.
        variable.Value = false;
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// No step is needed, as the flip happens inside the click. A new variable reads false, so the
    /// first click gives true and the second returns it to false.
    /// </summary>
    [Fact]
    public void A_button_flips_its_variable_on_each_click()
    {
        using var host = new HeadlessHost();
        var variable = new BoolVariable();
        var go = new GameObject("Button");
        var button = go.AddComponent<Button>();
        go.AddComponent<ButtonToVariable>().boolVariable = variable;

        button.OnPointerClick(new PointerEventData());
        Assert.True(variable.Value);
        button.OnPointerClick(new PointerEventData());
        Assert.False(variable.Value);
    }

    /// <summary>
    /// In adaptive mode the offset is the gap between the variable and the pointer at the press.
    /// Pressing at (100, 400) with the variable at (500, 100) gives a gap of (400, -300), so moving
    /// to (120, 420) yields (520, 120).
    /// </summary>
    [Fact]
    public void The_adaptive_pointer_follower_moves_with_the_pointer_from_where_it_was_and_stays_on_screen()
    {
        using var host = new HeadlessHost(540, 960);
        var variable = new VectorVariable { Value = new Vector3(500f, 100f, 0f) };
        var follower = new GameObject("Follower").AddComponent<MousePositionToVectorVariable>();
        follower.variable = variable;
        follower.useOffset = true;
        follower.offsetType = OffsetType.Adaptive;
        host.Step();

        host.Input.Press(new Vector2(100f, 400f));
        host.Step();
        Assert.Equal(new Vector3(500f, 100f, 0f), variable.Value); // the press does not jump

        host.Input.Move(new Vector2(120f, 420f));
        host.Step();
        Assert.Equal(new Vector3(520f, 120f, 0f), variable.Value);

        host.Input.Move(new Vector2(200f, 420f)); // 80 further right would leave the screen
        host.Step();
        // 200 plus the gap of 400 would be 600, so x is held at the screen width of 540 while y
        // stays at 120.
        Assert.Equal(new Vector3(540f, 120f, 0f), variable.Value);

        host.Input.Move(new Vector2(190f, 420f)); // turning round moves it back at once
        host.Step();
        // The pointer moved 10 to the left and so does the variable, counted from the held 540.
        // With the gap from the press it would be 190 + 400 = 590, and x would stick to the edge
        // until the pointer had made up the overshoot.
        Assert.Equal(new Vector3(530f, 120f, 0f), variable.Value);

        host.Input.Release();
        // This step lets the binder see the release before the pointer moves; otherwise the jump
        // to (0, 0) could be taken for part of the drag.
        host.Step();
        host.Input.Move(new Vector2(0f, 0f));
        host.Step();
        Assert.Equal(new Vector3(530f, 120f, 0f), variable.Value); // not held: nothing
    }

    /// <summary>
    /// With the default offset type, the offset is multiplied by the screen size: 0.1 of 500 is 50
    /// and -0.05 of 1000 is -50, so the pointer at (200, 300) gives (250, 250). The pointer is not
    /// pressed here, so this mode follows it without a hold.
    /// </summary>
    [Fact]
    public void The_constant_pointer_offset_is_a_fraction_of_the_screen()
    {
        using var host = new HeadlessHost(500, 1000);
        var variable = new VectorVariable();
        var follower = new GameObject("Follower").AddComponent<MousePositionToVectorVariable>();
        follower.variable = variable;
        follower.useOffset = true;
        follower.offset = new Vector2(0.1f, -0.05f);
        host.Input.Move(new Vector2(200f, 300f));

        host.Step();

        Assert.Equal(new Vector3(250f, 250f, 0f), variable.Value);
    }

    /// <summary>
    /// The blend is twice the value minus 1, with 0 as its lower limit: 0.75 gives 0.5 and 0.3
    /// stays at 0. Going from black to white makes the red channel equal to the blend, so one
    /// channel is enough to check.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 1f)]
    public void The_image_colour_stays_at_from_up_to_a_half_and_reaches_to_at_one(float value, float blend)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Image");
        var image = go.AddComponent<Image>();
        var binder = go.AddComponent<ImageColorFromFloatVariable>();
        binder.from = Color.Black;
        binder.to = Color.White;
        binder.variable = new FloatVariable { value = value };

        host.Step();

        Assert.Equal(blend, image.Color.R, 4);
    }

    /// <summary>
    /// The fill is (value - start) / (end - start), kept within 0 to 1, so -1 in 0 to 10 gives 0.
    /// Equal ends would divide by zero and are answered with 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0.5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(3f, 3f, 3f, 0f)] // equal ends
    public void A_remapped_fill_is_the_clamped_place_of_the_value_in_its_range(float value, float start, float end, float fill)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Bar");
        var image = go.AddComponent<Image>();
        var binder = go.AddComponent<ImageFillFromFloatVariableRemapped>();
        binder.variable = new FloatVariable { value = value };
        binder.rangeStart = start;
        binder.rangeEnd = end;

        host.Step();

        Assert.Equal(fill, image.FillAmount, 5);
    }

    [Theory]
    [InlineData(PositionToVectorVariable.Timing.Update, false)]
    [InlineData(PositionToVectorVariable.Timing.LateUpdate, true)]
    public void A_position_goes_to_a_vector_variable_and_back_with_the_offsets(PositionToVectorVariable.Timing when, bool useOffset)
    {
        using var host = new HeadlessHost();
        var shared = new VectorVariable();
        var source = new GameObject("Source");
        source.Transform.Position = new Vector3(1, 2, 3);
        var writer = source.AddComponent<PositionToVectorVariable>();
        writer.variable = shared;
        writer.when = when;
        writer.useOffset = useOffset;
        // The offset is assigned in both cases, so the case without useOffset also proves that the
        // flag, not the offset's value, decides.
        writer.offset = new Vector3(0, 10, 0);
        var follower = new GameObject("Follower").AddComponent<PositionFromVectorVariable>();
        follower.position = shared;
        // The follower has no flag to set here; its offset is applied in both cases.
        follower.offset = new Vector3(-1, 0, 0);

        host.Step();
        var written = useOffset ? new Vector3(1, 12, 3) : new Vector3(1, 2, 3);
        Assert.Equal(written, shared.Value);

        source.Transform.Position = new Vector3(4, 0, 0);
        // Two steps let the follower catch up when the writer runs in the late update, after the
        // follower may already have read the old position for that frame. From (4, 0, 0) the
        // follower ends at (3, 0, 0), or at (3, 10, 0) with the writer's offset.
        host.Step(2);
        written = useOffset ? new Vector3(4, 10, 0) : new Vector3(4, 0, 0);
        Assert.Equal(written, shared.Value);
        Assert.Equal(written + new Vector3(-1, 0, 0), follower.Transform.Position);
    }

    [Fact]
    public void Holding_the_pointer_sets_the_bool_variable_and_letting_go_clears_it()
    {
        using var host = new HeadlessHost();
        var held = new BoolVariable();
        var binder = new GameObject("Pointer").AddComponent<MouseInputToBoolVariable>();
        binder.variable = held;

        host.Input.Press(new Vector2(100, 100));
        host.Step();
        Assert.True(held.Value);
        Assert.True(binder.mouseDown);
        // A second step without new input tells a held pointer from one pressed in just this
        // frame: the variable must stay true.
        host.Step();
        Assert.True(held.Value, "still held");
        host.Input.Release();
        host.Step();
        Assert.False(held.Value);
        Assert.False(binder.mouseDown);
    }

    /// <summary>
    /// The image is shown exactly when value and negate differ.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    public void An_image_is_shown_when_its_bool_says_so_or_the_opposite_when_negated(bool value, bool negate, bool shown)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Image");
        var image = go.AddComponent<Image>();
        // Starts in the opposite state, so the assertion fails if the binder never writes.
        image.Enabled = !shown;
        var binder = go.AddComponent<ImageEnabledStateFromBoolVariable>();
        binder.variable = new BoolVariable { value = value };
        binder.negate = negate;

        host.Step();

        Assert.Equal(shown, image.Enabled);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    public void An_image_fill_follows_its_float_variable(float value, float fill)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Bar");
        var image = go.AddComponent<Image>();
        // 0.9 matches none of the cases, so each of them is a real change after the first fill,
        // including the one that goes down to 0.
        var variable = new FloatVariable { value = 0.9f };
        go.AddComponent<ImageFillFromFloatVariable>().variable = variable;
        host.Step();
        Assert.Equal(0.9f, image.FillAmount, 5);

        variable.Value = value;
        host.Step();
        Assert.Equal(fill, image.FillAmount, 5);
    }

    /// <summary>
    /// The variable's clamped place in its own range is stretched over the parameter's range. For
    /// 2.5 in 0 to 10 the place is 0.25, and 2 + 0.25 * (6 - 2) = 3. When both ends of the
    /// variable's range are equal the place is 0, which gives the parameter's start.
    /// </summary>
    [Theory]
    [InlineData(VariableType.Int, 15f, 10f, 20f, 0f, 1f, 0.5f)]
    [InlineData(VariableType.Float, 2.5f, 0f, 10f, 2f, 6f, 3f)] // a quarter of the way: a quarter along the parameter's range
    [InlineData(VariableType.Float, -4f, 0f, 10f, 2f, 6f, 2f)] // below the range: the parameter's start
    [InlineData(VariableType.Int, 50f, 0f, 10f, -1f, 1f, 1f)] // above it: its end
    [InlineData(VariableType.Float, 7f, 3f, 3f, 2f, 6f, 2f)] // an empty range reads as its start
    public void A_float_parameter_is_the_variable_s_place_in_its_range_carried_over_to_the_parameter_s_range(
        VariableType type, float value, float from, float to, float rangeStart, float rangeEnd, float expected)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Runner");
        var animator = go.AddComponent<Engine.Animation.Animator>();
        var controller = new Engine.Animation.AnimatorController("Runner").AddFloat("speed");
        controller.AddState("Run", null);
        animator.controller = controller;
        var binder = go.AddComponent<FloatParameterFromNumericVariable>();
        binder.animator = animator;
        binder.parameterName = "speed";
        binder.rangeStart = rangeStart;
        binder.rangeEnd = rangeEnd;
        // These range ends belong to the variable, while the binder's fields of the same names
        // belong to the parameter. Both variables are filled so that type alone picks the source:
        // in the 2.5 case the int holds 2 and would lead to 2.8 instead of 3.
        binder.variable = new NumericVariableWrapper
        {
            type = type,
            intVariable = new IntVariable { value = (int)value },
            floatVariable = new FloatVariable { value = value },
            rangeStart = from,
            rangeEnd = to,
        };

        host.Step();

        Assert.Equal(expected, animator.GetFloat("speed"), 4);
    }

    [Fact]
    public void A_numeric_wrapper_without_its_variable_says_which_one_is_missing()
    {
        // The variable of the other type is present, so this also shows that the wrapper does not
        // fall back to it; the message must name the field that type selects.
        var wrapper = new NumericVariableWrapper { type = VariableType.Int, floatVariable = new FloatVariable() };
        Assert.Contains("intVariable", Assert.Throws<InvalidOperationException>(() => wrapper.Value_Raw).Message);
        wrapper.type = VariableType.Float;
        wrapper.floatVariable = null;
        Assert.Contains("floatVariable", Assert.Throws<InvalidOperationException>(() => wrapper.Value_Raw).Message);
    }

    [Fact]
    public void A_list_asset_counts_its_entries_and_reads_and_writes_them_by_index()
    {
        var list = new ListOfInt();
        Assert.Equal(0, list.Count);
        list.list.AddRange(new[] { 4, 8, 15 });
        Assert.Equal(3, list.Count);
        Assert.Equal(8, list[1]);
        list[1] = 16;
        Assert.Equal(new[] { 4, 16, 15 }, list.list);
        // Index 3 equals the count, the first position past the end, and reading it throws instead
        // of returning a default.
        Assert.Throws<ArgumentOutOfRangeException>(() => list[3]);
    }
}
