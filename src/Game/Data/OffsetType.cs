namespace CoinTower.Game.Data;

/// <summary>How the pointer-to-vector binder offsets the pointer.</summary>
public enum OffsetType
{
    /// <summary>A fixed offset, as a fraction of the screen.</summary>
    Constant = 0,

    /// <summary>Follows the pointer's movements from where the value was, without jumping to the pointer.</summary>
    Adaptive = 1,
}
