using CoinTower.Authoring.Track;
using CoinTower.Content.Items;
using CoinTower.Content.Levels;
using CoinTower.Content.World;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Desktop.Tests.Rendering;

/// <summary>
/// The ground under the track only takes shadows: nothing stands under it to be shaded, and drawing it into the sun's
/// depth map would be most of that pass's pixels.
/// </summary>
public class GroundShadowTests
{
    [Theory]
    [InlineData("01-first-steps")]
    [InlineData("18-sky-stairs")]
    public void The_built_road_bank_and_meadow_take_shadows_and_cast_none(string name)
    {
        using var host = new HeadlessHost();
        var kit = new TrackObjectKit();
        kit.Layers.Configure();
        var template = GameWorld.LevelBuilder(kit).Build(LevelFileReader.ReadFile(Path.Combine(LevelLibrary.DefaultFolder, name + ".json")));
        var level = host.Scene.Instantiate(template);
        var scenery = new GameObject("Scenery");
        Scenery.Build(scenery.Transform);
        host.Step(1);

        var road = level.Transform.Find(TrackRoad.ObjectName)!.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // The road's builder draws through the one renderer it was given, not one of its own beside it.
        var drawn = Assert.Single(road);
        Assert.True(drawn.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount > 0);
        foreach (var ground in new[] { drawn, Find(level, "Roadside/Embankment"), Find(scenery, "Meadow") })
        {
            Assert.True(ground.ReceiveShadows, ground.GameObject.Name);
            Assert.False(ground.CastShadows, ground.GameObject.Name);
        }
    }

    private static MeshRenderer Find(GameObject level, string path) => level.Transform.Find(path)!.GameObject.GetComponent<MeshRenderer>()!;
}
