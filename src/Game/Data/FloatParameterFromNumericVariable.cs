using CoinTower.Engine.Animation;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Data;

/// <summary>
/// Every frame tick drives an animator's float parameter from a numeric variable: the variable remapped to 0..1
/// by its wrapper, then spread over <see cref="rangeStart"/>..<see cref="rangeEnd"/>.
/// </summary>
public class FloatParameterFromNumericVariable : Behaviour
{
    public Animator? animator;
    public string parameterName = string.Empty;
    public float rangeStart;
    public float rangeEnd = 1f;
    public NumericVariableWrapper variable = new();

    [Runtime] public int parameterID;
    [Runtime] public float parameterValue;

    protected override void Start() => parameterID = Animator.StringToHash(parameterName);

    protected override void Update()
    {
        if (animator is null) return;
        parameterValue = variable.Value_Remapped;
        animator.SetFloat(parameterID, rangeStart + (rangeEnd - rangeStart) * parameterValue);
    }
}
