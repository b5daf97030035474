using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Stack;

namespace CoinTower.Game.Tests.Stack;

public class OperationTests
{
    private static Multiplier Gate(MathOperation type, int toAdd = 0, float factor = 1f, GameObject? burst = null)
    {
        var gate = new GameObject("Gate").AddComponent<Multiplier>();
        gate.type = type;
        gate.toAdd = toAdd;
        gate.toMultiplyBy = factor;
        gate.particlesTemplate = burst;
        return gate;
    }

    [Theory]
    [InlineData(MathOperation.Multiply, 0, 1.5f, 7, 11, true)]
    [InlineData(MathOperation.Multiply, 0, 0.5f, 7, 3, true)]
    [InlineData(MathOperation.Multiply, 0, 0.5f, 1, 1, false)]
    [InlineData(MathOperation.Multiply, 0, 0.4f, 2, 0, true)]
    [InlineData(MathOperation.Add, -8, 1f, 5, -3, true)]
    [InlineData(MathOperation.Add, 0, 1f, 5, 5, true)]
    [InlineData(MathOperation.Multiply, 0, 1f, 3, 3, false)]
    [InlineData(MathOperation.Multiply, 0, float.NaN, 3, 3, false)]
    [InlineData(MathOperation.Multiply, 0, 0f, 4, 0, true)]
    [InlineData(MathOperation.Multiply, 0, 1.1f, 10, 11, true)]
    [InlineData(MathOperation.Multiply, 0, 2f, 0, 0, true)]
    [InlineData(MathOperation.Multiply, 0, 10f, 300_000_000, int.MaxValue, true)]
    [InlineData(MathOperation.Add, int.MaxValue, 1f, 5, int.MaxValue, true)]
    [InlineData(MathOperation.Multiply, 0, float.PositiveInfinity, 3, int.MaxValue, true)]
    [InlineData(MathOperation.Multiply, 0, 1.5f, 1, 2, true)] // a single coin grows too
    [InlineData(MathOperation.Multiply, 0, 0.9f, 1, 1, false)]
    [InlineData(MathOperation.Multiply, 0, 5e8f, 10, int.MaxValue, true)] // past the range in decimal arithmetic
    [InlineData(MathOperation.Multiply, 0, -5e8f, 10, int.MinValue, true)]
    [InlineData(MathOperation.Multiply, 0, 2e9f, 3, int.MaxValue, true)] // a factor too large for decimals
    [InlineData(MathOperation.Multiply, 0, -2e9f, 3, int.MinValue, true)]
    [InlineData(MathOperation.Multiply, 0, 1e9f, 2, 2_000_000_000, true)] // a factor too large for decimals, a count within the range
    [InlineData(MathOperation.Multiply, 0, -1e9f, 2, -2_000_000_000, true)]
    [InlineData(MathOperation.Multiply, 0, -1.5f, 3, -5, true)] // below 1 rounds down, towards fewer
    [InlineData(MathOperation.Add, -10, 1f, int.MinValue + 5, int.MinValue, true)]
    public void Perform_rounds_up_above_one_down_below_one_spares_a_single_coin_and_saturates(
        MathOperation type, int toAdd, float factor, int count, int expected, bool particles)
    {
        using var host = new HeadlessHost();
        var pools = new GameObject("Pools").AddComponent<ObjectPoolsManager>();
        host.Step();
        var gate = Gate(type, toAdd, factor, GameObject.CreateTemplate("Burst"));

        Assert.Equal(expected, gate.Perform(count));
        Assert.Equal(particles ? 1 : 0, pools.TimedCount);
    }

    [Theory]
    [InlineData(MathOperation.Add, 5, 1f, "+5")]
    [InlineData(MathOperation.Add, 0, 1f, "0")]
    [InlineData(MathOperation.Add, -3, 1f, "-3")]
    [InlineData(MathOperation.Multiply, 0, 2f, "x2")]
    [InlineData(MathOperation.Multiply, 0, 2.5f, "x2.5")]
    [InlineData(MathOperation.Multiply, 0, 1.5f, "+50%")]
    [InlineData(MathOperation.Multiply, 0, 1.15f, "+15%")]
    [InlineData(MathOperation.Multiply, 0, 1f, "0")]
    [InlineData(MathOperation.Multiply, 0, 0.5f, "-50%")]
    [InlineData(MathOperation.Multiply, 0, 0f, "-100%")]
    [InlineData(MathOperation.Multiply, 0, float.NaN, "")]
    public void A_gate_label_shows_its_effect(MathOperation type, int toAdd, float factor, string text)
    {
        using var host = new HeadlessHost();
        Assert.Equal(text, Gate(type, toAdd, factor).GetText());

        // The kept text follows the operation it shows: made for another gate first, then changed to this one.
        var gate = Gate(MathOperation.Add, 7);
        Assert.Equal("+7", gate.Text);
        (gate.type, gate.toAdd, gate.toMultiplyBy) = (type, toAdd, factor);
        Assert.Equal(text, gate.Text);
        Assert.Same(gate.Text, gate.Text);
    }

    [Fact]
    public void A_gate_finds_its_label_among_its_children_and_writes_the_text_when_it_comes_into_the_scene()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Gate");
        var gate = template.AddComponent<Multiplier>();
        gate.type = MathOperation.Multiply;
        gate.toMultiplyBy = 3f;
        var label = GameObject.CreateTemplate("Label");
        label.Transform.SetParent(template.Transform);
        label.AddComponent<WorldLabel>();

        var placed = host.Scene.Instantiate(template);
        Assert.Equal("x3", placed.GetComponentInChildren<WorldLabel>()!.Text);
        var clone = placed.GetComponent<Multiplier>()!;
        clone.toAdd = -2;
        clone.type = MathOperation.Add;
        clone.OnValidate();
        Assert.Equal("-2", placed.GetComponentInChildren<WorldLabel>()!.Text);
    }

    [Fact]
    public void A_gate_writes_to_a_label_switched_off_among_its_children_or_to_the_label_it_was_given()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Gate");
        var gate = template.AddComponent<Multiplier>();
        gate.type = MathOperation.Add;
        gate.toAdd = 7;
        var hidden = GameObject.CreateTemplate("Label");
        hidden.Transform.SetParent(template.Transform);
        hidden.AddComponent<WorldLabel>();
        hidden.SetActive(false);
        var placed = host.Scene.Instantiate(template);
        Assert.Equal("+7", placed.GetComponentInChildren<WorldLabel>(includeInactive: true)!.Text);

        // A label given by hand, elsewhere, is the one written, not a child's.
        var own = new GameObject("Sign").AddComponent<WorldLabel>();
        var panel = placed.GetComponent<Multiplier>()!;
        panel.textMesh = own;
        panel.toAdd = 9;
        panel.OnValidate();
        Assert.Equal("+9", own.Text);
        Assert.Equal("+7", placed.GetComponentInChildren<WorldLabel>(includeInactive: true)!.Text);
    }

    [Fact]
    public void A_pick_up_plays_its_burst_where_it_lay()
    {
        using var host = new HeadlessHost();
        var pools = new GameObject("Pools").AddComponent<ObjectPoolsManager>();
        host.Step();
        var coin = new GameObject("Coin").AddComponent<Collectable>();
        coin.Transform.Position = new System.Numerics.Vector3(2f, 0.5f, 9f);
        coin.particlesTemplate = GameObject.CreateTemplate("Sparkle");
        coin.type = MathOperation.Add;
        coin.toAdd = 3;

        Assert.Equal(8, coin.Perform(5));
        Assert.Equal(1, pools.TimedCount);
        var burst = Assert.Single(pools.GameObject.GetComponentsInChildren<Engine.Scenes.Transform>(), t => t.GameObject.Name.StartsWith("Sparkle", StringComparison.Ordinal));
        Assert.Equal(new System.Numerics.Vector3(2f, 0.5f, 9f), burst.Position);
    }

    [Fact]
    public void Collecting_a_pick_up_hides_it_and_announces_it_while_a_gate_stays()
    {
        using var host = new HeadlessHost();
        var heard = new List<(string, Operation)>();
        Collectable.CollectedEvent.Add(op => heard.Add(("pick-up", op)));
        Multiplier.CollectedEvent.Add(op => heard.Add(("gate", op)));
        var coin = new GameObject("Coin").AddComponent<Collectable>();
        var gate = Gate(MathOperation.Add, 5);

        coin.OnCollected();
        gate.OnCollected();
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.True(gate.GameObject.ActiveSelf);
        Assert.Equal(new (string, Operation)[] { ("pick-up", coin), ("gate", gate) }, heard);
    }

    [Fact]
    public void A_wide_gate_rescales_the_panel_s_targets_and_a_narrow_one_leaves_them()
    {
        using var host = new HeadlessHost();
        var gate = Gate(MathOperation.Add, 5);
        var panel = new GameObject("Panel").Transform;
        var sparkle = new GameObject("Sparkle").AddComponent<Engine.Rendering.ParticleSystem>();
        gate.toScale.Add(new ScaleTarget { transform = panel });
        gate.toScale.Add(new ScaleTarget { isParticles = true, particles = sparkle });

        gate.AdjustToFitGates(false);
        Assert.Equal(System.Numerics.Vector3.One, panel.LocalScale);
        gate.AdjustToFitGates(true);
        Assert.Equal(new System.Numerics.Vector3(3.3f, 1.15f, 0.2f), panel.LocalScale);
        Assert.Equal(1.6f, sparkle.ShapeRadius);
        Assert.True(Gate(MathOperation.Multiply, factor: 0f).divisionByZero);
        Assert.False(Gate(MathOperation.Add, factor: 0f).divisionByZero);
    }

    [Theory]
    [InlineData(2.5f, 3, 8)] // 7.5 → 8
    [InlineData(0.5f, 5, 2)] // 2.5 → 2, halves to the even neighbour
    [InlineData(10f, 300_000_000, int.MaxValue)]
    [InlineData(-10f, 300_000_000, int.MinValue)]
    [InlineData(float.NaN, 7, 0)]
    [InlineData(-0.5f, 3, -2)] // -1.5 → -2
    public void The_data_asset_multiply_rounds_to_the_nearest_count(float factor, int count, int expected)
        => Assert.Equal(expected, new CoinOperation_Multiply { value = factor }.PerformOperation(count));

    [Fact]
    public void The_data_asset_add_sums_and_saturates()
    {
        Assert.Equal(2, new CoinOperation_Add { value = -3 }.PerformOperation(5));
        Assert.Equal(int.MaxValue, new CoinOperation_Add { value = int.MaxValue }.PerformOperation(1));
    }
}
