namespace CoinTower.Engine.Animation;

/// <summary>A parameter an animator controller declares: its name, kind and starting value.</summary>
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorParameterType type;

    /// <summary>Starting value: the number for a float, 0 or 1 for a bool (triggers always start unset).</summary>
    public float defaultValue;
}
