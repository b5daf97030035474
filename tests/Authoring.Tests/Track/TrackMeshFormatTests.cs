using System.Numerics;
using System.Text.Json;
using CoinTower.Authoring.Track;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Rendering.Meshes;
using CoinTower.Engine.Scenes;

namespace CoinTower.Authoring.Tests.Track;

public sealed class TrackMeshFormatTests
{
    private static SavedTrackMesh Baked(TrackMeshSettings? settings = null)
    {
        using var track = new TrackFixture();
        return TrackBaker.Bake(track.Path, settings ?? new TrackMeshSettings());
    }

    [Fact]
    public void A_baked_road_reads_back_bit_for_bit_with_its_settings()
    {
        var settings = new TrackMeshSettings
        {
            SliceShape = MeshBuilder.SliceShape.Circular,
            Radius = 0.7f,
            SlicePoints = 12,
            Caps = MeshGenerator.Caps.Smooth,
            Offsets = new[] { new[] { -1.5f, 0f, 0f }, new[] { 1.5f, 0.1f, 0f } },
            SeparateSubmeshes = true,
        };
        var saved = Baked(settings);

        var read = TrackMeshFormat.Read(TrackMeshFormat.ToJson(saved));

        Assert.True(read.IsBaked);
        Assert.Equal(saved.Geometry.Vertices, read.Geometry.Vertices);
        Assert.Equal(saved.Geometry.Uvs, read.Geometry.Uvs);
        Assert.Equal(2, read.Geometry.Submeshes.Length);
        Assert.Equal(saved.Geometry.Submeshes[1], read.Geometry.Submeshes[1]);
        Assert.Equal(saved.Collider.Vertices, read.Collider.Vertices);
        Assert.Equal(MeshBuilder.SliceShape.Circular, read.Builder.SliceShape);
        Assert.Equal(12, read.Builder.SlicePoints);
        Assert.Equal(MeshGenerator.Caps.Smooth, read.Builder.Caps);
        Assert.Equal(new[] { 1.5f, 0.1f, 0f }, read.Builder.Offsets[1]);
        Assert.Null(read.Builder.Size);
    }

    [Fact]
    public void The_writer_keeps_each_number_list_on_one_line()
    {
        var text = TrackMeshFormat.ToJson(Baked(), indent: "  ");

        Assert.True(text.Split('\n').Length < 20, $"a baked road is a handful of lines, not {text.Split('\n').Length}");
        Assert.EndsWith("\n  }", text);
        Assert.DoesNotContain("-0,", text);
    }

    [Fact]
    public void The_saved_form_also_round_trips_through_the_json_serializer()
    {
        var saved = Baked();

        var copy = JsonSerializer.Deserialize<SavedTrackMesh>(JsonSerializer.Serialize(saved))!;

        Assert.Equal(saved.Geometry.Vertices, copy.Geometry.Vertices);
        Assert.Equal(saved.Collider.Submeshes[0], copy.Collider.Submeshes[0]);
        Assert.Equal(saved.Builder.Caps, copy.Builder.Caps);
        TrackMeshFormat.Read(JsonSerializer.Serialize(saved));
    }

    [Fact]
    public void An_empty_object_is_the_default_road_unbaked()
    {
        var read = TrackMeshFormat.Read("{}");

        Assert.False(read.IsBaked);
        Assert.Equal(MeshBuilder.SliceShape.Rectangular, read.Builder.SliceShape);
        Assert.True(read.Builder.GenerateCollider);
        Assert.Equal(new Vector2(2f, 0.125f), read.Builder.SizeFor(4f));
    }

    [Theory]
    [InlineData("[]", "trackMesh", "expected an object")]
    [InlineData("{\"verison\": 1}", "trackMesh.verison", "unknown field")]
    [InlineData("{\"version\": 2}", "trackMesh.version", "version 2")]
    [InlineData("{\"builder\": {\"sliceShape\": \"Square\"}}", "trackMesh.builder.sliceShape", "expected one of Circular, Rectangular, Custom")]
    [InlineData("{\"builder\": {\"sliceShape\": \"1\"}}", "trackMesh.builder.sliceShape", "expected one of")]
    [InlineData("{\"builder\": {\"radius\": 0}}", "trackMesh.builder.radius", "greater than 0")]
    [InlineData("{\"builder\": {\"size\": [1]}}", "trackMesh.builder.size", "list of 2 numbers")]
    [InlineData("{\"builder\": {\"offsets\": [[0, 0, 0], [1, \"a\", 0]]}}", "trackMesh.builder.offsets[1][1]", "expected a number")]
    [InlineData("{\"builder\": {\"sliceShape\": \"Custom\"}}", "trackMesh.builder.shape", "is missing")]
    [InlineData("{\"builder\": {\"layerName\": \"\"}}", "trackMesh.builder.layerName", "physics layer")]
    [InlineData("{\"geometry\": {\"vertices\": [0, 0, 0, 1]}}", "trackMesh.geometry.vertices", "three per vertex")]
    [InlineData("{\"geometry\": {\"vertices\": [0, 0, 1e30]}}", "trackMesh.geometry.vertices[2]", "out of range")]
    [InlineData("{\"geometry\": {\"vertices\": [0, 0, 0], \"uvs\": [0, 0, 1, 1]}}", "trackMesh.geometry.uvs", "two per vertex or none")]
    [InlineData("{\"collider\": {\"vertices\": [0,0,0, 1,0,0, 0,1,0], \"submeshes\": [[0, 1, 2], [0, 1, 3]]}}", "trackMesh.collider.submeshes[1][2]", "vertex 3 does not exist")]
    [InlineData("{\"collider\": {\"vertices\": [0,0,0, 1,0,0, 0,1,0], \"submeshes\": [[0, 1]]}}", "trackMesh.collider.submeshes[0]", "three per triangle")]
    public void A_fault_is_reported_with_its_place_and_reason(string json, string place, string reason)
    {
        var error = Assert.Throws<TrackMeshFormatException>(() => TrackMeshFormat.Read(json));

        Assert.Equal(place, error.Place);
        Assert.Contains(reason, error.Reason);
    }

    [Fact]
    public void Applying_saved_data_makes_a_builder_rebuild_the_baked_road_without_the_path()
    {
        var saved = TrackMeshFormat.Read(TrackMeshFormat.ToJson(Baked()));
        using var host = new CoinTower.Engine.Hosting.HeadlessHost();
        var level = new GameObject("Level");
        level.SetActive(false);
        var builder = level.AddComponent<MeshBuilder>();
        saved.ApplyTo(builder, 4f);
        using var log = Log.Capture();

        level.SetActive(true);

        Assert.Equal(0, log.Count(MeshBuilder.RebuildFailedMessage));
        var mesh = builder.meshFilter!.SharedMesh!;
        Assert.Equal(saved.Geometry.VertexCount, mesh.VertexCount);
        Assert.Equal(saved.Geometry.Vertices[^1], mesh.VertexData[^1].Z);
        Assert.Equal(saved.Collider.VertexCount, builder.meshCollider!.SharedMesh!.VertexCount);
        Assert.Equal(new Vector2(2f, 0.125f), builder.size);
    }
}
