/*
 * Checks how MeshCombiner joins the static meshes below a root into one mesh on a new object, and
 * how it then merges submeshes that share a material. Part builds the source objects, and Combiner
 * points a component at the root and lets it collect their mesh filters. Combine makes the mesh,
 * object and renderer and returns false if there is nothing to join; OptimizeMaterials works on
 * that result and must come after it. Nearly every mesh comes from Triangles, whose index lists
 * show directly which part and submesh a triangle came from.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Rendering.Meshes;
using CoinTower.Engine.Scenes;
using CoinTower.Tests.Shared;

namespace CoinTower.Engine.Tests.Rendering.Meshes;

public class CombineStaticTests
{
    private static readonly Material A = new("A", new Color(1f, 0f, 0f));
    private static readonly Material B = new("B", new Color(0f, 1f, 0f));
    private static readonly Material C = new("C", new Color(0f, 0f, 1f));

    /// <summary>A mesh of <paramref name="submeshes"/> triangles, each its own three vertices, vertex v at (v, 0, 0).</summary>
    private static Mesh Triangles(int submeshes, int extraVertices = 0, string name = "Piece")
    {
        var mesh = new Mesh(name);
        // The extra vertices belong to no triangle; they raise the vertex count without changing
        // the index lists. One submesh with 3 extra gives 6 vertices, of which only 0 to 2 are
        // used.
        var vertices = new Vector3[submeshes * 3 + extraVertices];
        for (int v = 0; v < vertices.Length; v++) vertices[v] = new Vector3(v, 0f, 0f);
        mesh.SetVertices(vertices);
        // Normals are given outright because the vertices all lie on one line, so the triangles
        // have no area to compute a normal from.
        mesh.SetNormals(Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray());
        mesh.SubMeshCount = submeshes;
        // Submesh s owns vertices 3s to 3s + 2, so submesh 1 is 3, 4, 5. In a combined mesh the
        // vertex count of the earlier parts is added to that.
        for (int s = 0; s < submeshes; s++) mesh.SetTriangles(new[] { 3 * s, 3 * s + 1, 3 * s + 2 }, s);
        return mesh;
    }

    /// <summary>
    /// The filter is added even when the mesh is null, which gives a holder without a mesh. With no
    /// materials the object gets no renderer.
    /// </summary>
    private static GameObject Part(GameObject parent, string name, Mesh? mesh, params Material[] materials)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        if (materials.Length > 0) go.AddComponent<MeshRenderer>().SharedMaterials = materials;
        return go;
    }

    /// <summary>
    /// The component sits on an object of its own outside the root, so the search does not meet it.
    /// The search starts from root, which is why root is assigned first and why callers add their
    /// parts before calling this.
    /// </summary>
    private static MeshCombiner Combiner(GameObject root)
    {
        var combiner = new GameObject("Combiner").AddComponent<MeshCombiner>();
        combiner.root = root.Transform;
        combiner.mat = A;
        combiner.FindMeshesInChildren();
        return combiner;
    }

    [Fact]
    public void Two_meshes_of_4_and_6_vertices_give_10_vertices_and_2_submeshes_on_a_named_object_placed_like_the_root()
    {
        using var host = new HeadlessHost();
        var rack = new GameObject("Rack");
        // Moving, turning and scaling the root shows that its placement goes to the combined
        // object and is not baked into the vertices.
        rack.Transform.SetPositionAndRotation(new Vector3(3f, 1f, -2f), MathUtil.Euler(0f, 90f, 0f));
        rack.Transform.LocalScale = new Vector3(2f);
        var quad = new Mesh("Quad");
        quad.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) });
        quad.SetTriangles(new[] { 0, 2, 1, 0, 3, 2 }, 0);
        Part(rack, "Shelf", quad, A);
        Part(rack, "Legs", Triangles(1, extraVertices: 3), A);
        var combiner = Combiner(rack);

        Assert.True(combiner.Combine());

        var mesh = combiner.combinedMesh!;
        Assert.Equal(10, mesh.VertexCount);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(new[] { 0, 2, 1, 0, 3, 2 }, mesh.GetTriangles(0));
        // The quad's 4 vertices come first, so the second mesh's 0, 1, 2 become 4, 5, 6. Its three
        // unused vertices are copied too, which is how the total reaches 10.
        Assert.Equal(new[] { 4, 5, 6 }, mesh.GetTriangles(1));
        // The shelf has no offset from the root, so its vertices are unchanged in the root's
        // space.
        Assert.Equal(quad.Vertices, mesh.Vertices.Take(4));
        var combined = combiner.meshFilter!.GameObject;
        Assert.Equal("Rack (Combined)", combined.Name);
        Assert.Null(combined.Transform.Parent);
        Assert.Equal(rack.Transform.Position, combined.Transform.Position);
        Assert.Equal(new Vector3(2f), combined.Transform.LocalScale);
        Assert.Equal(new Material?[] { A, A }, combiner.meshRenderer!.SharedMaterials);
        Assert.Equal(2, rack.Transform.ChildCount);
        Assert.True(rack.Transform.GetChild(0).GetComponent<MeshRenderer>()!.Enabled, "the sources stay as they were");
    }

    /// <summary>
    /// One holder already counts as nothing to join: Combine returns false and leaves its output
    /// fields null.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fewer_than_two_mesh_holders_make_nothing(int holders)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        for (int i = 0; i < holders; i++) Part(root, "Part " + i, Triangles(1), A);
        var combiner = Combiner(root);

        Assert.False(combiner.Combine());
        Assert.Null(combiner.combinedMesh);
        Assert.Null(combiner.meshRenderer);
        Assert.Equal(2, host.Scene.RootCount); // the root and the combiner's own object, no combined object
    }

    /// <summary>
    /// Two holders pass the minimum count, so this reaches the other reason for returning false:
    /// none of them has a mesh to contribute.
    /// </summary>
    [Fact]
    public void Holders_without_meshes_make_nothing()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        Part(root, "Empty 1", null, A);
        Part(root, "Empty 2", null, A);

        Assert.False(Combiner(root).Combine());
    }

    /// <summary>
    /// A child comes straight after its parent and before the parent's next sibling. The hidden
    /// part has a mesh and a material like the others, so being inactive is all that leaves it out.
    /// </summary>
    [Fact]
    public void Finding_meshes_walks_active_objects_depth_first()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var first = Part(root, "First", Triangles(1), A);
        Part(first, "First child", Triangles(1), A);
        Part(root, "Hidden", Triangles(1), A).SetActive(false);
        Part(root, "Last", Triangles(1), A);

        var combiner = Combiner(root);

        Assert.Equal(new[] { "First", "First child", "Last" }, combiner.meshesToCombine.Select(f => f.GameObject.Name));
    }

    [Fact]
    public void The_combined_mesh_draws_each_part_where_the_part_was_drawn()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        root.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 5f), MathUtil.Euler(0f, 30f, 0f));
        var moved = Part(root, "Moved", Triangles(1), A);
        moved.Transform.SetLocalPositionAndRotation(new Vector3(0f, 2f, 1f), MathUtil.Euler(0f, 0f, 90f));
        // The uneven scale tells normals from positions: positions are stretched by 3 along the
        // part's y, while the normal must stay at unit length and only turn.
        moved.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        var still = Part(root, "Still", Triangles(1), A);
        var combiner = Combiner(root);

        Assert.True(combiner.Combine());

        var toWorld = combiner.meshFilter!.Transform.LocalToWorld;
        var combined = combiner.combinedMesh!.Vertices;
        // The order matches the order of the search, so part s owns combined vertices 3s to 3s +
        // 2.
        var sources = new[] { moved, still };
        for (int s = 0; s < 2; s++)
        {
            var source = sources[s].GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
            for (int v = 0; v < 3; v++)
            {
                // The same point is worked out twice in world space, once through the part's own
                // transform and once from the combined vertex through the combined object's
                // matrix. A root placement applied twice or left out would make the two differ.
                var expected = sources[s].Transform.TransformPoint(source[v]);
                var actual = Vector3.Transform(combined[3 * s + v], toWorld);
                Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{sources[s].Name} vertex {v}: expected {expected}, got {actual}");
            }
        }
        // The stretch along the part's own up leaves its up-facing normal pointing the same way, turned with it.
        Assert.Equal(Vector3.Transform(Vector3.UnitY, moved.Transform.LocalRotation), combiner.combinedMesh.Normals[0], new Vector3Comparer(1e-5f));
    }

    /// <summary>
    /// The submeshes use A, B, B, C in that order. Numbers 1 and 2 share B and become one, leaving
    /// three submeshes with one material each.
    /// </summary>
    [Fact]
    public void Optimizing_materials_merges_submeshes_that_share_one_and_logs_what_it_found()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        Part(root, "AB", Triangles(2), A, B);
        Part(root, "BC", Triangles(2), B, C);
        var combiner = Combiner(root);
        Assert.True(combiner.Combine());
        // Capturing starts after Combine, so the exact comparison of log lines covers
        // OptimizeMaterials alone.
        using var log = Log.Capture();

        combiner.OptimizeMaterials();

        var mesh = combiner.combinedMesh!;
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.GetTriangles(0));
        // The first part has 6 vertices, so the second part's B triangle 0, 1, 2 was already 6, 7,
        // 8 when it was joined to 3, 4, 5.
        Assert.Equal(new[] { 3, 4, 5, 6, 7, 8 }, mesh.GetTriangles(1));
        Assert.Equal(new[] { 9, 10, 11 }, mesh.GetTriangles(2));
        Assert.Equal(new Material?[] { A, B, C }, combiner.meshRenderer!.SharedMaterials);
        // Only a group with more than one submesh gets a merge line, so A and C are listed as
        // unique and not mentioned again.
        Assert.Equal(new[] { "B is a DUPLICATE of B", "Total of 3 unique materials found:", "A", "B", "C", "Submeshes to be merged: 1, 2" }, log.Lines);
    }

    [Fact]
    public void A_group_starts_at_the_submesh_where_its_material_was_first_used()
    {
        // A repeats inside the first renderer, so B is the second distinct material but first drawn by submesh 2.
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        // B is at index 1 among the distinct materials but at number 2 among the submeshes. Taking
        // one for the other would merge submesh 1, which is drawn with A, into the B group.
        Part(root, "AAB", Triangles(3), A, A, B);
        Part(root, "B", Triangles(1), B);
        var combiner = Combiner(root);
        Assert.True(combiner.Combine());
        using var log = Log.Capture();

        combiner.OptimizeMaterials();

        var mesh = combiner.combinedMesh!;
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, mesh.GetTriangles(0));
        Assert.Equal(new[] { 6, 7, 8, 9, 10, 11 }, mesh.GetTriangles(1));
        Assert.Equal(new Material?[] { A, B }, combiner.meshRenderer!.SharedMaterials);
        // The logged numbers are those from before any merging. Folding A's submeshes 0 and 1
        // would otherwise have shifted B's pair to 1 and 2.
        Assert.Contains("Submeshes to be merged: 2, 3", log.Lines);
    }

    [Fact]
    public void Three_groups_each_merge_the_submeshes_they_were_collected_for()
    {
        // Submeshes A B | B C | C A: the A group's last member has moved twice by the time it is merged.
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        Part(root, "AB", Triangles(2), A, B);
        Part(root, "BC", Triangles(2), B, C);
        Part(root, "CA", Triangles(2), C, A);
        var combiner = Combiner(root);
        Assert.True(combiner.Combine());

        combiner.OptimizeMaterials();

        var mesh = combiner.combinedMesh!;
        Assert.Equal(3, mesh.SubMeshCount);
        // The A group is submeshes 0 and 5. Merging B (1, 2) and C (3, 4) takes away one submesh
        // each below number 5, so it is at 3 by then, yet its triangle 15, 16, 17 must still be
        // the one joined.
        Assert.Equal(new[] { 0, 1, 2, 15, 16, 17 }, mesh.GetTriangles(0));
        Assert.Equal(new[] { 3, 4, 5, 6, 7, 8 }, mesh.GetTriangles(1));
        Assert.Equal(new[] { 9, 10, 11, 12, 13, 14 }, mesh.GetTriangles(2));
        Assert.Equal(new Material?[] { A, B, C }, combiner.meshRenderer!.SharedMaterials);
    }

    [Fact]
    public void A_submesh_past_its_renderers_materials_counts_with_the_last_one()
    {
        // The engine draws a submesh without its own slot with the last material, so it merges with that one.
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        // The mesh has two submeshes but the renderer only one slot, so reading materials slot by
        // slot would give submesh 1 the B of the next part and merge the wrong pair.
        Part(root, "Two submeshes, one material", Triangles(2), A);
        Part(root, "B", Triangles(1), B);
        var combiner = Combiner(root);
        Assert.True(combiner.Combine());

        combiner.OptimizeMaterials();

        Assert.Equal(2, combiner.combinedMesh!.SubMeshCount);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, combiner.combinedMesh.GetTriangles(0));
        Assert.Equal(new Material?[] { A, B }, combiner.meshRenderer!.SharedMaterials);
    }

    /// <summary>
    /// The component is fresh and has no combined mesh to work on. The message must name Combine,
    /// so that the caller learns which step has to come first.
    /// </summary>
    [Fact]
    public void Optimizing_before_a_combine_says_what_is_missing()
    {
        using var host = new HeadlessHost();
        var combiner = new GameObject("Tool").AddComponent<MeshCombiner>();

        var error = Assert.Throws<InvalidOperationException>(combiner.OptimizeMaterials);
        Assert.Contains("Combine", error.Message);
    }
}
