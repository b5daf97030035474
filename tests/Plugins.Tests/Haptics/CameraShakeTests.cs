using System.Numerics;
using CoinTower.Plugins.Haptics;

namespace CoinTower.Plugins.Tests.Haptics;

public class CameraShakeTests
{
    [Theory]
    [InlineData(1f, 0.01f, true)]
    [InlineData(1f, 0.1f, true)]
    [InlineData(1f, CameraShake.Length, false)]
    [InlineData(1f, -0.01f, false)]
    [InlineData(0f, 0.01f, false)]
    public void AKick_MovesTheViewOnlyWithinItsLength(float scale, float since, bool moves)
    {
        var shake = new CameraShake { Scale = scale };
        shake.Kick(1f, 0f);
        var offset = shake.Offset(since);
        Assert.True(moves == (offset != Vector3.Zero), $"{since} s after a kick at scale {scale}: offset {offset}");
        Assert.True(offset.Length() <= CameraShake.MaxOffset * 1.5f, $"the offset {offset} stays small");
    }
}
