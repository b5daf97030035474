using CoinTower.Content.Items;
using CoinTower.Game.Stack;

namespace CoinTower.Game.Tests.Stack;

/// <summary>What a level's stairs cost in memory: a step is a block, its collider and its label, nothing more.</summary>
public class StairsMemoryTests
{
    [Fact]
    public void AStairStep_AllocatesAFewKilobytes_NotAWorldOfItsOwn()
    {
        var kit = new TrackObjectKit();
        kit.Stairs(new[] { 1, 2 });
        var multipliers = Enumerable.Range(1, 200).ToArray();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var stairs = kit.Stairs(multipliers);
        long perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / multipliers.Length;

        Assert.True(perStep < 10_000, $"a stair step allocated {perStep} bytes; its block, collider and label need well under 10 KB");
        Assert.Equal(multipliers.Length * 2 + 1, stairs.Transform.Find(StairsGenerator.GeneratedName)!.ChildCount);
    }
}
