/*
 * Checks MeshGenerator, which sweeps a circle, rectangle or free profile along sampled positions
 * and orientations and appends the surface to its meshData. Each sample yields a ring of vertices,
 * neighbouring rings are joined by two triangles per side, and caps may close the ends. Sweep
 * picks the Append overload for a Kind and runs it along a straight path; the tests then compare
 * counts, index order, facing and texture coordinates. A generator keeps its data between calls,
 * so most tests create their own and one reuses it on purpose.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Rendering.Meshes;
using Caps = CoinTower.Engine.Rendering.Meshes.MeshGenerator.Caps;

namespace CoinTower.Engine.Tests.Rendering.Meshes;

public sealed class MeshGeneratorTests
{
    public enum Kind { Circle8, Rectangle, Triangle }

    /// <summary>
    /// The points run from left over the top to the right, clockwise when looking along +Z. The
    /// winding of the side faces depends on that direction.
    /// </summary>
    private static readonly List<Vector2> TriangleProfile = new() { new(-1, 0), new(0, 1), new(1, 0) };

    /// <summary>Positions along +Z at the given distances, all facing +Z.</summary>
    private static (List<Vector3> Positions, List<Quaternion> Orientations) Straight(params float[] zs)
        => (zs.Select(z => new Vector3(0, 0, z)).ToList(), zs.Select(_ => Quaternion.Identity).ToList());

    private static MeshData Sweep(MeshGenerator generator, Kind kind, int slices, bool closeSliceLoop, Caps caps, bool uvs = false, int submesh = 0)
    {
        // The samples lie one unit apart, at z = 0, 1, 2 and so on, so n slices leave n - 1 gaps
        // to fill with side faces.
        var (positions, orientations) = Straight(Enumerable.Range(0, slices).Select(i => (float)i).ToArray());
        return kind switch
        {
            Kind.Circle8 => generator.Append(positions, orientations, 1f, 8, submesh, closeSliceLoop, caps, uvs),
            Kind.Rectangle => generator.Append(positions, orientations, new Vector2(1f, 0.5f), submesh, closeSliceLoop, caps, uvs),
            _ => generator.Append(positions, orientations, TriangleProfile, submesh, closeSliceLoop, caps, uvs),
        };
    }

    /// <summary>
    /// A circle ring has 9 vertices, since the first is repeated at the seam: 3 slices give 27
    /// vertices and 2 gaps * 8 sides * 2 = 32 triangles. A cap on n corners adds n - 2 triangles, 6
    /// for the circle, and a sharp one also copies the n corners. An open rectangle has 3 sides per
    /// gap instead of 4, hence 6 triangles and not 8.
    /// </summary>
    [Theory]
    [InlineData(Kind.Circle8, 3, false, Caps.None, 27, 32)]
    [InlineData(Kind.Circle8, 3, false, Caps.Smooth, 27, 32 + 6 + 6)]
    [InlineData(Kind.Circle8, 3, false, Caps.Sharp, 27 + 16, 32 + 6 + 6)]
    [InlineData(Kind.Circle8, 3, true, Caps.None, 27, 2 * 2 * 9)]
    [InlineData(Kind.Rectangle, 2, true, Caps.None, 8, 8)]
    [InlineData(Kind.Rectangle, 2, false, Caps.None, 8, 6)]
    [InlineData(Kind.Rectangle, 2, true, Caps.Sharp, 8 + 8, 8 + 2 + 2)]
    [InlineData(Kind.Triangle, 2, true, Caps.Sharp, 6 + 6, 6 + 1 + 1)]
    [InlineData(Kind.Triangle, 4, false, Caps.Smooth, 12, 2 * 3 * 2 + 1 + 1)]
    public void A_sweep_has_the_vertex_and_triangle_counts_of_its_shape_loop_and_caps(Kind kind, int slices, bool closeSliceLoop, Caps caps, int vertices, int triangles)
    {
        var data = Sweep(new MeshGenerator(null), kind, slices, closeSliceLoop, caps);

        Assert.Equal(vertices, data.vertices.Count);
        Assert.Equal(triangles, data.submeshes.Sum(s => s.list.Count) / 3);
    }

    [Fact]
    public void An_open_rectangle_sweep_lacks_only_its_left_face()
    {
        var data = Sweep(new MeshGenerator(null), Kind.Rectangle, 2, false, Caps.None);
        var mesh = data.GetMesh();

        // The vectors are rounded first because Distinct and Contains compare exactly, and small
        // float errors would make equal directions look different.
        var facing = FaceNormals(mesh).Select(n => Round(n)).Distinct().ToList();

        Assert.Contains(Vector3.UnitY, facing);
        Assert.Contains(Vector3.UnitX, facing);
        Assert.Contains(-Vector3.UnitY, facing);
        Assert.DoesNotContain(-Vector3.UnitX, facing);
    }

    [Theory]
    [InlineData(Kind.Circle8)]
    [InlineData(Kind.Rectangle)]
    [InlineData(Kind.Triangle)]
    public void Side_faces_point_away_from_the_sweep_axis(Kind kind)
    {
        // The circle is swept open because its repeated seam vertex already closes the ring; the
        // other two need the loop closed to get their last side.
        var data = Sweep(new MeshGenerator(null), kind, 3, kind != Kind.Circle8, Caps.None);
        var mesh = data.GetMesh();
        var tris = mesh.GetTriangles(0);
        var v = mesh.VertexData;
        // For the circle this is 8 and not 9: counting the seam vertex twice would pull the
        // average away from the centre.
        int ring = kind switch { Kind.Circle8 => 8, Kind.Rectangle => 4, _ => 3 };
        var axis = Vector3.Zero;
        for (int i = 0; i < ring; i++) axis += v[i] / ring;

        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = v[tris[t]];
            var cross = Vector3.Cross(v[tris[t + 1]] - a, v[tris[t + 2]] - a);
            // A triangle without area has no direction to test.
            if (cross.LengthSquared() < 1e-10f) continue;
            var centre = (a + v[tris[t + 1]] + v[tris[t + 2]]) / 3f;
            // The sweep runs along z, so only x and y say which way is outward.
            var outward = new Vector3(centre.X - axis.X, centre.Y - axis.Y, 0f);
            Assert.True(Vector3.Dot(cross, outward) > 0f, $"triangle {t / 3} of the {kind} faces inward");
        }
    }

    [Theory]
    [InlineData(Caps.Smooth)]
    [InlineData(Caps.Sharp)]
    public void The_end_cap_faces_along_the_travel_and_the_start_cap_against_it(Caps caps)
    {
        var data = Sweep(new MeshGenerator(null), Kind.Rectangle, 3, true, caps);
        var mesh = data.GetMesh();

        // Side faces come first in the list: 2 gaps * 4 sides * 2 triangles = 16 are skipped. The
        // four left are the end cap's two and then the start cap's two.
        var capNormals = FaceNormals(mesh).Skip(2 * 2 * 4).Select(Round).ToList();

        Assert.Equal(new[] { Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ }, capNormals);
    }

    [Fact]
    public void Sharp_caps_copy_the_end_ring_then_the_start_ring_after_every_ring_vertex()
    {
        var data = Sweep(new MeshGenerator(null), Kind.Rectangle, 3, true, Caps.Sharp, uvs: true);

        // Three rings of 4 fill vertices 0 to 11. The end cap's copies are 12 to 15, taken from
        // ring 8 to 11, and the start cap's are 16 to 19, taken from 0 to 3. Separate copies let
        // the caps have normals of their own.
        Assert.Equal(data.vertices.Skip(8).Take(4), data.vertices.Skip(12).Take(4));
        Assert.Equal(data.vertices.Take(4), data.vertices.Skip(16).Take(4));
        // Cap copies need texture entries too, even if only zeros, so that the two lists stay the
        // same length.
        Assert.Equal(data.vertices.Count, data.uvs.Count);
        Assert.All(data.uvs.Skip(12), uv => Assert.Equal(Vector2.Zero, uv));
    }

    [Fact]
    public void A_circle_end_cap_fans_from_ring_vertex_one_over_the_seam_and_the_start_cap_from_vertex_zero()
    {
        var data = Sweep(new MeshGenerator(null), Kind.Circle8, 2, false, Caps.Smooth);
        // One gap with 8 sides takes 2 * 8 triangles of 3 indices, so the caps start at index 48.
        // Each has 6 triangles, or 18 indices, which puts the start cap at offset 18. The two fans
        // list their outer corners in opposite order, so they face opposite ways.
        var caps = data.submeshes[0].list.Skip(2 * 8 * 3).ToArray();

        // The last ring holds vertices 9 .. 17: the end fan starts at 10 and reaches the seam vertex 17.
        Assert.Equal(new[] { 10, 12, 11 }, caps.Take(3));
        Assert.Equal(new[] { 10, 17, 16 }, caps.Skip(15).Take(3));
        Assert.Equal(new[] { 0, 1, 2 }, caps.Skip(18).Take(3));
        Assert.Equal(new[] { 0, 6, 7 }, caps.Skip(33).Take(3));
    }

    [Fact]
    public void Texture_v_follows_the_travelled_length_and_u_runs_round_the_ring()
    {
        var generator = new MeshGenerator(null);
        var (positions, orientations) = Straight(0f, 1f, 2f, 4f);

        var data = generator.Append(positions, orientations, 1f, 8, 0, false, Caps.None, true);

        Assert.Equal(36, data.uvs.Count);
        // The travelled lengths 0, 1, 2 and 4 are divided by the total of 4. Uneven spacing is
        // used because v by slice number would give 0, 1/3, 2/3, 1 instead.
        float[] v = { 0f, 0.25f, 0.5f, 1f };
        for (int s = 0; s < 4; s++)
            Assert.All(data.uvs.Skip(s * 9).Take(9), uv => Assert.Equal(v[s], uv.Y));
        Assert.Equal(0f, data.uvs[0].X);
        // Around the ring u is i / 8, so vertex 4 has 0.5. The seam vertex 8 has 1 where vertex 0
        // has 0, though both are at the same place.
        Assert.Equal(0.5f, data.uvs[4].X);
        Assert.Equal(1f, data.uvs[8].X);
    }

    [Fact]
    public void A_sweep_of_no_length_keeps_texture_v_at_zero()
    {
        var generator = new MeshGenerator(null);
        // Both samples are at one point, so the total length is zero and dividing by it would give
        // NaN.
        var (positions, orientations) = Straight(2f, 2f);

        var data = generator.Append(positions, orientations, new Vector2(1, 1), 0, true, Caps.None, true);

        Assert.All(data.uvs, uv => Assert.Equal(0f, uv.Y));
    }

    [Fact]
    public void Two_appends_go_to_their_own_submeshes_and_index_their_own_vertices()
    {
        var generator = new MeshGenerator(null);
        Sweep(generator, Kind.Rectangle, 2, true, Caps.None, submesh: 0);
        // The count is read before the second sweep, because both write into the same meshData. It
        // is 2 * 4 = 8 here, and the circle's vertices then take 8 to 25.
        int firstCount = generator.meshData.vertices.Count;

        var data = Sweep(generator, Kind.Circle8, 2, false, Caps.Smooth, submesh: 1);

        Assert.Equal(2, data.submeshes.Count);
        Assert.Equal(firstCount, generator.initialVertexCount);
        Assert.All(data.submeshes[0].list, i => Assert.InRange(i, 0, firstCount - 1));
        Assert.All(data.submeshes[1].list, i => Assert.InRange(i, firstCount, data.vertices.Count - 1));
        // The range alone would also accept indices shifted too far; finding the very first new
        // vertex shows that the offset is exact.
        Assert.Contains(firstCount, data.submeshes[1].list);
    }

    [Fact]
    public void Orientations_turn_each_slice_into_the_path_frame()
    {
        var generator = new MeshGenerator(null);
        var turn = MathUtil.Euler(0f, 90f, 0f);

        // A single sample is accepted and still gives its ring. The size holds half extents: the
        // local corner (-1, 0.5) turns to z = +1 and is then moved to x = 5.
        var data = generator.Append(new[] { new Vector3(5, 0, 0) }, new[] { turn }, new Vector2(1, 0.5f), 0, true, Caps.None, false);

        // Facing +X, the frame's right is −Z: the top-left corner is at +Z.
        SliceTests.AssertNear(new Vector3(5, 0.5f, 1), data.vertices[0], "top left");
        Assert.Equal(Vector3.UnitX, Round(generator.slices![0].normal));
    }

    [Fact]
    public void Mismatched_or_empty_sample_lists_are_refused()
    {
        var generator = new MeshGenerator(null);

        Assert.Throws<ArgumentException>(() => generator.Append(new[] { Vector3.Zero, Vector3.UnitZ }, new[] { Quaternion.Identity }, Vector2.One, 0, true, Caps.None, false));
        // The second call's lists match in length, so it is refused for being empty and not for a
        // mismatch.
        Assert.Throws<ArgumentException>(() => generator.Append(Array.Empty<Vector3>(), Array.Empty<Quaternion>(), Vector2.One, 0, true, Caps.None, false));
    }

    /// <summary>
    /// Normals come one per triangle of submesh 0 in list order, which lets callers skip the side
    /// faces by count. They follow from the winding alone and not from the normals stored in the
    /// mesh.
    /// </summary>
    private static IEnumerable<Vector3> FaceNormals(CoinTower.Engine.Rendering.Mesh mesh)
    {
        var tris = mesh.GetTriangles(0);
        var v = mesh.VertexData.ToArray();
        for (int t = 0; t < tris.Length; t += 3)
            yield return Vector3.Normalize(Vector3.Cross(v[tris[t + 1]] - v[tris[t]], v[tris[t + 2]] - v[tris[t]]));
    }

    /// <summary>
    /// Adding 0f turns a negative zero into a plain one: -0.0004 rounds to -0 and comes out as 0.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f, MathF.Round(v.Z, 3) + 0f);
}
