/*
 * Checks MeshBuilder, which sweeps a profile along a path into a visible mesh and a collider mesh,
 * and puts both on a child object named "Procedural". Most tests set up a TrackFixture, change the
 * builder's fields, call BuildMesh and read the raw vertices or the child's components. The later
 * ones follow the saved mesh data: activating, instantiating or adopting an object rebuilds its
 * meshes from that data, and falls back to a warning and a full build when it cannot. BuildMesh
 * therefore has to run before the step that brings the object to life.
 */
using System.Numerics;
using CoinTower.Authoring.Track;
using CoinTower.Engine;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Rendering.Meshes;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Authoring.Tests.Track;

public sealed class MeshBuilderTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Five waypoints make four spans, and at four steps each that is 4 × 4 + 1 = 17 samples, the
    /// extra one closing the last span. Each sample becomes a ring of four vertices, 68 in all.
    /// </summary>
    [Fact]
    public void Five_waypoints_at_resolution_four_give_seventeen_samples_a_quarter_path_unit_apart()
    {
        using var track = new TrackFixture(resolution: 4);

        track.Builder.BuildMesh();

        var centres = TrackFixture.RingCentres(track.Builder.meshGenerator_Geometry!.meshData.vertices, 4, count: 17);
        Assert.Equal(17 * 4, track.Builder.meshGenerator_Geometry.meshData.vertices.Count);
        for (int k = 0; k < 17; k++)
            AssertNear(track.Path.EvaluatePosition(k * 0.25f), centres[k], $"sample {k} at path units {k * 0.25f}");
    }

    [Fact]
    public void Two_waypoints_give_a_straight_sweep_between_the_two_ends()
    {
        using var track = new TrackFixture(resolution: 10, waypoints: new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 12) });

        track.Builder.BuildMesh();

        var centres = TrackFixture.RingCentres(track.Builder.meshGenerator_Collider!.meshData.vertices, 4);
        // The resolution is 10, yet a path of two waypoints needs just its two end rings, since
        // nothing bends between them.
        Assert.Equal(2, centres.Count);
        AssertNear(new Vector3(0, -0.5f, 0), centres[0], "start, half a metre under the line");
        AssertNear(new Vector3(4, -0.5f, 12), centres[1], "end");
    }

    /// <summary>
    /// The flag changes how triangles are grouped, not how many material slots there are: one
    /// shared submesh still comes with two materials.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void Two_offsets_sweep_two_parallel_roads_and_get_a_material_slot_each(bool separateSubmeshes, int submeshes)
    {
        using var track = new TrackFixture();
        track.Builder.offsets = new List<Offset> { new(new Vector3(-1, 0, 0)), new(new Vector3(1, 0, 0)) };
        track.Builder.separateSubmeshes = separateSubmeshes;

        track.Builder.BuildMesh();

        var data = track.Builder.meshGenerator_Geometry!.meshData;
        Assert.Equal(submeshes, data.submeshes.Count);
        Assert.Equal(submeshes, track.Builder.meshFilter!.SharedMesh!.SubMeshCount);
        Assert.Equal(new[] { track.Road, track.Road }, track.Builder.meshRenderer!.SharedMaterials);
        // Sweeps are stored one after another, so the second starts at vertex 17 × 4 = 68.
        int perSweep = 17 * 4;
        var left = TrackFixture.RingCentres(data.vertices, 4, 0, 17);
        var right = TrackFixture.RingCentres(data.vertices, 4, perSweep, 17);
        for (int k = 0; k < 17; k++)
        {
            var rotation = track.Path.EvaluateOrientation(k * 0.25f);
            // Offsets are applied in the path's frame, not the world's, so the gap of 2 m, from -1
            // to 1, turns with the path at each sample.
            var across = Vector3.Transform(Vector3.UnitX, rotation);
            AssertNear(right[k] - left[k], across * 2f, $"sample {k}: the two sweeps are 2 m apart across the path");
        }
        if (separateSubmeshes) Assert.All(data.submeshes[1].list, i => Assert.True(i >= perSweep, "submesh 1 indexes the second sweep"));
    }

    [Fact]
    public void Without_offsets_the_builder_keeps_one_zero_offset_and_sweeps_the_path_itself()
    {
        using var track = new TrackFixture();

        track.Builder.BuildMesh();

        // BuildMesh itself puts this zero offset in the list, which is why the sweep and the
        // material slots need no special case for a missing one.
        var offset = Assert.Single(track.Builder.offsets!);
        Assert.Equal(Vector3.Zero, offset.positional);
        Assert.Single(track.Builder.meshRenderer!.SharedMaterials);
    }

    [Fact]
    public void Radius_two_on_a_two_metre_path_gives_a_collider_three_wide_two_high_half_a_metre_under_the_line()
    {
        using var track = new TrackFixture(width: 2f, waypoints: new[] { Vector3.Zero, new Vector3(0, 0, 10) });
        track.Builder.radius = 2f;

        track.Builder.BuildMesh();

        // These are half sizes, so the box is 3 wide and 2 high. Its centre lies 0.5 below the
        // line, which puts the top at -0.5 + 1 = 0.5 and the bottom at -0.5 - 1 = -1.5.
        Assert.Equal(new Vector2(1.5f, 1f), track.Builder.colliderHalfSize);
        Assert.Equal(new Vector3(0f, -0.5f, 0f), track.Builder.colliderOffset);
        // A ring starts at the top left corner, and index 2 is the corner diagonally opposite, so
        // these two points fix the whole rectangle.
        var ring = track.Builder.meshGenerator_Collider!.meshData.vertices.Take(4).ToArray();
        AssertNear(new Vector3(-1.5f, 0.5f, 0f), ring[0], "top left: the top edge is radius ÷ 4 above the line");
        AssertNear(new Vector3(1.5f, -1.5f, 0f), ring[2], "bottom right");
        var collider = track.Builder.meshGenerator_Collider.meshData;
        // One span between two rings has four sides of two triangles each, 8 in total; end caps
        // would add more.
        Assert.Equal(2 * 4 * 1, collider.submeshes[0].list.Count / 3);
        Assert.Empty(collider.uvs);
    }

    [Fact]
    public void The_collider_catches_a_ray_at_the_road_top_along_the_bend()
    {
        using var track = new TrackFixture();
        track.Builder.BuildMesh();
        // The object has to be live and the host stepped once before the ray is cast, so that the
        // physics knows the collider.
        track.Activate();
        track.Host.Step();

        // Between two samples: a ray exactly through an edge that two triangles share misses both of them
        // in the physics' ray test, so the centre line at a sample is not a fair probe.
        var probe = track.Path.EvaluatePosition(2.6f);
        bool hit = track.Host.Scene.Physics.Raycast(probe + new Vector3(0, 5, 0), -Vector3.UnitY, out var result, 20f);

        Assert.True(hit, "a ray down onto the middle of the bend hits the road");
        Assert.Same(track.Builder.meshCollider, result.Collider);
        // The collider's top lies 0.125 above the path line, so the ray stops there and not on the
        // line itself.
        Assert.Equal(probe.Y + 0.125f, result.Point.Y, 3);
    }

    [Fact]
    public void The_procedural_child_is_made_once_as_the_first_child_at_the_builder_origin_on_the_layer()
    {
        using var track = new TrackFixture();
        // Another child is there before the first build, so the mesh child comes first only if it
        // is moved to the front rather than appended.
        var other = new GameObject("Decoration");
        other.Transform.SetParent(track.Root.Transform);
        PhysicsLayers.SetName(9, "Road");
        track.Builder.layerName = "Road";
        track.Root.Transform.Position = new Vector3(5, 0, 0);

        track.Builder.BuildMesh();
        var child = track.Builder.geometry!;
        // The second build must find the existing child; making another would raise the child
        // count to 3 and break references held to the first.
        track.Builder.BuildMesh();

        Assert.Same(child, track.Builder.geometry);
        Assert.Equal("Procedural", child.Name);
        Assert.Same(child.Transform, track.Root.Transform.GetChild(0));
        Assert.Equal(2, track.Root.Transform.ChildCount);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(9, child.Layer);
        // The builder keeps direct references to the child's components, and they must be the ones
        // really on it, since later builds write through them.
        Assert.Same(track.Builder.meshFilter, child.GetComponent<MeshFilter>());
        Assert.Same(track.Builder.meshRenderer, child.GetComponent<MeshRenderer>());
        Assert.Same(track.Builder.meshCollider, child.GetComponent<MeshCollider>());
        Assert.True(child.ActiveSelf);
    }

    /// <summary>
    /// The layer name is looked up during the build, and one that is not registered stops it with
    /// an exception instead of falling back to some other layer. The message quotes the name so
    /// that a typing mistake can be found.
    /// </summary>
    [Fact]
    public void A_collider_on_a_layer_without_a_name_is_refused_with_the_layer_named()
    {
        using var track = new TrackFixture();
        track.Builder.layerName = "Rood";

        var error = Assert.Throws<InvalidOperationException>(() => track.Builder.BuildMesh());

        Assert.Contains("\"Rood\"", error.Message);
    }

    [Fact]
    public void The_mesh_is_made_in_the_builder_local_space_so_it_moves_with_the_builder()
    {
        using var track = new TrackFixture();
        // Position and rotation are both changed, so vertices written in world space would miss
        // the local waypoint by far.
        track.Root.Transform.Position = new Vector3(100, 2, 0);
        track.Root.Transform.Rotation = MathUtil.Euler(0, 30, 0);

        track.Builder.BuildMesh();

        // Sample 8 is at 8 × 0.25 = 2 path units, exactly on waypoint 2.
        var centre = TrackFixture.RingCentres(track.Builder.meshGenerator_Geometry!.meshData.vertices, 4, 0, 17)[8];
        AssertNear(track.Path.GetWaypointLocalPosition(2), centre, "sample 8 sits on waypoint 2 in local space");
    }

    [Fact]
    public void A_custom_profile_of_two_points_is_swept_open_and_without_caps()
    {
        // Two points make an open line with a single edge, so the 16 spans give 16 × 2 = 32
        // triangles; a closed profile would also sweep the way back and give 64. Caps are asked
        // for but left out, as an open profile encloses no area to fill.
        using var track = new TrackFixture();
        track.Builder.sliceShape = MeshBuilder.SliceShape.Custom;
        track.Builder.shape = new Shape { points = { new Vector2(-2, 0), new Vector2(2, 0) } };
        track.Builder.caps = MeshGenerator.Caps.Sharp;

        track.Builder.BuildMesh();

        var data = track.Builder.meshGenerator_Geometry!.meshData;
        Assert.Equal(17 * 2, data.vertices.Count);
        Assert.Equal(16 * 2, data.submeshes[0].list.Count / 3);
    }

    [Fact]
    public void Saved_data_is_rebuilt_on_creation_without_a_warning_or_touching_the_path()
    {
        using var track = new TrackFixture();
        track.Builder.BuildMesh();
        var baked = track.Builder.meshFilter!.SharedMesh!;
        var bakedVertices = baked.Vertices;
        // With the path gone, the mesh cannot be swept again, so whatever appears after activation
        // must come from the saved data.
        track.Builder.path = null;
        using var log = Log.Capture();

        track.Activate();

        Assert.Equal(0, log.Count(MeshBuilder.RebuildFailedMessage));
        var rebuilt = track.Builder.meshFilter.SharedMesh!;
        // The rebuild makes a new mesh object with equal vertices instead of holding on to the
        // baked one.
        Assert.NotSame(baked, rebuilt);
        Assert.Equal("Generated", rebuilt.Name);
        Assert.Equal(bakedVertices, rebuilt.Vertices);
        // Geometry and collider have separate meshes, so changing one cannot alter the other.
        Assert.NotSame(track.Builder.meshGenerator_Geometry!.meshData.mesh, track.Builder.meshGenerator_Collider!.meshData.mesh);
        Assert.Same(track.Builder.meshGenerator_Collider.meshData.mesh, track.Builder.meshCollider!.SharedMesh);
    }

    /// <summary>
    /// Without a collider the saved data is not enough for a rebuild, so the builder warns and does
    /// a full build instead. That happens once for the activated object and once for its clone,
    /// hence two warnings, and the clone still ends up with a mesh.
    /// </summary>
    [Fact]
    public void A_builder_without_a_collider_warns_and_generates_on_every_creation()
    {
        using var track = new TrackFixture();
        track.Builder.generateCollider = false;
        track.Builder.BuildMesh();
        var template = track.Root;
        using var log = Log.Capture();

        track.Activate();
        var clone = track.Host.Scene.Instantiate(template);

        Assert.Equal(2, log.Count(MeshBuilder.RebuildFailedMessage));
        Assert.Equal(LogLevel.Warning, log.Entries.First(e => e.Message == MeshBuilder.RebuildFailedMessage).Level);
        Assert.NotNull(clone.GetComponent<MeshBuilder>()!.meshFilter!.SharedMesh);
    }

    [Fact]
    public void A_level_template_with_baked_data_rebuilds_in_every_instance_and_makes_its_own_child()
    {
        using var track = new TrackFixture();
        track.Builder.BuildMesh();
        var expected = track.Builder.meshFilter!.SharedMesh!.Vertices;
        // The template gets the saved data but no mesh child, so each instance has to create its
        // own.
        var template = GameObject.CreateTemplate("Level template");
        var path = template.AddComponent<SmoothPath>();
        path.waypoints = track.Path.waypoints;
        var builder = template.AddComponent<MeshBuilder>();
        builder.path = path;
        builder.material = track.Road;
        builder.sliceShape = MeshBuilder.SliceShape.Rectangular;
        builder.meshGenerator_Geometry = track.Builder.meshGenerator_Geometry;
        builder.meshGenerator_Collider = track.Builder.meshGenerator_Collider;
        using var log = Log.Capture();

        var first = track.Host.Scene.Instantiate(template).GetComponent<MeshBuilder>()!;
        var second = track.Host.Scene.Instantiate(template).GetComponent<MeshBuilder>()!;

        Assert.Equal(0, log.Count(MeshBuilder.RebuildFailedMessage));
        Assert.Equal(expected, first.meshFilter!.SharedMesh!.Vertices);
        // Both instances start from the same saved data but must not share the resulting mesh, or
        // a change in one level would show in the other.
        Assert.NotSame(first.meshFilter.SharedMesh, second.meshFilter!.SharedMesh);
        Assert.Equal("Procedural", first.geometry!.Name);
        Assert.Same(first.Transform, first.geometry.Transform.Parent);
        Assert.Equal(new Material?[] { track.Road }, first.meshRenderer!.SharedMaterials);
    }

    /// <summary>
    /// Mesh creation can be moved off the main flow: the copy is cloned and prepared on a worker,
    /// then adopted into the scene once the task has finished. The template has no path, so only
    /// its saved data can supply the meshes.
    /// </summary>
    [Fact]
    public async Task A_copy_prepared_on_a_worker_takes_the_meshes_made_there_and_they_match_an_instance_made_at_once()
    {
        using var track = new TrackFixture();
        track.Builder.BuildMesh();
        var template = GameObject.CreateTemplate("Level template");
        var builder = template.AddComponent<MeshBuilder>();
        builder.material = track.Road;
        builder.sliceShape = MeshBuilder.SliceShape.Rectangular;
        builder.meshGenerator_Geometry = track.Builder.meshGenerator_Geometry;
        builder.meshGenerator_Collider = track.Builder.meshGenerator_Collider;
        using var log = Log.Capture();

        // The meshes are handed out of the task so that they can later be compared by reference
        // with what the adopted object uses.
        var (copy, geometry, collider) = await Task.Run(() =>
        {
            var made = GameObject.CloneAsTemplate(template);
            GameObject.PrepareOnWorker(made);
            var generators = made.GetComponent<MeshBuilder>()!;
            return (made, generators.meshGenerator_Geometry!.meshData.mesh, generators.meshGenerator_Collider!.meshData.mesh);
        });
        Assert.NotNull(geometry);
        // The clone has a generator of its own, so preparing it writes nothing into the template's
        // generator, which the plain instance below still relies on.
        Assert.NotSame(builder.meshGenerator_Geometry, copy.GetComponent<MeshBuilder>()!.meshGenerator_Geometry);
        var adopted = track.Host.Scene.Adopt(copy).GetComponent<MeshBuilder>()!;
        var plain = track.Host.Scene.Instantiate(template).GetComponent<MeshBuilder>()!;

        Assert.Equal(0, log.Count(MeshBuilder.RebuildFailedMessage));
        // Equal content would not be enough here: adoption must take over the same mesh object,
        // otherwise the worker's effort would be repeated on adoption.
        Assert.True(ReferenceEquals(geometry, adopted.meshFilter!.SharedMesh), "the road shows the mesh made on the worker");
        Assert.True(ReferenceEquals(collider, adopted.meshCollider!.SharedMesh), "and collides with the one made there");
        // Road and collider meshes are each compared with those of an instance made the ordinary
        // way, by vertices, normals and the triangles of submesh 0.
        foreach (var (made, atOnce) in new[] { (adopted.meshFilter.SharedMesh!, plain.meshFilter!.SharedMesh!), (adopted.meshCollider.SharedMesh!, plain.meshCollider!.SharedMesh!) })
        {
            Assert.Equal(atOnce.Vertices, made.Vertices);
            Assert.Equal(atOnce.Normals, made.Normals);
            Assert.Equal(atOnce.GetTriangles(0), made.GetTriangles(0));
        }
    }

    [Fact]
    public void Toggling_visibility_flips_the_mesh_child()
    {
        using var track = new TrackFixture();
        track.Builder.BuildMesh();

        // The child is active after a build, so the first toggle hides it and the second shows it
        // again.
        track.Builder.ToggleVisibility();
        Assert.False(track.Builder.geometry!.ActiveSelf);
        track.Builder.ToggleVisibility();
        Assert.True(track.Builder.geometry.ActiveSelf);
    }

    /// <summary>
    /// A rebuild refills the existing mesh objects, so references held by the filter and collider
    /// stay valid. The count of 68 shows that the old vertices were cleared; appending would give
    /// 136.
    /// </summary>
    [Fact]
    public void Building_again_reuses_the_meshes_and_replaces_the_data()
    {
        using var track = new TrackFixture();
        track.Builder.BuildMesh();
        var mesh = track.Builder.meshFilter!.SharedMesh;
        var colliderMesh = track.Builder.meshCollider!.SharedMesh;

        track.Builder.BuildMesh();

        Assert.Same(mesh, track.Builder.meshFilter.SharedMesh);
        Assert.Same(colliderMesh, track.Builder.meshCollider.SharedMesh);
        Assert.Equal(17 * 4, mesh!.VertexCount);
    }

    /// <summary>
    /// Compares by straight-line distance rather than axis by axis, and names the failing sample,
    /// which a bare vector comparison inside a loop would not.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{what}: expected {expected}, got {actual}");
}
