using CoinTower.Engine.Scenes;
using CoinTower.Game.Data;

namespace CoinTower.Game.UI;

/// <summary>
/// Shows a notice while an amount of coins is 0 or less, and hides it once there are coins again. It acts
/// only on a change of the amount, so the notice's authored visibility stands until the first change.
/// </summary>
public class NoMoneyTextToggler : Behaviour
{
    /// <summary>The watched amount.</summary>
    public IntVariable? currentAmount;

    /// <summary>The notice.</summary>
    public GameObject? noMoneyTextWrapper;

    /// <summary>The amount seen in the previous late tick.</summary>
    [Runtime] public int lastAmount;

    protected override void LateUpdate()
    {
        if (currentAmount is null) return;
        int a = currentAmount.Value;
        if (a != lastAmount && noMoneyTextWrapper is { IsDestroyed: false } notice) notice.SetActive(a <= 0);
        lastAmount = a;
    }
}
