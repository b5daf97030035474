/*
 * Each View and Combined pair gets its own window, renderer and scene: Setup lights the scene,
 * adds a camera, then lets BuildRunner or BuildTrees fill it and aim the camera. Combining happens
 * once, while the scene is built, so only its effect on drawing is timed. The benchmark method
 * Frame also serves as Setup's warm-up, and Cleanup releases what Setup opened.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CoinTower.Desktop.Rendering;
using CoinTower.Engine;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Input;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Rendering.Meshes;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;
using CoinTower.Game.Character;
using Raylib_cs;
using Color = CoinTower.Engine.Color;
using Material = CoinTower.Engine.Rendering.Material;
using Mesh = CoinTower.Engine.Rendering.Mesh;
using Transform = CoinTower.Engine.Scenes.Transform;

namespace CoinTower.Bench;

/// <summary>
/// What combining meshes does to a drawn frame, in a real window (under <c>xvfb-run -a</c> on a machine
/// without a display, which measures Mesa's software rasteriser): the running character close up, drawn as
/// its rigid parts or as one skinned mesh (which is skinned on the CPU every frame), and a roadside of 60
/// trees drawn as separate trunks and crowns or merged by material into one mesh. The setup prints each
/// variant's draw calls.
/// </summary>
[MemoryDiagnoser]
public class CombineBenchmarks
{
    private Scene _scene = null!;
    private SceneRenderer _renderer = null!;
    private Action<int, int> _draw = null!;

    [Params("runner", "trees")]
    public string View { get; set; } = "runner";

    [Params(false, true)]
    public bool Combined { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Opening the window also resets the session's statics, so it comes before the scene and
        // its objects are created. The renderer follows it because raylib needs an open window for
        // its graphics resources.
        BenchWindow.Open(540, 960, "Coin Tower combine bench");
        _renderer = new SceneRenderer();
        // One delegate kept in a field spares each frame a new closure, which would count in the
        // measured allocations. It reads _scene when called, so it can be made before the scene is
        // assigned.
        _draw = (width, height) => _renderer.Render(_scene, width, height);
        _scene = new Scene();
        // The objects below are created without naming a scene, so the current one has to be set
        // first.
        Scene.Current = _scene;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(52f, -38f, 0f);
        sun.AddComponent<Light>();
        var camera = new GameObject("Camera");
        camera.AddComponent<Camera>().FarClipPlane = 200f;
        if (View == "runner") BuildRunner(camera.Transform);
        else BuildTrees(camera.Transform);
        // Thirty frames take the first-use work out of the measurement and leave the renderer's
        // counters filled for the line printed next.
        for (int i = 0; i < 30; i++) Frame();
        Console.WriteLine($"// {View}, combined {Combined}: {_renderer.Stats.Renderers} renderers, {_renderer.Stats.DrawCalls} draw calls, {_renderer.Stats.ShadowDraws} shadow draws");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The renderer unloads while the window is still open, because closing it destroys the
        // graphics context its resources belong to.
        _renderer.Unload();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public void Frame() => BenchWindow.Frame(_scene, _draw);

    private void BuildRunner(Transform camera)
    {
        var template = RunnerCharacter.CreateTemplate();
        // Combining the template before Instantiate means the runner is created from parts already
        // merged, and its animator drives the skinned mesh from the first frame.
        if (Combined) SkinnedPartsCombiner.Combine(template.GetComponent<HumanSkeleton>()!);
        var runner = _scene.Instantiate(template);
        runner.GetComponent<Animator>()!.SetFloat("speed", 1f);
        camera.Position = new Vector3(0f, 1.1f, -2.2f);
        camera.LookAt(new Vector3(0f, 0.7f, 0f));
    }

    private void BuildTrees(Transform camera)
    {
        var bark = new Material("Bark", new Color(0.45f, 0.3f, 0.15f));
        var leaves = new Material("Leaves", new Color(0.3f, 0.7f, 0.3f));
        var trunk = Primitives.Cylinder(0.2f, 2f, 10, "Trunk");
        var crown = Primitives.Sphere(1f, 12, 8, "Crown");
        var roadside = new GameObject("Roadside");
        for (int i = 0; i < 60; i++)
        {
            var tree = new GameObject("Tree");
            tree.Transform.SetParent(roadside.Transform, false);
            // Even trees stand at x = -4 and odd ones at x = 4, from z = 3 to 3 + 59 * 1.5 = 91.5,
            // well inside the camera's far plane of 200.
            tree.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -4f : 4f, 0f, 3f + i * 1.5f);
            Part(tree, trunk, bark, new Vector3(0f, 1f, 0f));
            Part(tree, crown, leaves, new Vector3(0f, 2.6f, 0f));
        }
        if (Combined)
        {
            var tool = new GameObject("Combiner").AddComponent<MeshCombiner>();
            tool.root = roadside.Transform;
            tool.FindMeshesInChildren();
            tool.Combine();
            tool.OptimizeMaterials();
            // The combiner sits outside the roadside, so its result stays active when the sources
            // are switched off. Left on, the 120 separate parts would be drawn along with the
            // merged mesh.
            roadside.SetActive(false);
        }
        camera.Position = new Vector3(0f, 3f, -6f);
        camera.LookAt(new Vector3(0f, 1.5f, 20f));
    }

    /// <summary>
    /// Parts share the mesh and material passed in, so 60 trees use two meshes and two materials,
    /// which is what lets them be merged by material.
    /// </summary>
    private static void Part(GameObject tree, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(mesh.Name);
        go.Transform.SetParent(tree.Transform, false);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
