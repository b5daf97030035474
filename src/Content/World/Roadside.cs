using System.Numerics;
using CoinTower.Content.Levels;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Content.World;

/// <summary>
/// Pink and white curbs along the road's edges, the grassy <see cref="Embankment"/> that carries the road over the
/// meadow (wide enough for the spectators beside the road to stand on), and low-poly trees on both sides of the
/// track a few metres off the road, placed the same way every time a level loads (a hash of the level's name, not
/// the game's random source). One mesh and one material per part, so the renderer draws them all in a handful of
/// instanced calls.
/// </summary>
public sealed class Roadside
{
    private readonly Mesh _trunk = Primitives.Cylinder(0.16f, 1.2f, 6, "Tree trunk");
    private readonly Mesh _crown = Primitives.Sphere(1f, 8, 5, "Tree crown");
    private readonly Material _bark = new("Bark", new Color(0.58f, 0.40f, 0.28f));
    private readonly Mesh _curb = Primitives.Box(1f, "Curb");
    private readonly Material[] _curbs =
    {
        new("Curb pink", new Color(1.0f, 0.45f, 0.58f)),
        new("Curb white", new Color(0.99f, 0.97f, 0.95f)),
    };
    // White: the embankment's colours are in its vertices.
    private readonly Material _bank = new("Embankment", new Color(1f, 1f, 1f));
    private readonly Embankment _embankment = new();
    private readonly Material[] _leaves =
    {
        new("Leaves", new Color(0.30f, 0.70f, 0.38f)),
        new("Leaves light", new Color(0.45f, 0.78f, 0.36f)),
        new("Leaves autumn", new Color(0.95f, 0.66f, 0.25f)),
    };

    /// <summary>Height of the meadow the trees stand on, in metres.</summary>
    public const float MeadowHeight = -0.45f;

    /// <summary>Metres a tree's foot stands in the ground.</summary>
    public const float TreeFootDepth = 0.12f;

    /// <summary>Metres between trees along the track, on each side.</summary>
    public float spacing = 9f;

    /// <summary>Metres of curb in one stripe.</summary>
    public float curbLength = 2f;

    public GameObject Build(LevelData level, SplinePath path)
    {
        var root = GameObject.CreateTemplate("Roadside");
        BuildCurbs(root, level, path);
        BuildEmbankment(root, level, path);
        uint hash = 2166136261;
        foreach (char c in level.Name) hash = (hash ^ c) * 16777619;
        float length = path.PathLength;
        float halfRoad = level.Track.Width * 0.5f;
        int index = 0;
        for (float d = 4f; d < length; d += spacing)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float r1 = Next(ref hash), r2 = Next(ref hash), r3 = Next(ref hash);
                float offset = side * (halfRoad + 2.2f + r1 * 6f);
                var (position, rotation) = LevelTemplateBuilder.Sample(path, d + r2 * spacing * 0.6f, offset);
                float size = 0.8f + r3 * 0.6f;
                var tree = GameObject.CreateTemplate("Tree " + index++);
                tree.Transform.SetParent(root.Transform, false);
                // Trees stand on the ground: the meadow, or the embankment's side where it reaches them, their foot
                // a little in it so a slope shows no gap under the trunk's downhill side.
                float roadY = LevelTemplateBuilder.Sample(path, d + r2 * spacing * 0.6f, 0f).Position.Y;
                float ground = _embankment.SurfaceAt(roadY, offset, level.Track.Width) - TreeFootDepth;
                tree.Transform.SetPositionAndRotation(position with { Y = ground }, rotation);
                Part(tree, _trunk, _bark, new Vector3(0f, 0.6f, 0f), Vector3.One);
                Part(tree, _crown, _leaves[(int)(r1 * 997) % _leaves.Length], new Vector3(0f, 1.2f + size * 0.8f, 0f), new Vector3(size, size * 1.15f, size));
            }
        }
        return root;
    }

    /// <summary>Pink and white stripes along both edges of the road, each stripe following the track's turn and slope.</summary>
    private void BuildCurbs(GameObject root, LevelData level, SplinePath path)
    {
        var curbs = GameObject.CreateTemplate("Curbs");
        curbs.Transform.SetParent(root.Transform, false);
        float halfRoad = level.Track.Width * 0.5f;
        float length = path.PathLength;
        int stripe = 0;
        for (float d = 0f; d < length; d += curbLength, stripe++)
        {
            float middle = MathF.Min(d + curbLength * 0.5f, length);
            for (int side = -1; side <= 1; side += 2)
            {
                var (position, rotation) = LevelTemplateBuilder.Sample(path, middle, side * (halfRoad + 0.12f));
                var piece = GameObject.CreateTemplate("Curb");
                piece.Transform.SetParent(curbs.Transform, false);
                piece.Transform.SetPositionAndRotation(position + Vector3.Transform(new Vector3(0f, -0.02f, 0f), rotation), rotation);
                piece.Transform.LocalScale = new Vector3(0.24f, 0.16f, curbLength * 1.02f);
                piece.AddComponent<MeshFilter>().SharedMesh = _curb;
                var renderer = piece.AddComponent<MeshRenderer>();
                renderer.SharedMaterial = _curbs[stripe % 2];
                renderer.CastShadows = false;
            }
        }
    }

    /// <summary>The <see cref="Embankment"/> under the road, reaching on past the path's end as far as the finish stairs do.</summary>
    private void BuildEmbankment(GameObject root, LevelData level, SplinePath path)
    {
        float pastEnd = 0f;
        if (level.Finish is { } finish && level.Stairs is { } stairs)
        {
            pastEnd = MathF.Max(0f, stairs.EndAlong(finish.Distance) - path.PathLength) + 1f;
        }
        var bank = GameObject.CreateTemplate("Embankment");
        bank.Transform.SetParent(root.Transform, false);
        bank.AddComponent<MeshFilter>().SharedMesh = _embankment.Build(path, level.Track.Width, pastEnd);
        var renderer = bank.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = _bank;
        renderer.CastShadows = false;
    }

    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x1000000;
    }

    private static void Part(GameObject tree, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var part = GameObject.CreateTemplate(mesh.Name);
        part.Transform.SetParent(tree.Transform, false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
