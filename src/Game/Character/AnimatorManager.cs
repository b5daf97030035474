using CoinTower.Engine.Animation;
using CoinTower.Game.Core;
using CoinTower.Game.Stack;

namespace CoinTower.Game.Character;

/// <summary>
/// Turns the coin stack's changes and the level's end into the character's body language: a small or big
/// reaction when a gate pays ("joy", "dance"), "sad" for a loss that leaves coins, a lasting "cry" when an
/// operation empties the stack and a lasting "victory" when the level is complete. Every parameter change
/// first asks the IK to let go (<see cref="IKDisableRequestEvent"/>). Reset on every level load.
/// Hears the column's operations and knock-offs and state changes from creation (Awake) until destroyed.
/// </summary>
public class AnimatorManager : ReinitializedOnLevelLoad
{
    /// <summary>The character's animator; receives every parameter change.</summary>
    public Animator? animator;

    /// <summary>A gain of at least this many coins plays the big reaction.</summary>
    public int aLotOfMoneyThreshold = 5;

    /// <summary>Trigger for a small gain, and for coins lost on the finish stairs.</summary>
    public string getLittleMoney = "joy";

    /// <summary>Trigger for a gain of at least <see cref="aLotOfMoneyThreshold"/>.</summary>
    public string getALotOfMoney = "dance";

    /// <summary>Trigger for a loss that leaves coins.</summary>
    public string loseMoney = "sad";

    /// <summary>Bool set when an operation empties the stack.</summary>
    public string noMoney = "cry";

    /// <summary>Bool set when the level is complete.</summary>
    public string victory = "victory";

    /// <summary>Raised before every parameter change; created empty, so raised only when somebody listens.</summary>
    public event Action? IKDisableRequestEvent;

    private readonly HashSet<string> triggersToReset = new(StringComparer.Ordinal);

    /// <summary>The level-load reset: both bools off, and every trigger set since the last reset cleared.</summary>
    public override void Initialize()
    {
        SetBool(noMoney, false);
        SetBool(victory, false);
        if (animator is not null)
            foreach (var trigger in triggersToReset) animator.ResetTrigger(trigger);
        triggersToReset.Clear();
    }

    protected override void Awake()
    {
        base.Awake();
        CoinStack_Jellified.OperationPerformedEvent.Add(OnOperationPerformed);
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Add(OnObstacleHit);
        GameStateManagerBase.GameStateChangedEvent.Add(OnGameStateChanged);
    }

    protected override void OnDestroy()
    {
        CoinStack_Jellified.OperationPerformedEvent.Remove(OnOperationPerformed);
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Remove(OnObstacleHit);
        GameStateManagerBase.GameStateChangedEvent.Remove(OnGameStateChanged);
        base.OnDestroy();
    }

    private void OnOperationPerformed(int countBefore, int countAfter, Operation operation, bool isMultiplier)
    {
        if (operation.animatorTrigger && !string.IsNullOrWhiteSpace(operation.trigger))
        {
            SetTrigger(operation.trigger);
            return;
        }
        long diff = (long)countAfter - countBefore;
        if (diff < 0)
        {
            if (countAfter <= 0) SetBool(noMoney, true);
            else SetTrigger(loseMoney);
        }
        else if (isMultiplier)
        {
            // A gate that changes nothing still plays the small reaction.
            SetTrigger(diff < aLotOfMoneyThreshold ? getLittleMoney : getALotOfMoney);
        }
    }

    private void OnObstacleHit(int countBefore, int countAfter)
    {
        // An empty stack is the lose condition's to stage.
        if (countAfter < 1) return;
        var state = GameStateManagerBase.Instance?.GameState;
        if (state == GameState.Gameplay) SetTrigger(loseMoney);
        else if (state == GameState.FinishGameplay) SetTrigger(getLittleMoney);
    }

    private void OnGameStateChanged(GameStateChange change)
    {
        if (change.New == GameState.LevelComplete) SetBool(victory, true);
    }

    private void SetTrigger(string trigger)
    {
        IKDisableRequestEvent?.Invoke();
        animator?.SetTrigger(trigger);
        triggersToReset.Add(trigger);
    }

    private void SetBool(string parameter, bool flag)
    {
        IKDisableRequestEvent?.Invoke();
        animator?.SetBool(parameter, flag);
    }
}
