/*
 * Builds a fixed showcase scene in code, with positions worked out so that the pieces meet: track
 * tiles on the grass, coins stacked from the track's surface, a rider on the stack. CreateScene
 * makes the scene current, then the camera, light and materials, then the objects from front to
 * back, mostly through Solid, which wires a mesh and a material to a new object. The gate panels'
 * positions are also handed to DemoHud. The sparkles come last and are driven by BurstRepeater.
 * Nothing is random, so each call lays out the same scene.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Desktop.Demo;

/// <summary>
/// A stand-in scene until the game's own scene exists: a striped track over grass under the sun, a red box
/// on the right of the track, a column of gold coins with a rider, spinning pick-ups, a see-through gate
/// with "+5" and "x2" signs, obstacles, low-poly trees, a burst of sparkles from the column every second or
/// so, and a screen overlay with a progress bar, a title and a button.
/// </summary>
internal sealed class DemoBootstrap : IGameBootstrap
{
    /// <summary>Where the red box stands: right of the track's centre, a little ahead of the column.</summary>
    public static readonly Vector3 BoxPosition = new(1.4f, 0.5f, 5f);

    /// <summary>The screen overlay of the last scene made.</summary>
    public DemoHud? Hud { get; private set; }

    public Scene CreateScene(GameOptions options)
    {
        // The objects below are constructed without being handed a scene, so this one has to be
        // current before the first of them is made.
        var scene = new Scene();
        Scene.Current = scene;

        var camera = new GameObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 5.4f, -6.5f);
        camera.Transform.LookAt(new Vector3(0f, 0.8f, 7f));
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 58f;
        view.FarClipPlane = 220f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(52f, -38f, 0f);
        sun.AddComponent<Light>();

        var grass = Lit("Grass", new Color(0.50f, 0.82f, 0.42f));
        var trackLight = Lit("Track", new Color(0.98f, 0.96f, 0.92f));
        var trackTint = Lit("Track Stripe", new Color(0.80f, 0.86f, 1.0f));
        var rail = Lit("Rail", new Color(1.0f, 0.55f, 0.62f));
        var red = Lit("Box", new Color(0.93f, 0.22f, 0.18f));
        var gold = Lit("Coin", new Color(1.0f, 0.76f, 0.18f));
        gold.EmissionColor = new Color(0.10f, 0.06f, 0.0f);
        var rider = Lit("Rider", new Color(0.25f, 0.52f, 0.98f));
        var skin = Lit("Skin", new Color(1.0f, 0.84f, 0.70f));
        var wall = Lit("Obstacle", new Color(0.62f, 0.42f, 0.92f));
        var trunk = Lit("Trunk", new Color(0.60f, 0.42f, 0.30f));
        var leaves = Lit("Leaves", new Color(0.30f, 0.70f, 0.38f));
        var post = Lit("Gate Post", new Color(0.98f, 0.98f, 1.0f));
        var goodGate = new Material("Gate Good", new Color(0.25f, 0.85f, 0.45f, 0.45f)) { Transparent = true, DoubleSided = true };
        var badGate = new Material("Gate Bad", new Color(1.0f, 0.35f, 0.35f, 0.45f)) { Transparent = true, DoubleSided = true };

        Solid("Ground", Primitives.Plane(400f, 500f), grass, new Vector3(0f, -0.4f, 150f)).CastShadows = false;

        // The 16 tiles share one mesh and have their centres at z = -5, 5, … 145, covering -10 to
        // 150 without gaps. Being 0.4 thick and centred at -0.2, they have their top at height 0
        // and their underside on the grass at -0.4.
        var stripe = Primitives.Box(new Vector3(5f, 0.4f, 10f));
        for (int i = 0; i < 16; i++)
            Solid($"Track {i}", stripe, i % 2 == 0 ? trackLight : trackTint, new Vector3(0f, -0.2f, -10f + i * 10f + 5f)).CastShadows = false;
        // At 160 long and centred on z = 70, each rail spans the same -10 to 150 as the tiles. Its
        // inner face lies at 2.65 - 0.15 = 2.5, the track's edge, so a change to the track's size
        // must be carried over here.
        var railMesh = Primitives.Box(new Vector3(0.3f, 0.35f, 160f));
        Solid("Rail Left", railMesh, rail, new Vector3(-2.65f, -0.05f, 70f));
        Solid("Rail Right", railMesh, rail, new Vector3(2.65f, -0.05f, 70f));

        Solid("Red Box", Primitives.Box(1f), red, BoxPosition).GameObject.AddComponent<Spinner>().speed = 25f;

        var coin = Primitives.Cylinder(0.45f, 0.14f, 12, "Coin");
        // Coins are 0.14 thick and 0.15 apart, which leaves a thin gap between them; the first is
        // centred at 0.07 and so rests on the track. The sine shifts each sideways by at most
        // 0.04.
        for (int i = 0; i < 9; i++)
        {
            float wobble = MathF.Sin(i * 0.7f) * 0.04f;
            Solid($"Coin {i}", coin, gold, new Vector3(wobble, 0.07f + i * 0.15f, 1.5f));
        }
        // Height of the stack, 0.07 + 9 × 0.15 = 1.42, on which the rider and the sparkles are
        // placed. The 9 repeats the coin loop's count, so both must change together.
        float top = 0.07f + 9 * 0.15f;
        Solid("Rider Body", Primitives.Capsule(0.3f, 1.1f, 12, 3), rider, new Vector3(0f, top + 0.55f, 1.5f));
        Solid("Rider Head", Primitives.Sphere(0.26f, 12, 8), skin, new Vector3(0f, top + 1.32f, 1.5f));

        for (int row = 0; row < 4; row++)
        {
            // The step of 2 visits only -1 and 1, putting a pair of coins at x = -1.1 and 1.1 in
            // each row.
            for (int lane = -1; lane <= 1; lane += 2)
            {
                var pickup = Solid($"Pickup {row}", coin, gold, new Vector3(lane * 1.1f, 0.55f, 9f + row * 1.6f));
                // The 90 degree turn stands the flat coin on its edge, and the 30 degrees per row
                // start the rows at different angles so they do not spin in step.
                pickup.Transform.Rotation = MathUtil.Euler(0f, row * 30f, 90f);
                pickup.GameObject.AddComponent<Spinner>().speed = 120f;
            }
        }

        var postMesh = Primitives.Box(new Vector3(0.18f, 2.2f, 0.18f));
        var panel = Primitives.Box(new Vector3(2.3f, 1.8f, 0.06f));
        foreach (float x in new[] { -2.45f, 0f, 2.45f }) Solid("Gate Post", postMesh, post, new Vector3(x, 1.1f, 18f));
        // Each 2.3 wide panel reaches from 0.07 to 2.37 on its side, filling the space between the
        // middle and outer posts. The positions are kept in variables because the overlay is built
        // from the same two points.
        var goodPanel = new Vector3(-1.22f, 1.1f, 18f);
        var badPanel = new Vector3(1.22f, 1.1f, 18f);
        Solid("Gate Good", panel, goodGate, goodPanel).CastShadows = false;
        Solid("Gate Bad", panel, badGate, badPanel).CastShadows = false;
        Hud = DemoHud.Build(goodPanel, badPanel);

        var block = Primitives.Box(new Vector3(1.4f, 0.9f, 0.8f));
        Solid("Obstacle", block, wall, new Vector3(-1.6f, 0.45f, 27f));
        Solid("Obstacle", block, wall, new Vector3(1.6f, 0.45f, 33f));
        Solid("Obstacle", Primitives.Box(new Vector3(5f, 0.5f, 0.8f)), wall, new Vector3(0f, 0.25f, 42f));

        var trunkMesh = Primitives.Cylinder(0.18f, 1.2f, 8, "Trunk");
        var crown = Primitives.Sphere(1f, 10, 6, "Crown");
        for (int i = 0; i < 14; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // The remainders scatter the trees without a random source. For i = 1, 37 % 5 = 2
            // gives x = 5 + 1.8 = 6.8 and 13 % 4 = 1 gives size 1.1. Distances stay within 5 to
            // 8.6 and sizes within 0.9 to 1.5, so even the widest crown keeps clear of the rails.
            float x = side * (5f + (i * 37 % 5) * 0.9f);
            float z = -2f + i * 8.5f;
            float size = 0.9f + (i * 13 % 4) * 0.2f;
            Solid("Trunk", trunkMesh, trunk, new Vector3(x, 0.2f, z));
            var tree = Solid("Crown", crown, leaves, new Vector3(x, 1.2f + size * 0.8f, z));
            tree.Transform.LocalScale = new Vector3(size, size * 1.15f, size);
        }

        // Configured while inactive: enabling would otherwise play it at once, before the settings below.
        var sparkle = new GameObject("Sparkles");
        sparkle.SetActive(false);
        sparkle.Transform.Position = new Vector3(0f, top + 0.4f, 1.5f);
        var burst = sparkle.AddComponent<ParticleSystem>();
        // The bursts are started by the BurstRepeater added below, which looks up the particle
        // system on its own object; the two must therefore share this object.
        burst.PlayOnEnable = false;
        burst.BurstCount = 40;
        burst.Shape = ParticleShape.Hemisphere;
        burst.ShapeRadius = 0.5f;
        burst.Speed = new FloatRange(2.5f, 5f);
        burst.Lifetime = new FloatRange(0.8f, 1.2f);
        burst.StartSize = new FloatRange(0.3f, 0.55f);
        burst.SizeAtEnd = 0.3f;
        burst.Gravity = 7f;
        burst.Drag = 0.9f;
        burst.StartColor = new Color(1f, 0.72f, 0.05f);
        burst.StartColor2 = new Color(1f, 0.93f, 0.45f);
        burst.TintAtEnd = new Color(1f, 1f, 1f, 0f);
        sparkle.AddComponent<BurstRepeater>();
        sparkle.SetActive(true);

        return scene;
    }

    private static Material Lit(string name, Color color) => new(name, color);

    /// <summary>
    /// Returns the renderer rather than the object so callers can switch shadows off in the same
    /// statement, or go on to its Transform and GameObject. The mesh and material are shared, not
    /// made per object: changing either afterwards changes everything that uses it.
    /// </summary>
    private static MeshRenderer Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
