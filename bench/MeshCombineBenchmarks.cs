using System.Numerics;
using BenchmarkDotNet.Attributes;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;

namespace CoinTower.Bench;

/// <summary>
/// The engine's two ways of laying meshes end to end, on their own: 60 placed spheres (with normals and texture
/// coordinates, colours on every other one) combined into one mesh, and 12 skinned body parts on one
/// 20-bone skeleton merged into one submesh. Both are authoring steps, so what counts is that they stay
/// quick and allocate little more than the result.
/// </summary>
[MemoryDiagnoser]
public class MeshCombineBenchmarks
{
    private const int Bones = 20;
    private CombineInstance[] _placed = null!;
    private Mesh[] _parts = null!;
    private Mesh _target = null!;

    [GlobalSetup]
    public void Setup()
    {
        var plain = Primitives.Sphere(1f, 16, 10, "Plain");
        var tinted = Primitives.Sphere(1f, 16, 10, "Tinted");
        var colors = new Color[tinted.VertexCount];
        Array.Fill(colors, new Color(0.3f, 0.7f, 0.3f));
        tinted.SetColors(colors);
        _placed = new CombineInstance[60];
        for (int i = 0; i < _placed.Length; i++)
            _placed[i] = new CombineInstance(i % 2 == 0 ? plain : tinted, 0, Matrix4x4.CreateRotationY(i * 0.1f) * Matrix4x4.CreateTranslation(i % 2 == 0 ? -4f : 4f, 2.6f, 3f + i * 1.5f));

        _parts = new Mesh[12];
        for (int k = 0; k < _parts.Length; k++)
        {
            var part = Primitives.Capsule(0.1f, 0.4f, 12, 4, "Part " + k);
            var weights = new BoneWeight[part.VertexCount];
            for (int v = 0; v < weights.Length; v++)
                weights[v] = new BoneWeight { BoneIndex0 = (v + k) % Bones, Weight0 = 0.75f, BoneIndex1 = (v + k + 1) % Bones, Weight1 = 0.25f };
            part.SetBoneWeights(weights);
            _parts[k] = part;
        }
        _target = new Mesh("Combined");
    }

    [Benchmark]
    public void CombinePlacedSpheres() => _target.CombineMeshes(_placed, mergeSubMeshes: true, useMatrices: true);

    [Benchmark]
    public Mesh MergeSkinnedParts() => MeshCombine.MergeIntoOneSubmesh(_parts, Bones);
}
