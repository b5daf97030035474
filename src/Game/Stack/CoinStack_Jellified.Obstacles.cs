using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Timing;

namespace CoinTower.Game.Stack;

// The obstacle check, the knock-off and the falling coins.
public partial class CoinStack_Jellified
{
    /// <summary>
    /// Coins whose centres lie below an obstacle top <paramref name="heightAboveBase"/> above the base:
    /// ceil((H − 0.045) ÷ 0.09), never below 0 and never beyond the 32-bit range.
    /// </summary>
    public static int KnockOffAmount(float heightAboveBase)
    {
        double coins = ((double)heightAboveBase - HalfCoin) / coinThickness;
        // A top at a coin's centre, give or take float noise in the world's heights, costs nothing for that coin.
        double nearest = Math.Round(coins);
        double amount = Math.Abs(coins - nearest) < 1e-4 ? nearest : Math.Ceiling(coins);
        if (!(amount > 0)) return 0;
        return amount >= int.MaxValue ? int.MaxValue : (int)amount;
    }

    /// <summary>
    /// Fits the sensor to the column, looks for obstacles, knocks off the coins below the tallest top it
    /// finds and lifts the base onto it; then the base falls under gravity, never below <see cref="clampYTo"/>.
    /// </summary>
    private void CheckObstacles()
    {
        var tailAnimator = RequireTail();
        var baseTransform = tailAnimator.Transform;
        if (targetCount > 0 && sensor.parameters is { } parameters)
        {
            // From the top coin's centre down to half a coin above where the base rests when not lifted.
            float h = baseTransform.LocalPosition.Y;
            float bottom = HalfCoin - h;
            float top = HalfCoin + (targetCount - 1) * coinThickness;
            parameters.center = new Vector3(0f, (bottom + top) * 0.5f, 0f);
            parameters.size = new Vector3(parameters.size.X, top - bottom, parameters.size.Z);
        }
        sensor.CheckCollisions();

        var hits = sensor.Hits;
        if (hits.Length == 0)
        {
            clampYTo = 0f;
        }
        else
        {
            float tallest = float.NegativeInfinity;
            for (int i = 0; i < hits.Length; i++) tallest = MathF.Max(tallest, hits[i].Bounds.Max.Y);
            // The top is measured straight above the base. The world point (0, top, 0) would do only at the
            // world's origin: on a slope the base is tilted, and a point far behind it reads metres too high
            // (uphill) or too low (downhill) in its frame.
            var basePosition = baseTransform.Position;
            var topPoint = new Vector3(basePosition.X, tallest, basePosition.Z);
            int amount = KnockOffAmount(baseTransform.InverseTransformPoint(topPoint).Y);
            if (amount >= 1)
            {
                int before = targetCount;
                Remove(amount);
                int after = targetCount;
                // Raised while the former top coin is still visible: the ragdoll is hit there.
                HeightBasedObstacleCollisionEvent.Raise(before, after);
                KnockOff(before - after);
                int shown = VisibleFor(targetCount);
                for (int i = 0; i < stack.Count; i++) stack[i].SetActive(i < shown);
                var local = baseTransform.LocalPosition;
                baseTransform.LocalPosition = new Vector3(local.X, amount * coinThickness, local.Z);
            }
            // With one coin or none left the base keeps its last floor rather than the obstacle's top.
            if (targetCount > 1) clampYTo = Transform.InverseTransformPoint(topPoint).Y;
        }

        float dt = Time.Delta;
        velocity += dt * 9.81f * fallSpeed;
        var position = baseTransform.LocalPosition;
        float height = MathF.Max(position.Y - velocity * dt, clampYTo);
        if (MathUtil.Approximately(height, clampYTo)) velocity = 0f;
        // A base standing still is left alone: moving it, even to where it is, tells every coin above it that it moved.
        if (height != position.Y) baseTransform.LocalPosition = new Vector3(position.X, height, position.Z);
    }

    /// <summary>
    /// Launches <paramref name="count"/> falling coins from the pool where the bottom coins were, one above
    /// the other, each pushed once by a random force between <see cref="forceMin"/> and <see cref="forceMax"/>
    /// in the tail's space; groups left far enough behind go back to the pool first. Plays the burst.
    /// </summary>
    private void KnockOff(int count)
    {
        var baseTransform = RequireTail().Transform;
        var up = baseTransform.Up;
        var basePosition = baseTransform.Position;
        var p = basePosition + up * HalfCoin;
        RecycleFallingCoins(recycleDistance);

        var pool = EnsurePool();
        if (pool is not null && count > 0)
        {
            var group = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Rigidbody>();
            var parent = ObjectPoolsManager.Instance?.Transform;
            for (int i = 0; i < count; i++)
            {
                var (body, _) = pool.GetElement();
                if (parent is not null) body.Transform.SetParent(parent, worldPositionStays: true);
                body.IsKinematic = false;
                body.AngularVelocity = Vector3.Zero;
                body.Velocity = Vector3.Zero;
                body.Transform.Position = p;
                var r = RandomInUnitSphere();
                var push = forceMin + r * (forceMax - forceMin);
                body.AddForce(baseTransform.TransformDirection(push));
                group.Add(body);
                p += up * coinThickness;
            }
            if (dictCoinsSpawnPoints.Remove(basePosition, out var earlier))
            {
                // Two knock-offs at one spot: the new group takes the earlier one's coins along, so none of
                // them is lost to the recycling.
                group.AddRange(earlier);
                earlier.Clear();
                _spareLists.Push(earlier);
            }
            dictCoinsSpawnPoints[basePosition] = group;
        }
        PlayParticles();
    }

    /// <summary>Gives back, made kinematic, every group of falling coins launched farther than <paramref name="distance"/> from the tail's current place.</summary>
    private void RecycleFallingCoins(float distance)
    {
        if (tail is null || pool is null) return;
        var here = tail.Transform.Position;
        toRemove.Clear();
        foreach (var (position, group) in dictCoinsSpawnPoints)
        {
            if (Vector3.Distance(position, here) <= distance) continue;
            ReturnGroup(group);
            toRemove.Add(position);
        }
        for (int i = 0; i < toRemove.Count; i++) dictCoinsSpawnPoints.Remove(toRemove[i]);
        toRemove.Clear();
    }

    private void ReturnGroup(List<Rigidbody> group)
    {
        for (int i = 0; i < group.Count; i++)
        {
            var body = group[i];
            if (body.IsDestroyed) continue;
            body.IsKinematic = true;
            pool!.DeactivateElement(body);
        }
        group.Clear();
        _spareLists.Push(group);
    }

    /// <summary>A random point inside the unit sphere (each component within −1 … 1).</summary>
    private static Vector3 RandomInUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(
                GameRandom.NextSingle() * 2f - 1f,
                GameRandom.NextSingle() * 2f - 1f,
                GameRandom.NextSingle() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
