/*
 * Checks that LevelProgress measures the finish distance of the loaded level and, on a frame step,
 * writes distance travelled over that length to a shared FloatVariable. Both tests register their
 * own template for "Levels/Level 1" before Start, because Start loads it.
 */
using CoinTower.Game.Core;
using CoinTower.Game.Data;

namespace CoinTower.Game.Tests.Core;

public class LevelProgressTests
{
    /// <summary>
    /// A distance of 130 over 100 gives 1.3 and is cut to 1. A finish at distance 0 counts as
    /// complete, where plain division would give 0/0, which is NaN.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 0f)]
    [InlineData(100f, 25f, 0.25f)]
    [InlineData(100f, 130f, 1f)]
    [InlineData(0f, 0f, 1f)]
    public void Progress_is_the_distance_over_the_finish_distance_clamped_to_one(float finishDistance, float distance, float expected)
    {
        using var flow = new FlowScene(levelCount: 1);
        Engine.Resources.ResourceStore.Register("Levels/Level 1", flow.MakeLevelTemplate("Level 1", finishDistance));
        var progress = flow.AddPart<LevelProgress>("Progress");
        progress.levelProgress = new FloatVariable();
        progress.distanceTravelled = new FloatVariable { value = distance };
        flow.Start();

        flow.Host.Step();

        Assert.Equal(finishDistance, progress.levelLength);
        Assert.Equal(expected, progress.levelProgress.Value, 5);
    }

    [Fact]
    public void A_level_without_a_finish_is_reported_and_leaves_the_progress_alone()
    {
        using var flow = new FlowScene(levelCount: 1);
        var bare = Engine.Scenes.GameObject.CreateTemplate("Bare");
        // The Level component lets the load succeed, so the missing Finish is what gets reported.
        // Progress starts at 0.5 so that any write, such as a reset to 0, would show.
        bare.AddComponent<Level>();
        Engine.Resources.ResourceStore.Register("Levels/Level 1", bare);
        var progress = flow.AddPart<LevelProgress>("Progress");
        progress.levelProgress = new FloatVariable { value = 0.5f };
        progress.distanceTravelled = new FloatVariable { value = 10f };
        flow.Start();

        flow.Host.Step();

        Assert.Contains("Level 'Level 1' has no Finish below its root; its progress cannot be measured.", flow.Log.Lines);
        Assert.Equal(0.5f, progress.levelProgress.Value);
    }
}
