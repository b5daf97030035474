/*
 * Checks MeshData, which holds vertices, texture coordinates and one triangle list per submesh,
 * and turns them into a mesh. AddTriangle fills the lists, GetMesh writes them into a mesh it
 * keeps, and Rebuild puts a new mesh in its place. Clear empties the lists without dropping the
 * mesh.
 */
using System.Numerics;
using CoinTower.Engine.Rendering.Meshes;

namespace CoinTower.Engine.Tests.Rendering.Meshes;

public sealed class MeshDataTests
{
    [Fact]
    public void The_first_triangle_of_each_submesh_number_creates_that_submesh()
    {
        var data = new MeshData();

        data.AddTriangle(0, 1, 2, 0);
        data.AddTriangle(2, 1, 3, 0);
        data.AddTriangle(4, 5, 6, 1);

        Assert.Equal(2, data.submeshes.Count);
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3 }, data.submeshes[0].list);
        Assert.Equal(new[] { 4, 5, 6 }, data.submeshes[1].list);
    }

    /// <summary>
    /// No empty lists are added to fill the gap: number 3 on empty data becomes list 0, so the
    /// number asked for is not the index to read it back by.
    /// </summary>
    [Fact]
    public void A_submesh_number_past_the_next_one_lands_at_the_end_of_the_list()
    {
        var data = new MeshData();

        data.AddTriangle(0, 1, 2, 3);

        Assert.Single(data.submeshes);
        Assert.Equal(new[] { 0, 1, 2 }, data.submeshes[0].list);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(3, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(3, 1, true)]
    public void Data_can_be_rebuilt_only_with_vertices_and_triangle_lists(int vertices, int submeshes, bool expected)
    {
        var data = new MeshData();
        for (int i = 0; i < vertices; i++) data.vertices.Add(new Vector3(i, 0, 0));
        // The indices 0, 1, 2 are added even when there are no vertices, since the check looks
        // only at whether both lists have entries.
        for (int i = 0; i < submeshes; i++) data.submeshes.Add(new ListWrapper(0, 1, 2));

        Assert.Equal(expected, data.CanBeRebuilt());
    }

    [Fact]
    public void Get_mesh_refills_one_mesh_while_rebuild_makes_a_new_one_each_time()
    {
        var data = Triangle();

        var first = data.GetMesh();
        // The change falls between the two GetMesh calls. Since both return one object, the mesh
        // obtained earlier shows the new position as well.
        data.vertices[2] = new Vector3(0, 0, 5);
        var second = data.GetMesh();
        var rebuilt = data.Rebuild();

        Assert.Same(first, second);
        Assert.NotSame(first, rebuilt);
        Assert.Same(rebuilt, data.mesh);
        Assert.Equal("Generated", rebuilt.Name);
        Assert.Equal(new Vector3(0, 0, 5), first.VertexData[2]);
        Assert.Equal(3, rebuilt.VertexCount);
    }

    [Fact]
    public void A_made_mesh_has_the_data_with_normals_recalculated_and_bounds()
    {
        var data = Triangle();
        data.uvs.AddRange(new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY });

        var mesh = data.GetMesh();

        Assert.Equal(data.vertices, mesh.Vertices);
        Assert.Equal(data.uvs, mesh.UV);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.GetTriangles(0));
        // Clockwise seen from −Z: the engine's front faces −Z.
        Assert.Equal(-Vector3.UnitZ, mesh.NormalData[0]);
        // The corners span (0, 0, 0) to (1, 1, 0), so the middle of the box is at one half in x
        // and y.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), mesh.Bounds.Center);
    }

    [Fact]
    public void Clearing_empties_the_lists_and_keeps_the_mesh()
    {
        var data = Triangle();
        var mesh = data.GetMesh();

        data.Clear();

        Assert.Empty(data.vertices);
        Assert.Empty(data.submeshes);
        Assert.Empty(data.uvs);
        Assert.Same(mesh, data.mesh);
        Assert.False(data.CanBeRebuilt());
    }

    private static MeshData Triangle()
    {
        var data = new MeshData();
        // The order zero, up, right gives a cross product of Y and X, which is -Z; swapping the
        // last two points would turn the face round.
        data.vertices.AddRange(new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX });
        data.AddTriangle(0, 1, 2, 0);
        return data;
    }
}
