using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Game.Data;

/// <summary>
/// Writes the UI toggle on its own object to a bool variable: on creation the toggle takes the variable's value,
/// and every later change of the toggle is written to the variable. Later changes of the variable are not shown.
/// </summary>
public class ToggleToVariable : Behaviour
{
    public BoolVariable? boolVariable;

    [Runtime] public Toggle? toggle;

    protected override void Awake()
    {
        toggle = GetComponent<Toggle>();
        if (toggle is null || boolVariable is null) return;
        toggle.IsOn = boolVariable.Value;
        toggle.ValueChanged += OnToggleChanged;
    }

    protected override void Update() => toggle ??= GetComponent<Toggle>();

    private void OnToggleChanged(bool isOn)
    {
        if (boolVariable is not null) boolVariable.Value = isOn;
    }
}
