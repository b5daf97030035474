/*
 * Adds copies of a two-submesh quad to a frame dump, writes it as JSON and parses the file back.
 * The checks follow the data from the mesh to its entry under "meshes", and from there to the
 * entries under "objects" that refer to it by index.
 */
using System.Numerics;
using System.Text.Json;
using CoinTower.Desktop.Rendering;
using CoinTower.Engine.Rendering;
using Color = CoinTower.Engine.Color;

namespace CoinTower.Desktop.Tests.Rendering;

/// <summary>The frame dump the render probe draws: what it keeps of each submesh and object.</summary>
public class FrameDumpTests
{
    [Fact]
    public void Each_submesh_is_written_once_with_only_its_own_vertices_and_each_copy_as_an_object()
    {
        // A quad's two triangles as two submeshes: the second uses vertices 0, 2 and 3.
        var mesh = new Mesh("quad")
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) },
            Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            Colors = new[] { Color.White, Color.Black, new Color(0.5f, 0.25f, 0, 1), new Color(0, 0, 1, 0.5f) },
            SubMeshCount = 2,
        };
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.SetTriangles(new[] { 0, 2, 3 }, 1);
        // A new GUID in the name keeps runs from sharing a file; the finally block deletes it.
        string path = Path.Combine(Path.GetTempPath(), $"frame-dump-{Guid.NewGuid():N}.json");
        var dump = new FrameDump(path);
        var moved = Matrix4x4.CreateTranslation(2, 0, 5);
        // Submesh 1 is added first, so it becomes mesh entry 0 and submesh 0 becomes entry 1:
        // entries follow the order of first use, not the submesh number.
        dump.Add(mesh, 1, Matrix4x4.Identity, new Vector4(1, 0, 0, 1), Color.Black, null);
        dump.Add(mesh, 1, moved, new Vector4(0, 1, 0, 0.5f), new Color(0.2f, 0, 0), new Material { Transparent = true });
        dump.Add(mesh, 0, moved, Vector4.One, Color.Black, null);
        try
        {
            dump.Write(540, 960, new Vector3(0, 5, -8), Matrix4x4.Identity, Matrix4x4.Identity, -Vector3.UnitY, Vector3.One,
                Color.White, Vector3.One, Vector3.Zero, new Vector2(40, 140));
            using var json = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = json.RootElement;
            Assert.Equal(540, root.GetProperty("width").GetInt32());
            Assert.Equal(960, root.GetProperty("height").GetInt32());

            var meshes = root.GetProperty("meshes");
            Assert.True(meshes.GetArrayLength() == 2, "two copies of one submesh share one mesh entry");
            var second = meshes[0];
            // Vertices 0, 2 and 3 are kept and vertex 1 is dropped, so the triangle 0, 2, 3 must
            // be renumbered to 0, 1, 2.
            Assert.Equal(new[] { 0f, 0, 0, 1, 1, 0, 0, 1, 0 }, second.GetProperty("positions").EnumerateArray().Select(v => v.GetSingle()));
            Assert.Equal(new[] { 0, 1, 2 }, second.GetProperty("triangles").EnumerateArray().Select(v => v.GetInt32()));
            Assert.Equal(9, second.GetProperty("normals").GetArrayLength());
            // Four numbers per vertex, in the same order as the positions; the black of unused
            // vertex 1 must not appear.
            Assert.Equal(new[] { 1f, 1, 1, 1, 0.5f, 0.25f, 0, 1, 0, 0, 1, 0.5f }, second.GetProperty("colors").EnumerateArray().Select(v => v.GetSingle()));

            var objects = root.GetProperty("objects");
            Assert.Equal(3, objects.GetArrayLength());
            // Objects keep the order of the Add calls, so index 1 is the moved, half-transparent
            // copy.
            var copy = objects[1];
            Assert.Equal(0, copy.GetProperty("mesh").GetInt32());
            Assert.Equal(1, objects[2].GetProperty("mesh").GetInt32());
            // Sixteen numbers, four per row: index 12 is M41 (x = 2) and index 14 is M43 (z = 5).
            var transform = copy.GetProperty("transform").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            Assert.True(transform[12] == 2 && transform[14] == 5, "the transform is written row by row, M41 to M43 the translation");
            Assert.Equal(0.5f, copy.GetProperty("color")[3].GetSingle());
            Assert.True(copy.GetProperty("transparent").GetBoolean(), "the material's flags go with the copy");
        }
        finally
        {
            File.Delete(path);
        }
    }
}
