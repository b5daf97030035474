/*
 * Checks the tool that places copies of templates in a row, from its sequence of entries and
 * random offsets to the plan and the copies made from it. Plan works out template indexes,
 * positions and angles without a scene, so those tests use a bare template object and need no
 * host. Place makes real copies and therefore runs inside a HeadlessHost. Randomness comes in as a
 * seeded Random, which keeps each run repeatable.
 */
using System.Numerics;
using CoinTower.Authoring.Placement;
using CoinTower.Engine;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;

namespace CoinTower.Authoring.Tests.Placement;

public class IntervalPlacementTests
{
    /// <summary>Shows the protected parts: the placement sequence and the per-copy hook.</summary>
    private sealed class Recording : IntervalPlacementUtility
    {
        public List<(string Name, int Index)> Initialized { get; } = new();

        public List<GameObject?> Yielded() => PlaceYielder().ToList();

        /// <summary>
        /// The base method is not called, so in these tests the hook does nothing but record each
        /// copy in call order.
        /// </summary>
        protected override void InitializeInstantiatedObject(GameObject instantiated, int index) => Initialized.Add((instantiated.Name, index));
    }

    /// <summary>
    /// A negative count gives an empty sequence rather than an error.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void The_placement_sequence_yields_exactly_count_empty_entries(int count, int expected)
    {
        var tool = GameObject.CreateTemplate("Tool").AddComponent<Recording>();
        tool.count = count;

        var entries = tool.Yielded();

        Assert.Equal(expected, entries.Count);
        Assert.All(entries, Assert.Null);
    }

    [Fact]
    public void A_random_offset_stays_between_its_bounds_and_sits_on_the_lower_one_about_half_the_time()
    {
        var random = new Random(7);
        var min = new Vector3(-1f, 2f, 10f);
        // The z bounds are equal, so that axis has no room to vary and must give 10 on each draw.
        var max = new Vector3(1f, 6f, 10f);
        const int samples = 4000;
        var atMin = new int[3];
        var sum = Vector3.Zero;
        for (int i = 0; i < samples; i++)
        {
            var v = IntervalPlacementUtility.RandomVector3(min, max, random);
            for (int c = 0; c < 3; c++)
            {
                Assert.InRange(v[c], min[c], max[c]);
                // Exact equality is intended: draws from the lower half are put on the bound
                // itself, whereas an even spread over the range would almost never hit it.
                if (v[c] == min[c]) atMin[c]++;
            }
            sum += v;
        }

        for (int c = 0; c < 2; c++) Assert.InRange(atMin[c] / (float)samples, 0.45f, 0.55f);
        Assert.Equal(samples, atMin[2]);
        // The upper half of the unit ball averages 3/8 of the radius, so the mean lands well below the middle.
        Assert.InRange(sum.Y / samples, 2f + 4f * 0.5f * 0.375f - 0.1f, 2f + 4f * 0.5f * 0.375f + 0.1f);
    }

    [Fact]
    public void The_plan_steps_along_forward_by_the_interval_and_repeats_the_templates_in_order()
    {
        var tool = GameObject.CreateTemplate("Tool").AddComponent<Recording>();
        tool.count = 5;
        tool.interval = 2.5f;

        var plan = tool.Plan(templateCount: 2, new Random(1));

        // The template index is the copy's index modulo the number of templates, and z is the
        // index times 2.5. The seed plays no part because the random options are left off.
        Assert.Equal(new[] { 0, 1, 0, 1, 0 }, plan.Select(p => p.TemplateIndex));
        Assert.Equal(new[] { 0f, 2.5f, 5f, 7.5f, 10f }, plan.Select(p => p.LocalPosition.Z));
        Assert.All(plan, p => Assert.Equal(Vector3.Zero, p.LocalEulerAngles));
        Assert.Empty(tool.Plan(templateCount: 0, new Random(1)));
    }

    [Fact]
    public void A_random_plan_repeats_with_its_seed_and_uses_the_offsets_it_is_given()
    {
        var tool = GameObject.CreateTemplate("Tool").AddComponent<Recording>();
        tool.count = 30;
        tool.randomOrder = true;
        tool.randomOffset = true;
        tool.minOffset = new Vector3(-1f, 0f, 0f);
        tool.maxOffset = new Vector3(1f, 0f, 0.5f);
        tool.randomRotationOffset = true;
        tool.maxRotationOffset = new Vector3(0f, 90f, 0f);

        var plan = tool.Plan(3, new Random(42));

        // Each call gets a new Random with the same seed; sharing one instance would carry its
        // state into the second plan and change the draws.
        Assert.Equal(plan, tool.Plan(3, new Random(42)));
        Assert.Equal(new[] { 0, 1, 2 }, plan.Select(p => p.TemplateIndex).Distinct().Order());
        Assert.All(plan, p =>
        {
            Assert.InRange(p.LocalPosition.X, -1f, 1f);
            // The interval is left at its default of 1, so taking away the index leaves just the
            // random offset.
            Assert.InRange(p.LocalPosition.Z - p.Index, 0f, 0.5f);
            Assert.InRange(p.LocalEulerAngles.Y, 0f, 90f);
        });
    }

    [Fact]
    public void Placing_copies_the_templates_under_the_tool_and_hands_each_copy_to_the_hook()
    {
        using var host = new HeadlessHost();
        var cone = GameObject.CreateTemplate("Cone");
        var barrel = GameObject.CreateTemplate("Barrel");
        var tool = new GameObject("Row").AddComponent<Recording>();
        tool.Transform.SetPositionAndRotation(new Vector3(5f, 0f, 0f), MathUtil.Euler(0f, 90f, 0f));
        tool.templates = new List<GameObject> { cone, barrel };
        tool.count = 3;
        tool.interval = 2f;

        var placed = tool.Place(new Random(3));

        Assert.Equal(new[] { "Cone (Clone)", "Barrel (Clone)", "Cone (Clone)" }, placed.Select(p => p.Name));
        Assert.All(placed, p => Assert.Same(tool.Transform, p.Transform.Parent));
        // Copy 2 sits at 2 × 2 = 4 along the tool's forward axis, which the 90 degree yaw turns to
        // world +x, so it ends at about (9, 0, 0).
        Assert.Equal(tool.Transform.TransformPoint(new Vector3(0f, 0f, 4f)), placed[2].Transform.Position);
        // The hook sees the final copy name, so naming happens before it runs.
        Assert.Equal(new[] { ("Cone (Clone)", 0), ("Barrel (Clone)", 1), ("Cone (Clone)", 2) }, tool.Initialized);
    }
}
