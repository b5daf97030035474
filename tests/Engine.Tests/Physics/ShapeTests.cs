using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using static CoinTower.Engine.Tests.Physics.PhysicsFixture;

namespace CoinTower.Engine.Tests.Physics;

public class ShapeTests
{
    [Fact]
    public void A_box_falls_onto_a_static_mesh_track_and_a_ray_finds_the_tracks_surface()
    {
        using var host = new HeadlessHost();
        var track = new GameObject("Track");
        var collider = track.AddComponent<MeshCollider>();
        collider.SharedMesh = Primitives.Plane(6f, 6f);
        var box = Body("Box", new Vector3(1f, 2f, -1f), new Vector3(0.4f, 0.4f, 0.4f));

        host.RunFor(2f);

        Assert.InRange(box.Transform.Position.Y, 0.2f - 0.012f, 0.202f);
        Assert.True(host.Scene.Physics.Raycast(new Vector3(-1f, 5f, 0.5f), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
        Assert.InRange(collider.Bounds.Extents.X, 2.99f, 3.01f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1.5f, 1.5f)]
    [InlineData(1.5f, -1.5f)]
    [InlineData(-2f, -2f)]
    [InlineData(3f, 0.5f)]
    [InlineData(0.3f, 1.1f)]
    public void Regression_A_ray_through_an_edge_or_corner_that_triangles_of_a_mesh_share_hits_the_mesh(float x, float z)
    {
        // A plane of 4 x 4 cells: both diagonals of a cell, the cells' shared sides and corners, and its outer edge.
        using var host = new HeadlessHost();
        var collider = new GameObject("Ground").AddComponent<MeshCollider>();
        collider.SharedMesh = Grid(6f, 4);
        foreach (var direction in new[] { -Vector3.UnitY, Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f)) })
        {
            var origin = new Vector3(x, 0f, z) - direction * 5f;
            Assert.True(host.Scene.Physics.Raycast(origin, direction, out var hit), $"the ray from {origin} along {direction} went through the mesh");
            Assert.Same(collider, hit.Collider);
            Assert.Equal(5f, hit.Distance, 3);
            Assert.True(MathF.Abs(hit.Normal.Y) > 0.99f, $"normal {hit.Normal}");
        }
    }

    /// <summary>A flat square of <paramref name="cells"/> x <paramref name="cells"/> cells, each two triangles, facing up.</summary>
    private static Mesh Grid(float size, int cells)
    {
        var vertices = new List<Vector3>();
        for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
                vertices.Add(new Vector3(-size * 0.5f + size * j / cells, 0f, -size * 0.5f + size * i / cells));
        var triangles = new List<int>();
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                int a = i * (cells + 1) + j, b = a + 1, c = a + cells + 1, d = c + 1;
                // Alternate the diagonal, so cells split both ways.
                if ((i + j) % 2 == 0) triangles.AddRange([a, c, d, a, d, b]);
                else triangles.AddRange([a, c, b, b, c, d]);
            }
        var mesh = new Mesh("Grid");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }

    [Fact]
    public void A_mesh_collider_follows_its_mesh_when_the_mesh_changes()
    {
        using var host = new HeadlessHost();
        var mesh = Primitives.Box(1f);
        var go = new GameObject("Crate");
        go.AddComponent<MeshCollider>().SharedMesh = mesh;
        var results = new Collider[2];
        host.Step();
        // A mesh collider that is not convex is its surface: probe where the end face will be.
        Assert.Equal(0, host.Scene.Physics.OverlapSphere(new Vector3(2f, 0f, 0f), 0.1f, results));

        var grown = Primitives.Box(new Vector3(4f, 1f, 1f));
        mesh.CopyFrom(grown);
        host.RunFor(0.1f);

        Assert.Equal(1, host.Scene.Physics.OverlapSphere(new Vector3(2f, 0f, 0f), 0.1f, results));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_capsule_lies_along_its_direction_axis_and_its_bounds_say_so(int direction)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Capsule");
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 2f;
        capsule.Direction = direction;
        var axis = direction switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        var across = direction == 1 ? Vector3.UnitX : Vector3.UnitY;
        var results = new Collider[2];

        Assert.Equal(1, host.Scene.Physics.OverlapSphere(axis * 0.95f, 0.02f, results));
        Assert.Equal(0, host.Scene.Physics.OverlapSphere(across * 0.35f, 0.02f, results));
        var extents = capsule.Bounds.Extents;
        Assert.Equal(1f, Vector3.Dot(extents, axis), 3);
        Assert.Equal(0.25f, Vector3.Dot(extents, across), 3);
    }

    [Theory]
    [InlineData("box size")]
    [InlineData("box centre")]
    [InlineData("sphere radius")]
    [InlineData("sphere centre")]
    [InlineData("capsule height")]
    [InlineData("capsule radius")]
    [InlineData("capsule direction")]
    [InlineData("capsule centre")]
    public void A_live_collider_is_found_where_its_changed_measure_puts_it(string change)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Shape");
        var probe = new Vector3(1.5f, 0f, 0f);
        var results = new Collider[2];
        Action grow;
        switch (change.Split(' ')[0])
        {
            case "box":
                var box = go.AddComponent<BoxCollider>();
                grow = change == "box size" ? () => box.Size = new Vector3(4f, 1f, 1f) : () => box.Center = probe;
                break;
            case "sphere":
                var sphere = go.AddComponent<SphereCollider>();
                grow = change == "sphere radius" ? () => sphere.Radius = 2f : () => sphere.Center = probe;
                break;
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                // Along Y and long, or along X and short: either way clear of the probe.
                bool turns = change == "capsule direction";
                capsule.Direction = turns ? 1 : 0;
                capsule.Height = turns ? 4f : 1f;
                grow = change switch
                {
                    "capsule height" => () => capsule.Height = 4f,
                    "capsule radius" => () => capsule.Radius = 2f,
                    "capsule direction" => () => capsule.Direction = 0,
                    _ => () => capsule.Center = probe,
                };
                break;
        }
        host.Step();
        Assert.Equal(0, host.Scene.Physics.OverlapSphere(probe, 0.05f, results));

        grow();
        host.Step();

        Assert.Equal(1, host.Scene.Physics.OverlapSphere(probe, 0.05f, results));
    }

    [Fact]
    public void Collider_sizes_follow_the_objects_world_scale()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        var sphere = child.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.Center = new Vector3(1f, 0f, 0f);
        var results = new Collider[2];

        // Centre at 2 along X, radius 1.
        Assert.Equal(1, host.Scene.Physics.OverlapSphere(new Vector3(2.9f, 0f, 0f), 0.01f, results));
        Assert.Equal(0, host.Scene.Physics.OverlapSphere(new Vector3(0.9f, 0f, 0f), 0.01f, results));

        parent.Transform.LocalScale = Vector3.One;
        host.RunFor(0.05f);
        Assert.Equal(0, host.Scene.Physics.OverlapSphere(new Vector3(2.9f, 0f, 0f), 0.01f, results));
        Assert.Equal(1, host.Scene.Physics.OverlapSphere(new Vector3(1.4f, 0f, 0f), 0.01f, results));
    }

    [Fact]
    public void A_static_collider_scaled_by_code_and_queried_before_the_step_takes_its_new_size_at_the_step()
    {
        using var host = new HeadlessHost();
        var box = StaticBox("Box", Vector3.Zero, Vector3.One);
        var results = new Collider[2];
        var probe = new Vector3(1.5f, 0f, 0f);
        Assert.Equal(0, host.Scene.Physics.OverlapSphere(probe, 0.1f, results));

        box.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        // A query before the step still sees the old size (the rebuild waits for the step), and must not lose the change.
        Assert.Equal(0, host.Scene.Physics.OverlapSphere(probe, 0.1f, results));
        host.RunFor(0.05f);

        Assert.True(host.Scene.Physics.OverlapSphere(probe, 0.1f, results) == 1, "the box scaled to 4 m wide was not rebuilt at its size by the step");
    }

    [Fact]
    public void A_rigid_body_takes_the_colliders_of_its_children_and_leaves_them_static_when_disabled()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Cart");
        var wheel = new GameObject("Wheel");
        wheel.Transform.SetParent(root.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var collider = wheel.AddComponent<SphereCollider>();
        Assert.Null(collider.AttachedRigidbody);

        var body = root.AddComponent<Rigidbody>();
        Assert.Same(body, collider.AttachedRigidbody);
        host.RunFor(0.3f);
        Assert.True(root.Transform.Position.Y < -0.2f, "the cart falls with its wheel");
        // The body's centre of mass is the wheel's centre.
        Assert.True(Vector3.Distance(wheel.Transform.Position, body.WorldCenterOfMass) < 1e-3f);

        body.Enabled = false;
        Assert.Null(collider.AttachedRigidbody);
        float y = root.Transform.Position.Y;
        host.RunFor(0.3f);
        Assert.Equal(y, root.Transform.Position.Y);
    }

    [Fact]
    public void A_push_off_the_centre_of_mass_also_turns_the_body()
    {
        using var host = new HeadlessHost();
        var body = Body("Plank", Vector3.Zero, new Vector3(2f, 0.2f, 0.2f));
        body.UseGravity = false;
        host.Step();

        body.AddForceAtPosition(new Vector3(0f, 1f, 0f), new Vector3(1f, 0f, 0f), ForceMode.Impulse);

        Assert.True(body.Velocity.Y > 0f);
        // Pushing up at +X turns the plank about +Z (right-hand rule on the numbers).
        Assert.True(body.AngularVelocity.Z > 1f, $"angular velocity {body.AngularVelocity}");
        Assert.Equal(0f, body.AngularVelocity.X, 3);
    }
}
