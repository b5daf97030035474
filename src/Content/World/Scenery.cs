using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Content.World;

/// <summary>
/// What every level stands in: the sun and a wide meadow under the track that the fog hides at the horizon.
/// </summary>
public static class Scenery
{
    /// <summary>The meadow's colour; the embankment's foot takes it, so the two meet without a seam.</summary>
    public static readonly Color MeadowColour = new(0.52f, 0.83f, 0.43f);

    public static void Build(Transform parent)
    {
        var sun = new GameObject("Sun");
        sun.Transform.SetParent(parent, false);
        sun.Transform.Rotation = MathUtil.Euler(50f, -32f, 0f);
        sun.AddComponent<Light>();

        var meadow = new GameObject("Meadow");
        meadow.Transform.SetParent(parent, false);
        meadow.Transform.Position = new Vector3(0f, Roadside.MeadowHeight, 250f);
        meadow.AddComponent<MeshFilter>().SharedMesh = Primitives.Plane(1400f, 1400f);
        var renderer = meadow.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Meadow", MeadowColour);
        renderer.CastShadows = false;
    }
}
