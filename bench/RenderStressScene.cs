/*
 * Builds a fixed, heavy test scene in code. Build makes the new scene current before it creates
 * the first object, then adds camera, sun, coins, track objects and a particle emitter; the layout
 * uses no random values, so it is the same on each call. Add places the coins and track objects,
 * handing the same mesh and material to all copies of a kind. A running count steers the track
 * objects to 100, with the stairs at the end filling what the earlier groups left.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Bench;

/// <summary>
/// The heaviest view the game should show: 300 coins (a 60-coin column and 240 pick-ups lying along the
/// first 60 m of track, all in view) and 100 track objects (track segments, rails, gate posts and panels,
/// obstacles, stair steps), under the sun with shadows, with one particle burst.
/// </summary>
internal static class RenderStressScene
{
    public static Scene Build()
    {
        var scene = new Scene();
        Scene.Current = scene;

        var camera = new GameObject("Camera");
        // The position comes first because LookAt turns the camera from where it stands. The far
        // plane of 200 reaches past the last segment's centre at z = 185, which is 192 ahead of
        // the camera's z of -7.
        camera.Transform.Position = new Vector3(0f, 6f, -7f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 8f));
        camera.AddComponent<Camera>().FarClipPlane = 200f;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(52f, -38f, 0f);
        sun.AddComponent<Light>();

        var coin = Primitives.Cylinder(0.45f, 0.14f, 12, "Coin");
        var gold = new Material("Coin", new Color(1f, 0.76f, 0.18f));
        for (int i = 0; i < 60; i++) Add(coin, gold, new Vector3(0f, 0.07f + i * 0.15f, 1.5f), Quaternion.Identity);
        for (int i = 0; i < 240; i++)
        {
            // Four coins make a row, one metre apart: i = 5 gives row 1, lane 1, so x = -0.5 and z
            // = 5. The last, i = 239, stands at x = 1.5, z = 63.
            int row = i / 4, lane = i % 4;
            Add(coin, gold, new Vector3(-1.5f + lane, 0.5f, 4f + row), MathUtil.Euler(0f, 0f, 90f));
        }

        int objects = 0;
        var segment = Primitives.Box(new Vector3(5f, 0.4f, 10f));
        var track = new Material("Track", new Color(0.95f, 0.94f, 0.9f));
        for (int i = 0; i < 20; i++, objects++) Add(segment, track, new Vector3(0f, -0.2f, -5f + i * 10f), Quaternion.Identity);
        var rail = Primitives.Box(new Vector3(0.3f, 0.35f, 200f));
        var pink = new Material("Rail", new Color(1f, 0.55f, 0.62f));
        Add(rail, pink, new Vector3(-2.65f, 0f, 95f), Quaternion.Identity);
        Add(rail, pink, new Vector3(2.65f, 0f, 95f), Quaternion.Identity);
        objects += 2;
        var post = Primitives.Box(new Vector3(0.18f, 2.2f, 0.18f));
        var panel = Primitives.Box(new Vector3(2.3f, 1.8f, 0.06f));
        var white = new Material("Post", Color.White);
        var glass = new Material("Gate", new Color(0.3f, 0.85f, 0.5f, 0.45f)) { Transparent = true };
        for (int g = 0; g < 10; g++)
        {
            float z = 12f + g * 12f;
            foreach (float x in new[] { -2.45f, 0f, 2.45f }) Add(post, white, new Vector3(x, 1.1f, z), Quaternion.Identity);
            Add(panel, glass, new Vector3(-1.22f, 1.1f, z), Quaternion.Identity);
            Add(panel, glass, new Vector3(1.22f, 1.1f, z), Quaternion.Identity);
            objects += 5;
        }
        var block = Primitives.Box(new Vector3(1.4f, 0.9f, 0.8f));
        var purple = new Material("Obstacle", new Color(0.62f, 0.42f, 0.92f));
        for (int i = 0; i < 8; i++, objects++) Add(block, purple, new Vector3(i % 2 == 0 ? -1.6f : 1.6f, 0.45f, 18f + i * 9f), Quaternion.Identity);
        var step = Primitives.Box(new Vector3(5f, 0.5f, 1.5f));
        var stair = new Material("Stair", new Color(0.4f, 0.7f, 1f));
        // The count is 80 here (20 segments, 2 rails, 50 gate parts, 8 obstacles), so 20 steps
        // follow. An object added and counted above takes one step away and the total stays 100.
        for (int i = 0; objects < 100; i++, objects++) Add(step, stair, new Vector3(0f, 0.25f + i * 0.5f, 130f + i * 1.5f), Quaternion.Identity);

        var sparkle = new GameObject("Sparkles");
        // Just above the column's top coin, whose centre is at 0.07 + 59 * 0.15 = 8.92, and at the
        // same z.
        sparkle.Transform.Position = new Vector3(0f, 9.5f, 1.5f);
        var burst = sparkle.AddComponent<ParticleSystem>();
        burst.BurstCount = 40;
        burst.Looping = true;
        burst.RateOverTime = 30f;
        return scene;
    }

    private static void Add(Mesh mesh, Material material, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(mesh.Name);
        go.Transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
