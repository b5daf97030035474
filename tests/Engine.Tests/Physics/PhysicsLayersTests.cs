using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;

namespace CoinTower.Engine.Tests.Physics;

public class PhysicsLayersTests
{
    [Fact]
    public void A_layer_marked_for_looks_only_stays_marked_when_marked_again_and_only_it_is_cleared()
    {
        using var host = new HeadlessHost();
        PhysicsLayers.SetForLooksOnly(0, true);
        PhysicsLayers.SetForLooksOnly(12, true);
        PhysicsLayers.SetForLooksOnly(12, true);
        Assert.True(PhysicsLayers.IsForLooksOnly(12), "marking a layer twice must not clear it");

        PhysicsLayers.SetForLooksOnly(12, false);

        Assert.False(PhysicsLayers.IsForLooksOnly(12), "the mark should be cleared");
        Assert.True(PhysicsLayers.IsForLooksOnly(0), "clearing layer 12 cleared layer 0 too");
        Assert.False(PhysicsLayers.IsForLooksOnly(PhysicsLayers.Count), "a layer past the last one is never for looks only");
        Assert.False(PhysicsLayers.IsForLooksOnly(-1), "a negative layer is never for looks only");
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsLayers.SetForLooksOnly(PhysicsLayers.Count, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsLayers.SetForLooksOnly(-1, true));
    }
}
