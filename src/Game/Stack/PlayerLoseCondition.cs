using System.Collections;
using System.Numerics;
using CoinTower.Engine.Events;
using CoinTower.Engine;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Routines;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;
using CoinTower.Game.Data;

namespace CoinTower.Game.Stack;

/// <summary>
/// Decides when the run is over and stages the character's end. An empty stack ends it: after a bad gate
/// or pick-up the animator shows it (<see cref="animatedDeath"/> true); after an obstacle during the run the
/// character is thrown as a ragdoll; after a stair the character and the base hop one unit back. Reaching
/// the top of the stairs shatters the coins left and hops one unit forward. Each end raises
/// <see cref="PlayerDiedEvent"/>, which fails the level during the run and completes it on the stairs.
/// Hears the column's operations and knock-offs and the top of the stairs from creation (Awake) until destroyed.
/// </summary>
public class PlayerLoseCondition : ReinitializedOnLevelLoad
{
    /// <summary>The player's coin stack.</summary>
    public CoinStack_Jellified? stack;

    /// <summary>True when the end is to be shown by the character's animation, false when by the ragdoll or the hop.</summary>
    public BoolVariable? animatedDeath;

    /// <summary>The ragdoll death settings.</summary>
    public PlayerDeath playerDeath = new();

    /// <summary>Vertical profile of the hop over normalised time 0 … 1, as a factor of <see cref="height"/>.</summary>
    public AnimationCurve jumpCurve = new(new AnimationCurveKey(0f, 0f, 0f, 4f), new AnimationCurveKey(0.5f, 1f), new AnimationCurveKey(1f, 0f, -4f, 0f));

    /// <summary>Height of the hop, world units.</summary>
    public float height = 0.5f;

    /// <summary>Duration of the hop, seconds of game time.</summary>
    public float duration = 0.4f;

#pragma warning disable IDE1006 // The game's tests and the debug button's label read this name.
    /// <summary>Whether the player has died in the current level; only the lose condition changes it.</summary>
    public static bool isDead { get; private set; }
#pragma warning restore IDE1006

    /// <summary>Raised once per death.</summary>
    public static StaticEvent PlayerDiedEvent { get; } = new();

#pragma warning disable IDE1006 // The inspector's debug button reads this name.
    /// <summary>The debug button's label: "Revive" when dead, else "Die".</summary>
    public string caption => isDead ? "Revive" : "Die";
#pragma warning restore IDE1006

    /// <summary>Announces a death; for the game's own code and tests.</summary>
    internal static void RaisePlayerDied() => PlayerDiedEvent.Raise();

    protected override void Awake()
    {
        base.Awake();
        CoinStack_Jellified.OperationPerformedEvent.Add(OnOperationPerformed);
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Add(OnObstacleHit);
        EndOfFinishStairs.PlayerReachedEvent.Add(OnEndOfStairsReached);
    }

    protected override void OnDestroy()
    {
        CoinStack_Jellified.OperationPerformedEvent.Remove(OnOperationPerformed);
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Remove(OnObstacleHit);
        EndOfFinishStairs.PlayerReachedEvent.Remove(OnEndOfStairsReached);
        base.OnDestroy();
    }

    /// <summary>The level-load reset: alive, animated, the base back home, and any hop of the last level stopped.</summary>
    public override void Initialize()
    {
        isDead = false;
        StopAllRoutines();
        playerDeath.Initialize();
        if (stack?.tail is { } tail) tail.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>The end shown by the character's animation.</summary>
    public void AnimatedDeath()
    {
        isDead = true;
        if (animatedDeath is not null) animatedDeath.Value = true;
        PlayerDiedEvent.Raise();
    }

    /// <summary>The end by an obstacle: the ragdoll at the former top coin during the run, the hop back on the stairs.</summary>
    public void RagdollDeath()
    {
        isDead = true;
        if (GameStateManagerBase.Instance?.GameState == GameState.Gameplay)
        {
            var top = stack?.TopmostCoin;
            if (top is not null) playerDeath.Die(Transform, top);
        }
        else
        {
            JumpBack(back: true);
        }
        if (animatedDeath is not null) animatedDeath.Value = false;
        PlayerDiedEvent.Raise();
    }

    /// <summary>Starts the hop of the character and the stack base one unit back (or forward), landing 0.05 below the base. Its first step runs at once.</summary>
    public void JumpBack(bool back)
    {
        if (stack?.character is null || stack.tail is null || !IsActiveAndEnabled) return;
        StartRoutine(Hop(stack.character, stack.tail.Transform, back));
    }

    /// <summary>Debug action: revives when dead (the level-load reset), else dies by ragdoll.</summary>
    public void Toggle()
    {
        if (isDead) Initialize();
        else RagdollDeath();
    }

    private void OnOperationPerformed(int before, int after, Operation operation, bool isMultiplier)
    {
        if (after <= 0 && !isDead) AnimatedDeath();
    }

    private void OnObstacleHit(int before, int after)
    {
        if (after <= 0 && !isDead) RagdollDeath();
    }

    private void OnEndOfStairsReached()
    {
        isDead = true;
        stack?.ShatterRemainingCoins();
        JumpBack(back: false);
        if (animatedDeath is not null) animatedDeath.Value = true;
        PlayerDiedEvent.Raise();
    }

    private IEnumerator Hop(Transform character, Transform stackBase, bool back)
    {
        var startRotation = character.Rotation;
        var forward = character.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var targetRotation = flat.LengthSquared() > 1e-8f ? MathUtil.LookRotation(flat, Vector3.UnitY) : startRotation;
        var characterStart = character.Position;
        var baseStart = stackBase.Position;
        var landing = baseStart + (back ? -stackBase.Forward : stackBase.Forward);
        landing.Y = baseStart.Y - 0.05f;

        float t = 0f;
        while (t < duration)
        {
            float s = t / duration;
            var lift = new Vector3(0f, jumpCurve.Evaluate(s) * height, 0f);
            character.Position = characterStart + (landing - characterStart) * s + lift;
            stackBase.Position = baseStart + (landing - baseStart) * s + lift;
            character.Rotation = Nlerp(startRotation, targetRotation, s);
            t += Time.Delta;
            yield return null;
        }
        character.Position = landing;
        stackBase.Position = landing;
        character.Rotation = targetRotation;
    }

    /// <summary>Normalised linear blend of two rotations, taking the shorter way round.</summary>
    private static Quaternion Nlerp(Quaternion a, Quaternion b, float s)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(new Quaternion(
            a.X + (b.X - a.X) * s, a.Y + (b.Y - a.Y) * s, a.Z + (b.Z - a.Z) * s, a.W + (b.W - a.W) * s));
    }

    [ResetOnNewSession]
    private static void ResetStatics() => isDead = false;
}
