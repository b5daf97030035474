/*
 * Pins the rules for writing variables and for the numeric wrapper that reads an int or a float
 * through one interface. A write is compared with the stored value first; if it differs, the
 * handlers run with the new value, and only then is it stored. The tests use plain objects with no
 * scene or host, since the events are raised inside the setter.
 */
using CoinTower.Engine.Animation;
using CoinTower.Engine.Diagnostics;
using CoinTower.Game.Data;

namespace CoinTower.Game.Tests.Data;

public class VariableTests
{
    [Fact]
    public void Writing_the_stored_value_again_raises_nothing()
    {
        var ints = new IntVariable { value = 3 };
        // NaN is not equal to itself under ==, so this case holds only if the comparison treats
        // two NaNs as the same value.
        var floats = new FloatVariable { value = float.NaN };
        var strings = new StringVariable { value = "coins" };
        int raised = 0;
        ints.ValueChangedEvent += _ => raised++;
        floats.ValueChangedEvent += _ => raised++;
        strings.ValueChangedEvent += _ => raised++;

        ints.Value = 3;
        floats.Value = float.NaN;
        // A separate string instance with the same characters, so the comparison must be by
        // content and not by reference.
        strings.Value = new string("coins".ToCharArray());

        Assert.Equal(0, raised);
    }

    [Fact]
    public void A_handler_gets_the_new_value_while_the_variable_still_reads_the_old_one()
    {
        var variable = new IntVariable { value = 1 };
        var seen = new List<(int Argument, int Stored)>();
        variable.ValueChangedEvent += v => seen.Add((v, variable.Value));

        variable.Value = 2;

        Assert.Equal(new[] { (2, 1) }, seen);
        Assert.Equal(2, variable.Value);
    }

    /// <summary>
    /// Writing 5 calls the handler, which writes 7; that inner write announces and stores 7 before
    /// returning. The outer write then stores its own 5, so the last value announced is 7 but the
    /// variable ends at 5.
    /// </summary>
    [Fact]
    public void A_handler_that_writes_the_same_variable_completes_first_and_the_outer_write_stays()
    {
        var variable = new IntVariable();
        var seen = new List<int>();
        variable.ValueChangedEvent += v =>
        {
            seen.Add(v);
            if (v == 5) variable.Value = 7;
        };

        variable.Value = 5;

        Assert.Equal(new[] { 5, 7 }, seen);
        Assert.Equal(5, variable.Value);
    }

    /// <summary>
    /// The result is (value - start) / (end - start), clamped to 0 to 1. A reversed range works
    /// too: 2.5 in 4 to 2 is -1.5 / -2 = 0.75. Equal ends give 0.
    /// </summary>
    [Theory]
    [InlineData(VariableType.Int, 3f, 0f, 1f, 1f)]
    [InlineData(VariableType.Int, -2f, 0f, 1f, 0f)]
    [InlineData(VariableType.Float, 2.5f, 2f, 4f, 0.25f)]
    [InlineData(VariableType.Float, 2.5f, 4f, 2f, 0.75f)]
    [InlineData(VariableType.Float, 9f, 3f, 3f, 0f)]
    public void The_wrapper_remaps_its_variable_into_zero_to_one(VariableType type, float value, float start, float end, float expected)
    {
        var wrapper = new NumericVariableWrapper
        {
            type = type,
            intVariable = new IntVariable { value = (int)value },
            floatVariable = new FloatVariable { value = value },
            rangeStart = start,
            rangeEnd = end,
        };

        Assert.Equal(type == VariableType.Int, wrapper.IsInt);
        Assert.Equal(expected, wrapper.Value_Remapped, 5);
    }

    [Fact]
    public void A_wrapper_without_its_chosen_variable_says_which_one_is_missing()
    {
        // The int variable is present but not selected, so the wrapper must throw rather than read
        // it.
        var wrapper = new NumericVariableWrapper { type = VariableType.Float, intVariable = new IntVariable() };

        var error = Assert.Throws<InvalidOperationException>(() => wrapper.Value_Raw);

        Assert.Contains("floatVariable", error.Message);
    }

    [Fact]
    public void Adding_a_key_to_a_curve_variable_logs_it_and_changes_the_curve_in_place_without_an_announcement()
    {
        var curve = new AnimationCurveVariable { value = AnimationCurve.Linear(0f, 0f, 1f, 1f) };
        var held = curve.Value;
        int raised = 0;
        curve.ValueChangedEvent += _ => raised++;
        // Capturing has to begin before AddValue, or its log line would be missed.
        using var log = Log.Capture();

        curve.AddValue(2f, 5f);

        Assert.Equal(new[] { "Adding key: 2, 5" }, log.Lines);
        // The key goes into the curve object the variable already holds, so earlier references see
        // it too. As the Value setter is not involved, no change event is raised.
        Assert.Same(held, curve.Value);
        Assert.Equal(3, curve.Value.Length);
        Assert.Equal(5f, curve.Evaluate(2f));
        Assert.Equal(0, raised);
    }
}
