using CoinTower.Content.Autopilot;

namespace CoinTower.Editor.Verdict;

/// <summary>
/// What the verdict is worked out from, copied on the main thread so the planning can run on another: the things
/// on the track as the autopilot's survey measured them, the finish, the stairs and how the runner moves.
/// </summary>
public sealed record VerdictInput(
    int Version,
    IReadOnlyList<SurveyedItem> Items,
    float FinishDistance,
    IReadOnlyList<int> Multipliers,
    int CoinsPerStep,
    int StartCoins = VerdictInput.DefaultStartCoins,
    float ForwardSpeed = VerdictInput.DefaultForwardSpeed,
    float SidewaysSmoothing = VerdictInput.DefaultSidewaysSmoothing)
{
    /// <summary>Coins the column starts a level with (the game's).</summary>
    public const int DefaultStartCoins = Content.World.GameWorld.StartingCoins;

    /// <summary>The runner's forward speed, metres a second (the game's "Forward speed" variable).</summary>
    public const float DefaultForwardSpeed = 7.5f;

    /// <summary>How fast the runner follows its steering target, per second (the player's movement).</summary>
    public const float DefaultSidewaysSmoothing = 10f;
}
