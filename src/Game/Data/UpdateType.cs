namespace CoinTower.Game.Data;

/// <summary>How a text binder follows its variable.</summary>
public enum UpdateType
{
    /// <summary>Compare the value every frame tick and rebuild the text when it changed.</summary>
    InUpdate = 0,

    /// <summary>Listen to the variable's change announcement.</summary>
    OnValueChangedEvent = 1,
}
