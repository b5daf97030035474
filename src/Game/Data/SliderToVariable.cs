using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Game.Data;

/// <summary>
/// Writes the UI slider on its own object to a variable. A slider with whole numbers writes the int variable
/// (truncated toward zero); any other writes the float variable, optionally snapped to the nearest multiple of
/// <see cref="multipleOf"/> (halves to even). On creation the slider takes the variable's value the same way.
/// </summary>
public class SliderToVariable : Behaviour
{
    public IntVariable? intVariable;
    public FloatVariable? floatVariable;
    public bool snapToNearestMultiple;
    public float multipleOf = 0.005f;

    [Runtime] public Slider? slider;

    /// <summary>True when the slider exists and works in whole numbers.</summary>
    public bool WholeNumberMode => slider is not null && slider.WholeNumbers;

    protected override void Awake()
    {
        slider = GetComponent<Slider>();
        if (slider is null) return;
        if (WholeNumberMode)
        {
            if (intVariable is not null) slider.Value = intVariable.Value;
        }
        else if (floatVariable is not null)
        {
            slider.Value = Snap(floatVariable.Value);
        }
        slider.ValueChanged += OnSliderChanged;
    }

    protected override void Update() => slider ??= GetComponent<Slider>();

    /// <summary><see cref="multipleOf"/> times the nearest whole number of multiples (halves to even) when snapping, else the value.</summary>
    public float Snap(float value)
    {
        if (!snapToNearestMultiple || multipleOf == 0f) return value;
        return multipleOf * MathF.Round(value / multipleOf, MidpointRounding.ToEven);
    }

    private void OnSliderChanged(float value)
    {
        if (WholeNumberMode)
        {
            if (intVariable is not null) intVariable.Value = (int)value;
        }
        else if (floatVariable is not null)
        {
            floatVariable.Value = Snap(value);
        }
    }
}
