using CoinTower.Game.Run;

namespace CoinTower.Game.Tests.Run;

public class SideClearanceTests
{
    [Theory]
    [InlineData(new[] { 0f }, 0, -1)]                       // dead ahead counts as on the left
    [InlineData(new[] { -1f, -0.5f, 0.7f, 2f }, 1, 2)]      // the nearest on each side
    [InlineData(new[] { 0.4f, -0.4f, 0.4f, -0.4f }, 1, 0)]  // equals: the first in sensor order
    [InlineData(new[] { 1f, 3f }, -1, 0)]
    [InlineData(new float[0], -1, -1)]
    public void The_nearest_obstacle_on_each_side_is_the_neighbour(float[] offsets, int left, int right)
    {
        SideClearance.FindNeighbours(offsets, out int foundLeft, out int foundRight);

        Assert.Equal((left, right), (foundLeft, foundRight));
    }

    [Theory]
    [InlineData(0.2f, 0.5f, null, 0.7f)]     // bounds reaching x = 0.5 with half width 2: (0.5 + 0.3 + 2) ÷ 4
    [InlineData(0.9f, 0.5f, null, 0.9f)]     // already clear of it
    [InlineData(0.9f, null, 0.5f, 0.55f)]    // a right neighbour: (0.5 − 0.3 + 2) ÷ 4
    [InlineData(-3f, null, null, 0f)]        // no obstacle: the road's edges
    [InlineData(7f, null, null, 1f)]
    [InlineData(0.5f, 1.9f, null, 1f)]       // a bound past the road's edge is clamped to it
    public void Neighbours_keep_the_target_clear_of_their_bounds(float horzPos, float? leftMaxX, float? rightMinX, float expected)
    {
        Assert.Equal(expected, SideClearance.Limit(horzPos, leftMaxX, rightMinX, roadHalfWidth: 2f), 4);
    }

    [Theory]
    [InlineData(0.1f, 0.7f)]  // below the left bound: the left bound
    [InlineData(0.5f, 0.7f)]  // between the crossed bounds, still below the left one: the left bound
    [InlineData(0.9f, 0.4f)]  // above both: the right bound
    public void Obstacles_closer_than_the_road_allows_settle_on_one_bound(float horzPos, float expected)
    {
        // Left bound (0.5 + 0.3 + 2) ÷ 4 = 0.7; right bound (−0.1 − 0.3 + 2) ÷ 4 = 0.4: they cross.
        float result = SideClearance.Limit(horzPos, 0.5f, -0.1f, roadHalfWidth: 2f);

        Assert.Equal(expected, result, 4);
    }
}
