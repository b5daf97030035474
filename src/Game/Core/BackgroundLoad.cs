using CoinTower.Engine.Resources;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Core;

/// <summary>A load of a template from the resource store that is polled once per frame until it is done.</summary>
internal sealed class BackgroundLoad
{
    private BackgroundLoad(GameObject? template)
    {
        Template = template;
        IsDone = true;
    }

    /// <summary>True once the load has finished, with or without a template.</summary>
    public bool IsDone { get; }

    /// <summary>The loaded template; null when the path holds none.</summary>
    public GameObject? Template { get; }

    /// <summary>Starts loading the template at <paramref name="path"/>.</summary>
    public static BackgroundLoad Start(string path)
    {
        // The store answers at once for now; callers poll IsDone so a real background load slots in here.
        try
        {
            return new BackgroundLoad(ResourceStore.Load(path));
        }
        catch (KeyNotFoundException)
        {
            return new BackgroundLoad(null);
        }
    }
}
