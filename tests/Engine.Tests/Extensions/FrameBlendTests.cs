/*
 * Checks that FrameBlend.Share makes a blend independent of the frame rate while matching rate
 * times delta at 60 frames per second.
 */
using CoinTower.Engine.Extensions;

namespace CoinTower.Engine.Tests.Extensions;

public class FrameBlendTests
{
    [Theory]
    [InlineData(10f, 30)]
    [InlineData(10f, 144)]
    [InlineData(6f, 144)]
    [InlineData(6f, 33)]
    public void A_second_of_blending_covers_the_same_share_of_the_way_at_any_rate(float rate, int fps)
    {
        // Fraction of the distance remaining when each frame covers the given share of what is
        // left. Two frames at 0.5 leave 0.25.
        float Left(int frames, float share)
        {
            float left = 1f;
            for (int i = 0; i < frames; i++) left *= 1f - share;
            return left;
        }

        float tuned = Left(60, FrameBlend.Share(rate, 1f / 60f));
        float here = Left(fps, FrameBlend.Share(rate, 1f / fps));
        // The tolerance is relative, because at rate 10 only about 0.00002 of the way is left and
        // a fixed margin would hide large errors.
        Assert.True(MathF.Abs(here - tuned) <= 0.01f * tuned, $"after a second at {fps} fps {here} of the way is left, at 60 fps {tuned}");
    }

    /// <summary>
    /// A null share stands for rate * delta. The last row's product is about 3.33 but 1 is
    /// expected, so a blend cannot overshoot.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f / 60f, null)]
    [InlineData(6f, 1f / 60f, null)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(100f, 1f / 30f, 1f)]
    public void At_the_tuned_step_the_share_is_rate_times_time_and_a_frame_without_time_moves_nothing(float rate, float delta, float? share)
    {
        // Bit for bit the product the blends were tuned with, so the game at 60 frames per second is unchanged.
        Assert.Equal(share ?? rate * delta, FrameBlend.Share(rate, delta));
    }
}
