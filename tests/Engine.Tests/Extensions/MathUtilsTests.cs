/*
 * Tables of edge cases for index wrapping, Euler angle mapping and the layer mask test.
 */
using System.Numerics;
using CoinTower.Engine.Extensions;
using CoinTower.Engine.Physics;

namespace CoinTower.Engine.Tests.Extensions;

public class MathUtilsTests
{
    /// <summary>
    /// A negative index counts back from the end: -6 in 5 gives 4. Length 0 returns the index
    /// unchanged, and a negative length gives a result of its own sign, 7 in -5 being -3.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 4)]
    [InlineData(7, 5, 2)]
    [InlineData(-6, 5, 4)]
    [InlineData(3, 0, 3)]
    [InlineData(0, 1, 0)]
    [InlineData(int.MaxValue - 1, int.MaxValue, int.MaxValue - 1)]
    [InlineData(int.MinValue, int.MaxValue, int.MaxValue - 1)]
    [InlineData(7, -5, -3)]
    public void WrapIndex_brings_any_index_into_the_collection(int index, int length, int expected)
        => Assert.Equal(expected, MathUtils.WrapIndex(index, length));

    /// <summary>
    /// Exactly 180 or -180 stays. Beyond that, one turn of 360 is applied and no more, so 600
    /// becomes 240.
    /// </summary>
    [Theory]
    [InlineData(270f, -270f, 180f, -90f, 90f, 180f)]
    [InlineData(-180f, 540f, 600f, -180f, 180f, 240f)]
    [InlineData(0f, 180.5f, -180.5f, 0f, -179.5f, 179.5f)]
    public void MapEuler_moves_each_angle_one_step_toward_the_half_turn(float x, float y, float z, float ex, float ey, float ez)
        => Assert.Equal(new Vector3(ex, ey, ez), MathUtils.MapEuler(new Vector3(x, y, z)));

    /// <summary>
    /// Layers wrap at 32, so 35 tests bit 3. Layer 31 is refused even by a mask with every bit set,
    /// and so is 63, which wraps to it.
    /// </summary>
    [Theory]
    [InlineData(-1, 31, false)]
    [InlineData(int.MinValue, 31, false)]
    [InlineData(1 << 30, 30, true)]
    [InlineData(1 << 3, 35, true)]
    [InlineData(1 << 3, 3, true)]
    [InlineData(1 << 3, 4, false)]
    [InlineData(1, 32, true)]
    [InlineData(-1, 63, false)]
    public void Includes_tests_the_layer_bit_and_never_holds_layer_31(int mask, int layer, bool expected)
        => Assert.Equal(expected, new LayerMask(mask).Includes(layer));
}
