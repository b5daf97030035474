using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Game.Data;

/// <summary>Each click of the UI button on its own object flips a bool variable.</summary>
public class ButtonToVariable : Behaviour
{
    public BoolVariable? boolVariable;

    [Runtime] public Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(Flip);
    }

    private void Flip()
    {
        if (boolVariable is not null) boolVariable.Value = !boolVariable.Value;
    }
}
