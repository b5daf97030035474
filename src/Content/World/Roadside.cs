using System.Numerics;
using CoinTower.Content.Levels;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Content.World;

/// <summary>
/// Pink and white curbs along the road's edges, a grassy embankment under the road wherever it runs above the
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
    private readonly Material _bank = new("Embankment", new Color(0.47f, 0.74f, 0.36f));
    private readonly Material _bankSide = new("Embankment side", new Color(0.66f, 0.52f, 0.36f));
    private readonly Material[] _leaves =
    {
        new("Leaves", new Color(0.30f, 0.70f, 0.38f)),
        new("Leaves light", new Color(0.45f, 0.78f, 0.36f)),
        new("Leaves autumn", new Color(0.95f, 0.66f, 0.25f)),
    };

    /// <summary>Height of the meadow the trees stand on, in metres.</summary>
    public const float MeadowHeight = -0.45f;

    /// <summary>Metres between trees along the track, on each side.</summary>
    public float spacing = 9f;

    /// <summary>Metres of curb in one stripe.</summary>
    public float curbLength = 2f;

    /// <summary>Metres the embankment's top reaches past each edge of the road: the spectators stand on it.</summary>
    public float bankShoulder = 1.8f;

    /// <summary>Metres of road above the meadow from which an embankment carries it.</summary>
    public const float BankFrom = 0.1f;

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
                // Trees stand on the meadow, even where the road climbs above it.
                tree.Transform.SetPositionAndRotation(position with { Y = MeadowHeight }, rotation);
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

    /// <summary>
    /// Under every curb stripe of road above the meadow, a block of ground from just under the road down into the
    /// meadow, standing upright and turned with the road's heading: a grassy top as wide as the road and its
    /// shoulders over earthen sides, so the road runs on a bank, never over air.
    /// </summary>
    private void BuildEmbankment(GameObject root, LevelData level, SplinePath path)
    {
        var bank = GameObject.CreateTemplate("Embankment");
        bank.Transform.SetParent(root.Transform, false);
        float width = level.Track.Width + 2f * bankShoulder;
        float length = path.PathLength;
        for (float d = 0f; d < length; d += curbLength)
        {
            float middle = MathF.Min(d + curbLength * 0.5f, length);
            var (position, rotation) = LevelTemplateBuilder.Sample(path, middle, 0f);
            float top = position.Y - 0.06f;
            float height = top - (MeadowHeight - 0.1f);
            if (position.Y - MeadowHeight < BankFrom || height <= 0f) continue;
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            float heading = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
            var upright = MathUtil.Euler(0f, heading, 0f);
            // A thin grass top over the earthen body, both a little longer than a stripe so bends leave no gaps.
            BankPiece(bank, _bankSide, new Vector3(position.X, top - height * 0.5f - 0.02f, position.Z), upright, new Vector3(width - 0.1f, height - 0.04f, curbLength * 1.15f));
            BankPiece(bank, _bank, new Vector3(position.X, top - 0.06f, position.Z), upright, new Vector3(width, 0.12f, curbLength * 1.15f));
        }
    }

    private void BankPiece(GameObject bank, Material material, Vector3 position, Quaternion rotation, Vector3 size)
    {
        var piece = GameObject.CreateTemplate("Bank");
        piece.Transform.SetParent(bank.Transform, false);
        piece.Transform.SetPositionAndRotation(position, rotation);
        piece.Transform.LocalScale = size;
        piece.AddComponent<MeshFilter>().SharedMesh = _curb;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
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
