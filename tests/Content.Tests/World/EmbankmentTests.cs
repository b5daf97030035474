using System.Numerics;
using CoinTower.Content.Items;
using CoinTower.Content.Levels;
using CoinTower.Content.Tests.Levels;
using CoinTower.Content.World;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Content.Tests.World;

public class EmbankmentTests
{
    private static readonly LevelTemplateBuilder Builder = GameWorld.LevelBuilder(new TrackObjectKit());

    /// <summary>The shipped level <paramref name="name"/> as the game builds it, with the ground its embankment makes.</summary>
    private static (LevelData Data, GameObject Level, Ground Ground) Build(string name)
    {
        var data = LevelFileReader.ReadFile(Path.Combine(LevelLibrary.DefaultFolder, name + ".json"));
        var level = Builder.Build(data);
        var bank = level.Transform.Find("Roadside/Embankment")!;
        return (data, level, new Ground(bank.GameObject.GetComponent<MeshFilter>()!.SharedMesh!, bank.LocalToWorld));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Names), MemberType = typeof(ShippedLevels))]
    public void The_road_and_its_shoulders_stand_on_the_embankment_from_start_to_the_top_of_the_stairs(string name)
    {
        var (data, level, ground) = Build(name);
        var path = level.GetComponentInChildren<SplinePath>()!;
        float half = data.Track.Width * 0.5f;
        float reach = half + new Embankment().shoulder - 0.1f;
        foreach (float offset in new[] { -reach, -half, 0f, half, reach })
        {
            for (float d = 0f; d <= path.PathLength; d += 0.5f)
            {
                var road = LevelTemplateBuilder.Sample(path, d, offset).Position;
                float under = ground.HeightAt(road.X, road.Z);
                Assert.True(road.Y - under is > 0f and < 0.2f, $"{name}: {d:0.0} m along, {offset:0.0} m across, the road is at {road.Y:0.00} m and the ground under it at {under:0.00} m");
            }
        }

        // The finish stairs stand on the bank from their first step's front to the back of the top step.
        var stairs = level.Transform.Find("Finish and stairs/Finish stairs")!;
        float length = (data.Stairs!.Multipliers.Count + 1.5f) * data.Stairs.StepDepth;
        for (float along = 0f; along <= length; along += 0.5f)
        {
            foreach (float across in new[] { -half, 0f, half })
            {
                var foot = stairs.TransformPoint(new Vector3(across, 0f, along));
                float under = ground.HeightAt(foot.X, foot.Z);
                Assert.True(foot.Y - under is > 0f and < 0.2f, $"{name}: the stairs {along:0.0} m from their start, {across:0.0} m across, stand at {foot.Y:0.00} m over ground at {under:0.00} m");
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Names), MemberType = typeof(ShippedLevels))]
    public void Before_the_start_and_past_the_far_end_the_bank_runs_down_into_the_meadow_with_no_edge_to_fall_from(string name)
    {
        var (data, level, ground) = Build(name);
        var path = level.GetComponentInChildren<SplinePath>()!;
        var start = LevelTemplateBuilder.Sample(path, 0f, 0f);
        var stairs = level.Transform.Find("Finish and stairs/Finish stairs")!;
        // The far end: the back of the top step, or the road's end where the road runs on past the stairs.
        var ahead = Vector3.Transform(Vector3.UnitZ, stairs.Rotation);
        var top = stairs.TransformPoint(new Vector3(0f, 0f, (data.Stairs!.Multipliers.Count + 1.5f) * data.Stairs.StepDepth));
        var roadEnd = LevelTemplateBuilder.Sample(path, path.PathLength, 0f).Position;
        var far = Vector3.Dot(roadEnd - top, ahead) > 0f ? roadEnd : top;
        var ends = new[]
        {
            ("start", start.Position, -Vector3.Transform(Vector3.UnitZ, start.Rotation)),
            ("far end", far, ahead),
        };
        foreach (var (end, from, outwards) in ends)
        {
            var away = Vector3.Normalize(outwards with { Y = 0f });
            float last = from.Y;
            for (float along = 0.5f; ground.HeightAt(from.X + away.X * along, from.Z + away.Z * along) > Roadside.MeadowHeight + 0.01f; along += 0.5f)
            {
                float here = ground.HeightAt(from.X + away.X * along, from.Z + away.Z * along);
                // No steeper than 1 m in 2 m (the ramps fall 1 m in 3 m).
                Assert.True(last - here < 0.25f + 0.01f, $"{name}: {along:0.0} m past the {end} the ground falls from {last:0.00} m to {here:0.00} m in half a metre");
                last = here;
            }
            Assert.True(last - Roadside.MeadowHeight < 0.25f, $"{name}: past the {end} the bank ends {last - Roadside.MeadowHeight:0.00} m above the meadow");
            float reach = (from.Y - Roadside.MeadowHeight) * new Embankment().rampSlope + 3f;
            var beyond = from + away * reach;
            Assert.True(ground.HeightAt(beyond.X, beyond.Z) <= Roadside.MeadowHeight + 0.01f, $"{name}: {reach:0.0} m past the {end} the bank still stands {ground.HeightAt(beyond.X, beyond.Z):0.00} m high");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Names), MemberType = typeof(ShippedLevels))]
    public void Trees_and_spectators_stand_on_the_ground_neither_on_air_nor_sunk_into_the_bank(string name)
    {
        var (data, level, ground) = Build(name);
        var items = level.Transform.Find("Items")!;
        float half = data.Track.Width * 0.5f;
        var standing = new List<Transform>();
        for (int i = 0; i < data.Items.Count; i++)
            if (MathF.Abs(data.Items[i].Offset) > half) standing.Add(items.GetChild(i));
        var roadside = level.Transform.Find("Roadside")!;
        for (int i = 0; i < roadside.ChildCount; i++)
            if (roadside.GetChild(i).Name.StartsWith("Tree ", StringComparison.Ordinal)) standing.Add(roadside.GetChild(i));

        Assert.True(standing.Count > 30, $"{name}: only {standing.Count} things beside the road were found");
        foreach (var thing in standing)
        {
            var foot = thing.Position;
            float under = ground.HeightAt(foot.X, foot.Z);
            // A trunk's foot goes a little into the ground, so a slope under it shows no gap on its downhill side.
            Assert.True(foot.Y - under is > -0.3f and < 0.05f, $"{name}: {thing.Name} stands at {foot.Y:0.00} m where the ground is at {under:0.00} m");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Names), MemberType = typeof(ShippedLevels))]
    public void The_bank_has_no_wall_every_face_is_a_slope_grass_could_grow_on(string name)
    {
        var (_, _, ground) = Build(name);
        // The steepest face allowed: 60 degrees from level (the sides fall 1 m in 1.5 m, the end ramps 1 m in 3 m,
        // and the inside of a high, tight bend fans steeper).
        float flattest = MathF.Cos(60f * MathF.PI / 180f);
        foreach (var (a, b, c) in ground.Triangles)
        {
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            if (normal.Y > flattest) continue;
            // Inside a tight bend a high bank's sides fold under themselves; such a face must lie under the ground.
            var middle = (a + b + c) / 3f;
            float over = ground.HeightAt(middle.X, middle.Z);
            Assert.True(over > middle.Y + 0.01f, $"{name}: a face of the bank near {middle} leans {MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)) * 180f / MathF.PI:0} degrees from level, open to the sky");
        }
    }

    [Fact]
    public void The_bank_is_lit_from_above_and_its_foot_has_the_meadows_colour_so_the_two_meet_without_a_seam()
    {
        var level = Builder.Build(LevelFileReader.ReadFile(Path.Combine(LevelLibrary.DefaultFolder, "14-ridge-climb.json")));
        var mesh = level.Transform.Find("Roadside/Embankment")!.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
        var vertices = mesh.VertexData;
        Assert.Equal(vertices.Length, mesh.NormalData.Length);
        Assert.Equal(vertices.Length, mesh.ColorData.Length);
        int feet = 0;
        for (int i = 0; i < vertices.Length; i++)
        {
            Assert.True(mesh.NormalData[i].Y > 0.4f, $"the bank's vertex at {vertices[i]} faces {mesh.NormalData[i]}, away from the sky");
            if (MathF.Abs(vertices[i].Y - (Roadside.MeadowHeight - Embankment.FootBelowMeadow)) > 0.002f) continue;
            feet++;
            Assert.Equal(Scenery.MeadowColour, mesh.ColorData[i]);
        }
        Assert.True(feet > 100, $"only {feet} of the bank's vertices are at its foot");
    }

    /// <summary>
    /// The height of the ground under a point: the highest face of the embankment straight below or above it, or
    /// the meadow where there is none.
    /// </summary>
    private sealed class Ground
    {
        private const float Cell = 4f;
        private readonly List<(Vector3 A, Vector3 B, Vector3 C)> _triangles = new();
        private readonly Dictionary<(int, int), List<int>> _cells = new();

        public Ground(Mesh mesh, Matrix4x4 toWorld)
        {
            var vertices = mesh.VertexData;
            var indices = mesh.GetTriangleData(0);
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                var a = Vector3.Transform(vertices[indices[i]], toWorld);
                var b = Vector3.Transform(vertices[indices[i + 1]], toWorld);
                var c = Vector3.Transform(vertices[indices[i + 2]], toWorld);
                // Faces the ramps collapse to nothing at their ends carry no ground.
                if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-10f) continue;
                int index = _triangles.Count;
                _triangles.Add((a, b, c));
                var min = Vector3.Min(a, Vector3.Min(b, c));
                var max = Vector3.Max(a, Vector3.Max(b, c));
                for (int x = Key(min.X); x <= Key(max.X); x++)
                    for (int z = Key(min.Z); z <= Key(max.Z); z++)
                    {
                        if (!_cells.TryGetValue((x, z), out var list)) _cells[(x, z)] = list = new List<int>();
                        list.Add(index);
                    }
            }
        }

        public IReadOnlyList<(Vector3 A, Vector3 B, Vector3 C)> Triangles => _triangles;

        public float HeightAt(float x, float z)
        {
            float best = Roadside.MeadowHeight;
            if (!_cells.TryGetValue((Key(x), Key(z)), out var list)) return best;
            foreach (int i in list)
            {
                var (a, b, c) = _triangles[i];
                if (HeightIn(a, b, c, x, z) is { } y && y > best) best = y;
            }
            return best;
        }

        private static int Key(float v) => (int)MathF.Floor(v / Cell);

        /// <summary>The height of the triangle's plane at (x, z) when the point lies inside it seen from above.</summary>
        private static float? HeightIn(Vector3 a, Vector3 b, Vector3 c, float x, float z)
        {
            float det = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(det) < 1e-9f) return null;
            float u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / det;
            float v = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / det;
            float w = 1f - u - v;
            const float Edge = -1e-4f;
            if (u < Edge || v < Edge || w < Edge) return null;
            return u * a.Y + v * b.Y + w * c.Y;
        }
    }
}
