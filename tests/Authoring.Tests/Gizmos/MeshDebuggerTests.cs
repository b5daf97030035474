/*
 * Checks that MeshDebugger steps through a mesh's vertices and marks the chosen one in world
 * space. The constructor builds a strip of ten vertices at x = 0 to 9 on a moved and scaled
 * holder, and points a debugger on another object at its filter. Stepping is checked through the
 * component's fields, drawing through a GizmoRecorder that collects the host's scene.
 */
using System.Numerics;
using CoinTower.Authoring.Gizmos;
using CoinTower.Engine.Gizmos;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Authoring.Tests.Gizmos;

public sealed class MeshDebuggerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MeshDebugger _debugger;
    private readonly MeshFilter _filter;

    public MeshDebuggerTests()
    {
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(0, 10, 0);
        // The scale and the raised position keep local and world coordinates apart, so a marker
        // drawn in mesh space would be caught.
        holder.Transform.LocalScale = new Vector3(2, 2, 2);
        _filter = holder.AddComponent<MeshFilter>();
        var mesh = new Mesh("Strip");
        mesh.SetVertices(Enumerable.Range(0, 10).Select(i => new Vector3(i, 0, 0)).ToArray());
        mesh.SetNormals(Enumerable.Repeat(Vector3.UnitY, 10).ToArray());
        _filter.SharedMesh = mesh;
        _debugger = new GameObject("Debugger").AddComponent<MeshDebugger>();
        _debugger.meshFilter = _filter;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The wrap has to cope with a negative step and with an index already out of range: 0 - 1
    /// gives 9, and 23 - 1 = 22 wraps to 2.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 9)]
    [InlineData(9, +1, 0)]
    [InlineData(4, +1, 5)]
    [InlineData(23, -1, 2)]
    public void Stepping_wraps_round_the_vertices(int from, int step, int expected)
    {
        _debugger.vertexIndex = from;

        if (step > 0) _debugger.Next();
        else _debugger.Previous();

        Assert.Equal(expected, _debugger.vertexIndex);
        Assert.Equal(10, _debugger.vertices.Count);
        Assert.Same(_filter.SharedMesh, _debugger.mesh);
    }

    [Fact]
    public void The_marker_sits_on_the_vertex_in_world_space_with_the_scaled_normal()
    {
        _debugger.vertexIndex = 3;
        var recorder = new GizmoRecorder();

        recorder.Collect(_host.Scene);

        Assert.Equal(3, recorder.Count);
        // Vertex 3 is (3, 0, 0) in the mesh; doubled by the scale and lifted by 10 it becomes (6,
        // 10, 0). The radius stays 0.05 despite the scale.
        Assert.Equal(new Vector3(6, 10, 0), recorder[0].Center);
        Assert.Equal(0.05f, recorder[0].Radius);
        Assert.Equal(new Vector4(0, 0, 1, 0.2f), recorder[0].Color.ToVector4());
        Assert.Equal(new Vector3(6, 10, 0), recorder[2].From);
        Assert.Equal(new Vector3(6, 10.2f, 0), recorder[2].To);
    }

    [Fact]
    public void Nothing_is_drawn_for_a_vertex_the_mesh_does_not_have()
    {
        // Ten is one past the last index. Stepping would wrap it, but drawing takes the field as
        // set and must skip it.
        _debugger.vertexIndex = 10;
        var recorder = new GizmoRecorder();

        recorder.Collect(_host.Scene);

        Assert.Equal(0, recorder.Count);
    }
}
