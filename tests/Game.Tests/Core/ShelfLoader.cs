using CoinTower.Engine.Resources;

namespace CoinTower.Game.Tests.Core;

/// <summary>Serves "Shelf/Level N" from a flow scene's templates, except the names it is told are damaged files.</summary>
internal sealed class ShelfLoader : IResourceLoader
{
    private readonly FlowScene _flow;
    public ShelfLoader(FlowScene flow) => _flow = flow;
    public HashSet<string> Damaged { get; } = new();

    public object? Read(string path)
        => Damaged.Contains(Path.GetFileName(path)) ? throw new FormatException($"{path}: line 2: is not valid JSON") : Path.GetFileName(path);

    public object Build(string path, object data) => _flow.MakeLevelTemplate((string)data, 100f);
}
