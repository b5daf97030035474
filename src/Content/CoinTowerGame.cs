using CoinTower.Content.World;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;

namespace CoinTower.Content;

/// <summary>Coin Tower as the desktop runs it: the persistent scene and the shipped levels.</summary>
public sealed class CoinTowerGame : IGameBootstrap
{
    public GameWorld? World { get; private set; }

    public Scene CreateScene(GameOptions options)
    {
        var scene = new Scene();
        World = GameWorld.Build(scene);
        return scene;
    }
}
