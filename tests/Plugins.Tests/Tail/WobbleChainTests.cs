/*
 * Drives a swaying column of bones through a headless host, frame by frame, and checks where the
 * bones end up. A test usually builds an upright column, steps the host once, moves the chain's
 * transform while stepping, and then reads the bones' local positions, where x and z away from
 * zero are the bend. A chain normally places its bones in its tick; with PoseOnDemand set it waits
 * for PoseBones, PoseBone or a ChainBoneRenderer, and the poses must come out the same.
 */
using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Tail;

namespace CoinTower.Plugins.Tests.Tail;

public class WobbleChainTests
{
    /// <summary>
    /// Coins sit half a segment above the base and then one segment apart: 0.045, 0.135, 0.225 and
    /// so on. Bones added later are expected at the same spacing, so this has to agree with the
    /// chain's own.
    /// </summary>
    private const float Interval = 0.09f;

    /// <summary>
    /// Builds an upright column with the chain at the origin; the coins are listed from the bottom
    /// up, so coins[^1] is the top.
    /// </summary>
    private static (WobbleChain Tail, List<Transform> Coins) Column(int count)
    {
        var tail = new GameObject("Tail").AddComponent<WobbleChain>();
        var coins = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            var coin = new GameObject($"Coin {i}").Transform;
            coin.SetParent(tail.Transform, false);
            coin.LocalPosition = new Vector3(0, Interval * (0.5f + i), 0);
            coins.Add(coin);
        }
        tail.SetBones(coins);
        return (tail, coins);
    }

    /// <summary>
    /// Moves the chain before each step, so that the step sees the displacement as velocity. The
    /// frame count is cut down to a whole number, and FrameDelta must not be zero.
    /// </summary>
    private static void Move(HeadlessHost host, Transform tail, Vector3 velocity, float seconds)
    {
        int frames = (int)(seconds / host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            tail.Position += velocity * host.FrameDelta;
            host.Step();
        }
    }

    [Theory]
    [InlineData(10)]
    [InlineData(500)]
    public void SteeringRight_LeansTheColumnLeftAsOnePiece_WithinTheBendLimit(int count)
    {
        using var host = new HeadlessHost();
        var (tail, coins) = Column(count);
        host.Step();

        Move(host, tail.Transform, new Vector3(4f, 0, 0), 1.5f);

        // The bounds scale with the height, 0.855 m for 10 coins and 44.955 m for 500: the top
        // must trail by over 1% of it and stay within height × tan(MaxBend).
        float height = coins[^1].LocalPosition.Y;
        float top = coins[^1].LocalPosition.X;
        Assert.True(top < -0.01f * height, $"the top should trail the base to the left, was at x = {top}");
        Assert.True(-top <= height * MathF.Tan(tail.MaxBend * MathF.PI / 180f) + 1e-3f, $"x = {top} bends past the limit");
        // One column, not a whip: every coin sits on the same side and no higher coin is nearer upright
        // than the one below it.
        for (int i = 1; i < count; i++)
        {
            float below = coins[i - 1].LocalPosition.X;
            float here = coins[i].LocalPosition.X;
            Assert.True(here <= below + 1e-5f, $"coin {i} at {here} swings back past coin {i - 1} at {below}");
        }
    }

    [Fact]
    public void StoppingAfterARun_LetsTheColumnSwingBackAndSettleUpright()
    {
        using var host = new HeadlessHost();
        var (tail, coins) = Column(30);
        host.Step();
        Move(host, tail.Transform, new Vector3(0, 0, 8f), 1f);
        Assert.True(coins[^1].LocalPosition.Z < -0.05f, "running forward leans the column back");

        // Remembers a crossing in any one of the frames, since the column is expected to be
        // upright again by the last.
        bool overshot = false;
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            overshot |= coins[^1].LocalPosition.Z > 0.01f;
        }
        Assert.True(overshot, "the column should swing past upright once before it settles");
        Assert.True(MathF.Abs(coins[^1].LocalPosition.Z) < 1e-3f, $"still leaning {coins[^1].LocalPosition.Z} after three seconds");
    }

    [Fact]
    public void AddedBones_RestOneSegmentAboveTheTop_AndATeleportSnapsUpright()
    {
        using var host = new HeadlessHost();
        var (tail, coins) = Column(3);
        var extra = new GameObject("Extra").Transform;
        extra.SetParent(tail.Transform, false);
        extra.LocalPosition = coins[^1].LocalPosition; // extra coins appear on top of the last one
        tail.AddBone(extra);
        host.Step();
        Assert.Equal(Interval * 3.5f, extra.LocalPosition.Y, 4);

        Move(host, tail.Transform, new Vector3(5f, 0, 0), 0.5f);
        // A 50 m jump in one frame is far beyond the 5 m/s run before it; the chain has to drop
        // its sway rather than turn the jump into a lean, so x returns to 0.
        tail.Transform.Position += new Vector3(0, 0, 50f);
        host.Step();
        Assert.Equal(0f, extra.LocalPosition.X, 4);
        Assert.Equal(4, tail.BoneCount);
    }

    /// <summary>Steers and runs a column of <paramref name="count"/> and returns every bone's local place and rotation, placing the bones first when the chain waits to be asked.</summary>
    private static (Vector3 Place, Quaternion Tilt)[] SwayedPoses(int count, bool onDemand)
    {
        using var host = new HeadlessHost();
        var (tail, coins) = Column(count);
        tail.PoseOnDemand = onDemand;
        host.Step();
        Move(host, tail.Transform, new Vector3(3f, 0, 6f), 0.7f);
        // The sideways direction reverses, so the final pose depends on the history of the motion
        // and not only on the last velocity.
        Move(host, tail.Transform, new Vector3(-4f, 0, 6f), 0.3f);
        if (onDemand) tail.PoseBones();
        // Copied into an array here because a lazy query would read the coins only after the host
        // is disposed.
        return coins.Select(c => (c.LocalPosition, c.LocalRotation)).ToArray();
    }

    [Theory]
    [InlineData(10)]
    [InlineData(500)]
    public void A_chain_placed_on_demand_places_every_bone_where_the_tick_would_have(int count)
    {
        var eager = SwayedPoses(count, onDemand: false);
        var asked = SwayedPoses(count, onDemand: true);
        Assert.True(MathF.Abs(eager[^1].Place.X) > 0.01f, "the sway should have bent the column");
        for (int i = 0; i < count; i++)
        {
            Assert.True(Vector3.Distance(eager[i].Place, asked[i].Place) < 1e-6f, $"bone {i} at {asked[i].Place}, the tick puts it at {eager[i].Place}");
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is ignored.
            Assert.True(MathF.Abs(Quaternion.Dot(eager[i].Tilt, asked[i].Tilt)) > 1f - 1e-6f, $"bone {i} tilted {asked[i].Tilt}, the tick tilts it {eager[i].Tilt}");
        }
    }

    [Fact]
    public void A_chain_placed_on_demand_moves_no_bone_in_its_tick_and_one_bone_when_asked_for_one()
    {
        using var host = new HeadlessHost();
        var (tail, coins) = Column(20);
        tail.PoseOnDemand = true;
        host.Step();
        var rest = coins.Select(c => c.LocalPosition).ToArray();
        Move(host, tail.Transform, new Vector3(4f, 0, 0), 0.5f);
        // Exact equality: the ticks must not write to the bones at all, though the sway itself
        // goes on and shows in PoseBone below.
        Assert.Equal(rest, coins.Select(c => c.LocalPosition).ToArray());

        tail.PoseBone(19);
        Assert.True(coins[19].LocalPosition.X < -0.01f, $"the top should trail the base, is at {coins[19].LocalPosition.X}");
        Assert.Equal(rest[..19], coins.Take(19).Select(c => c.LocalPosition).ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => tail.PoseBone(20));
        Assert.Throws<ArgumentOutOfRangeException>(() => tail.PoseBone(-1));
    }

    [Fact]
    public void Hidden_bones_wait_and_the_column_bends_from_its_highest_shown_bone()
    {
        using var host = new HeadlessHost();
        var (tail, coins) = Column(20);
        host.Step();
        for (int i = 10; i < 20; i++) coins[i].GameObject.SetActive(false);
        Move(host, tail.Transform, new Vector3(4f, 0, 0), 1f);
        Assert.All(coins.Skip(10), c => Assert.Equal(0f, c.LocalPosition.X));
        float shortTop = coins[9].LocalPosition.X;

        for (int i = 10; i < 20; i++) coins[i].GameObject.SetActive(true);
        Move(host, tail.Transform, new Vector3(4f, 0, 0), 1f);
        // The same lean bends a column twice as tall twice as far at its top, and its middle coin half as far as a top.
        float ratio = coins[19].LocalPosition.X / shortTop;
        // With a bend of lean × height × share², the two tops compare as their heights, 19.5 to
        // 9.5 segments, about 2.05.
        Assert.True(ratio > 1.8f && ratio < 2.2f, $"a top of 20 at {coins[19].LocalPosition.X}, a top of 10 at {shortTop}");
        // Coin 9 of 20 is at a share of 9.5 / 19.5 = 0.487, so it bends 19.5 × 0.487² = 4.63
        // against 9.5 for the short top, about 0.49.
        float middle = coins[9].LocalPosition.X / shortTop;
        Assert.True(middle > 0.4f && middle < 0.6f,
            $"coin 9 of 20 at {coins[9].LocalPosition.X}, a top of 10 at {shortTop}");
    }

    [Fact]
    public void A_bone_renderer_places_its_chain_before_it_is_drawn_or_measured_once_a_step()
    {
        using var host = new HeadlessHost();
        var (tail, coins) = Column(5);
        tail.PoseOnDemand = true;
        foreach (var coin in coins)
        {
            coin.GameObject.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(0.1f);
            coin.GameObject.AddComponent<ChainBoneRenderer>();
        }
        host.Step();
        Move(host, tail.Transform, new Vector3(4f, 0, 0), 0.5f);
        var top = coins[4].GetComponent<ChainBoneRenderer>()!;
        var bottom = coins[0].GetComponent<ChainBoneRenderer>()!;

        // Only the bottom coin is asked, yet the whole chain has to be placed, so that the matrix
        // returned here and the other renderers' bounds agree within the step.
        Assert.NotNull(bottom.PrepareDraw(out var model));
        Assert.True(coins[4].LocalPosition.X < -0.01f, "drawing the bottom coin places the top one too");
        Assert.Equal(coins[0].LocalToWorld, model);
        Assert.Equal(coins[4].Position, top.Bounds.Center);

        // Placed once a step: a coin moved by hand afterwards stays until the chain steps again.
        coins[4].LocalPosition = new Vector3(1f, 0f, 0f);
        // Reading the bounds asks for placement again; the chain has already placed its bones in
        // this step, so the hand-set x of 1 has to survive.
        _ = top.Bounds;
        Assert.Equal(1f, coins[4].LocalPosition.X);
        host.Step();
        _ = top.Bounds;
        Assert.True(coins[4].LocalPosition.X < 0f, "the next step places it again");
    }

    [Fact]
    public void A_bone_renderer_off_a_chain_draws_its_mesh_where_its_object_is()
    {
        using var host = new HeadlessHost();
        var coin = new GameObject("Loose coin");
        coin.Transform.Position = new Vector3(2f, 1f, 0f);
        var mesh = Primitives.Box(0.2f);
        coin.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = coin.AddComponent<ChainBoneRenderer>();
        Assert.Same(mesh, renderer.PrepareDraw(out var model));
        Assert.Equal(coin.Transform.LocalToWorld, model);
        Assert.Equal(new Vector3(2f, 1f, 0f), renderer.Bounds.Center);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.06f)]
    public void Without_a_follow_lag_every_coin_sits_on_the_bent_column_and_with_one_higher_coins_follow_later(float followLag)
    {
        using var host = new HeadlessHost();
        var (tail, coins) = Column(40);
        tail.FollowLag = followLag;
        host.Step();
        // The run is kept to 0.1 s because the lag shows only while the lean is still growing.
        Move(host, tail.Transform, new Vector3(4f, 0, 0), 0.1f);

        // The bend at a coin over the square of its share of the height: one value for the whole column when
        // nothing lags, smaller higher up while the lean grows and the top has not caught up.
        float height = coins[^1].LocalPosition.Y;
        // At half the height the offset is divided by 0.25, which undoes the parabola and leaves
        // the lean × height that the coin currently follows.
        float Bend(int i) => coins[i].LocalPosition.X / MathF.Pow(coins[i].LocalPosition.Y / height, 2);
        if (followLag == 0f)
        {
            // Coin 0 is left out: its share is 0.045 / 3.555, about 0.013, and dividing by the
            // square of that would magnify rounding some 6000 times.
            for (int i = 1; i < 40; i++) Assert.Equal(Bend(39), Bend(i), 4);
        }
        else
        {
            for (int i = 10; i < 40; i += 10)
                Assert.True(MathF.Abs(Bend(i)) < MathF.Abs(Bend(i - 5)), $"coin {i} bent {Bend(i)}, coin {i - 5} {Bend(i - 5)}: the higher should lag");
            Assert.True(MathF.Abs(Bend(39)) < 0.9f * MathF.Abs(Bend(5)), $"the top bent {Bend(39)}, coin 5 {Bend(5)}");
        }
    }

    [Fact]
    public void Every_coin_lies_along_the_bent_column()
    {
        using var host = new HeadlessHost();
        var (tail, coins) = Column(30);
        tail.FollowLag = 0f;
        host.Step();
        Move(host, tail.Transform, new Vector3(3f, 0, 5f), 0.4f);
        // Both end coins are skipped, as the check needs a neighbour on either side. On a parabola
        // with evenly spaced heights, the chord between the neighbours runs parallel to the
        // tangent at the middle coin, so it gives the expected up.
        for (int i = 1; i < 29; i++)
        {
            var along = Vector3.Normalize(coins[i + 1].LocalPosition - coins[i - 1].LocalPosition);
            var up = Vector3.Transform(Vector3.UnitY, coins[i].LocalRotation);
            Assert.True(Vector3.Dot(along, up) > 1f - 1e-5f, $"coin {i} faces {up}, the column runs {along}");
        }
    }

    [Fact]
    public void Bones_kept_under_another_object_are_placed_where_the_chain_s_own_children_would_be()
    {
        (Vector3 Position, Quaternion Rotation)[] Swayed(bool children)
        {
            using var host = new HeadlessHost();
            var tail = new GameObject("Tail").AddComponent<WobbleChain>();
            var holder = new GameObject("Holder").Transform;
            holder.Position = new Vector3(0f, -0.5f, 2f);
            var coins = new List<Transform>();
            for (int i = 0; i < 12; i++)
            {
                var coin = new GameObject($"Coin {i}").Transform;
                coin.SetParent(children ? tail.Transform : holder, false);
                // Set in world space after parenting, so both columns start at the same place
                // although the holder is offset.
                coin.Position = new Vector3(0, Interval * (0.5f + i), 0);
                coins.Add(coin);
            }
            tail.SetBones(coins);
            host.Step();
            Move(host, tail.Transform, new Vector3(3f, 0, 4f), 0.5f);
            return coins.Select(c => (c.Position, c.Rotation)).ToArray();
        }

        var own = Swayed(children: true);
        var held = Swayed(children: false);
        // 3 m/s for 0.5 s carries the base to about x = 1.5; world positions include that travel,
        // so it is taken off to see the trailing.
        Assert.True(MathF.Abs(own[^1].Position.X - 1.5f) > 0.01f, "the top should trail the base");
        for (int i = 0; i < own.Length; i++)
        {
            Assert.True(Vector3.Distance(own[i].Position, held[i].Position) < 1e-4f, $"coin {i} at {held[i].Position}, as a child at {own[i].Position}");
            Assert.True(MathF.Abs(Quaternion.Dot(own[i].Rotation, held[i].Rotation)) > 1f - 1e-6f, $"coin {i} turned {held[i].Rotation}, as a child {own[i].Rotation}");
        }
    }

    [Fact]
    public void A_chain_set_again_shorter_or_with_every_bone_hidden_keeps_stepping()
    {
        using var host = new HeadlessHost();
        var (tail, coins) = Column(20);
        host.Step();
        Move(host, tail.Transform, new Vector3(4f, 0, 0), 0.3f);

        // The list shrinks while the column is swaying, so nothing kept for bones 5 to 19 may be
        // used afterwards.
        tail.SetBones(coins.Take(5).ToList());
        Move(host, tail.Transform, new Vector3(4f, 0, 0), 0.3f);
        Assert.True(coins[4].LocalPosition.X < -0.001f, $"the short column's top should trail, is at {coins[4].LocalPosition.X}");

        // With all the bones hidden there is no highest shown bone to bend from; the steps must
        // still run, and hidden bones keep counting.
        foreach (var coin in coins) coin.GameObject.SetActive(false);
        Move(host, tail.Transform, new Vector3(4f, 0, 0), 0.3f);
        Assert.Equal(5, tail.BoneCount);
    }

    [Fact]
    public void A_bone_added_to_a_chain_placed_on_demand_is_placed_when_next_asked()
    {
        using var host = new HeadlessHost();
        var (tail, coins) = Column(6);
        tail.PoseOnDemand = true;
        host.Step();
        Move(host, tail.Transform, new Vector3(4f, 0, 0), 0.5f);
        // Places the bones for this step, so the request after AddBone must not be skipped as
        // already done.
        tail.PoseBones();

        var extra = new GameObject("Extra").Transform;
        extra.SetParent(tail.Transform, false);
        extra.LocalPosition = coins[^1].LocalPosition;
        tail.AddBone(extra);
        tail.PoseBones();
        Assert.Equal(Interval * 6.5f, extra.LocalPosition.Y, 4);
        Assert.True(extra.LocalPosition.X < coins[^1].LocalPosition.X, $"the new top at {extra.LocalPosition.X} should trail the old one at {coins[^1].LocalPosition.X}");
    }

    [Fact]
    public void Every_coin_follows_the_bent_column_with_a_lag_growing_with_its_height_and_a_paused_frame_moves_nothing()
    {
        // A per-coin model of the wobble: each coin's offset chases the bent column's (lean × height × share²)
        // with a first-order lag of FollowLag × its share of the height.
        using var host = new HeadlessHost();
        var (tail, coins) = Column(40);
        host.Step();
        float height = coins[^1].LocalPosition.Y;
        var model = new Vector2[40];
        float worst = 0f;
        for (int frame = 0; frame < 90; frame++)
        {
            float sideways = frame < 30 ? 4f : frame < 50 ? -5f : 0f;
            tail.Transform.Position += new Vector3(sideways, 0, 3f) * host.FrameDelta;
            host.Step();
            for (int i = 0; i < 40; i++)
            {
                float share = coins[i].LocalPosition.Y / height;
                // Lean's X and Y act along the local x and z axes. At the top the share is 1 and
                // the offset is lean × height; halfway up it is a quarter of that.
                var wanted = tail.Lean * (height * share * share);
                // Closes the part of the gap that an exponential decay closes in one frame. With a
                // FollowLag of 0.06, a share of 0.5 and a frame of 1/60 s, the lag is 0.03 s and
                // the part is 1 - e^(-0.556), about 0.43.
                model[i] += (wanted - model[i]) * (1f - MathF.Exp(-host.FrameDelta / (tail.FollowLag * share)));
                worst = MathF.Max(worst, Vector2.Distance(model[i], new Vector2(coins[i].LocalPosition.X, coins[i].LocalPosition.Z)));
            }
        }
        Assert.True(worst < 2e-3f, $"a coin was {worst} m from where its own lag puts it");
        Assert.True(MathF.Abs(model[^1].X) > 0.05f, "the run should have bent the column");

        var before = coins.Select(c => c.LocalPosition).ToArray();
        // With no time passing, even a coin still behind its target must stay exactly where it is.
        host.FrameDelta = 0f;
        host.Step();
        Assert.Equal(before, coins.Select(c => c.LocalPosition).ToArray());
    }

    [Fact]
    public void A_chain_set_again_shorter_bends_as_one_built_that_short_and_a_single_coin_within_the_limit()
    {
        Vector3[] Bent(List<Transform> coins, WobbleChain tail, HeadlessHost host)
        {
            host.Step();
            Move(host, tail.Transform, new Vector3(4f, 0, 2f), 0.4f);
            return coins.Select(c => c.LocalPosition).ToArray();
        }

        Vector3[] fresh;
        using (var host = new HeadlessHost())
        {
            var (tail, coins) = Column(5);
            fresh = Bent(coins, tail, host);
        }
        using (var host = new HeadlessHost())
        {
            var (tail, coins) = Column(20);
            Bent(coins, tail, host);
            var shorter = coins.Take(5).ToList();
            foreach (var coin in shorter) coin.LocalPosition = new Vector3(0, coin.LocalPosition.Y, 0);
            // Setting the bones has to restart the sway, or the earlier run would show in a pose
            // that must match the fresh column's to 1e-5 m.
            tail.SetBones(shorter);
            var again = Bent(shorter, tail, host);
            for (int i = 0; i < 5; i++)
                Assert.True(Vector3.Distance(fresh[i], again[i]) < 1e-5f, $"coin {i} at {again[i]}, built that short at {fresh[i]}");

            // Only coin 0 stays shown, which makes it the top of a column 0.045 m high, and the
            // limit shrinks to 0.045 × tan(MaxBend).
            for (int i = 1; i < 5; i++) shorter[i].GameObject.SetActive(false);
            Move(host, tail.Transform, new Vector3(6f, 0, 6f), 0.5f);
            var only = shorter[0].LocalPosition;
            float limit = only.Y * MathF.Tan(tail.MaxBend * MathF.PI / 180f) + 1e-4f;
            Assert.True(new Vector2(only.X, only.Z).Length() <= limit, $"a lone coin at {only} bends past its limit {limit}");
            Assert.True(only.X < -1e-4f, $"a lone coin should still trail, at {only}");

            // An empty chain has no top or height to work from, and a step must still pass.
            tail.ClearBones();
            host.Step();
            Assert.Equal(0, tail.BoneCount);
        }
    }
}
