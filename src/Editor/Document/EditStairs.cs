namespace CoinTower.Editor.Document;

/// <summary>The stairs after the finish: the multiplier of each step, coins a step takes, and a step's size in metres.</summary>
public sealed class EditStairs
{
    public List<int> Multipliers { get; } = new();

    public int CoinsPerStep { get; set; } = 4;

    public float StepHeight { get; set; } = 0.36f;

    public float StepDepth { get; set; } = 1.6f;

    public EditStairs Clone()
    {
        var copy = new EditStairs { CoinsPerStep = CoinsPerStep, StepHeight = StepHeight, StepDepth = StepDepth };
        copy.Multipliers.AddRange(Multipliers);
        return copy;
    }
}
