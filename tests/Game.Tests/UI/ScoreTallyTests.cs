using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Data;
using CoinTower.Game.UI;
using CoinTower.Tests.Shared;

namespace CoinTower.Game.Tests.UI;

/// <summary>The level-complete screen's count-up of coins, multiplier and score.</summary>
public class ScoreTallyTests
{
    private static Label LabelOn(GameObject card, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(card.Transform);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Label>();
    }

    [Theory]
    // The runtime keeps the text of numbers below 300 itself: the counts here pass them.
    [InlineData(1500, 4, "6000")]
    [InlineData(640, 12, "7680")]
    [InlineData(9000, 1, "9000")]
    public void The_card_counts_up_to_coins_times_multiplier_and_allocates_nothing_while_it_counts(int coins, int factor, string score)
    {
        using var host = new HeadlessHost();
        var card = new GameObject("Score card");
        card.SetActive(false);
        var tally = card.AddComponent<ScoreTally>();
        tally.atFinish = new IntVariable { Value = coins };
        tally.multiplier = new IntVariable { Value = factor };
        tally.coinsLabel = LabelOn(card, "Coins");
        tally.multiplierLabel = LabelOn(card, "Multiplier");
        tally.scoreLabel = LabelOn(card, "Score");
        // The numbers are made on a worker as the game starts; here, before the card shows.
        NumberText.Make(0, 10_000);
        card.SetActive(true);
        host.Step(2);

        // The coins count up over 0.6 s, a new number most frames.
        long bytes = SteadyAllocation.Bytes(() => host.Step(8));
        Assert.True(bytes == 0, $"eight frames of the count-up allocated {bytes} bytes");
        host.RunFor(3f);
        Assert.True(tally.finished, "the tally ran to its end");
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), tally.coinsLabel.Text);
        Assert.Equal("×" + factor, tally.multiplierLabel.Text);
        Assert.Equal(score, tally.scoreLabel.Text);
    }
}
