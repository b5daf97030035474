using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Data;
using CoinTower.Game.Run;
using CoinTower.Game.Stack;
using CoinTower.Plugins.Tail;

namespace CoinTower.Content.Items;

/// <summary>
/// Builds the coin stack's parts and the track objects as templates (objects that belong to no scene): the
/// column's coin, the falling coin, the coin burst, pick-ups, gate panels and gates, obstacles, the finish
/// line and the stairs, and the coin stack itself on a player. One kit shares its meshes and materials among
/// everything it builds. Sizes are metres; +Z is the running direction, +Y up; every object stands on its
/// origin.
/// </summary>
public sealed partial class TrackObjectKit
{
    /// <summary>Radius of a coin.</summary>
    public const float CoinRadius = 0.3f;

    /// <summary>Height of a coin's mesh: a hair under the column's spacing, so the column reads as a stack.</summary>
    public const float CoinHeight = 0.08f;

    /// <summary>Depth along the track, metres, over which the coin column meets what stands on the road.</summary>
    public const float ColumnDepth = 0.3f;

    /// <summary>
    /// Width across the track, metres, over which the coin column meets what stands on the road: the coins'
    /// width less 5 mm a side. A post beside the runner stops the column with its coins just touching the
    /// post's face, and the overlap query counts boxes that only touch, so a column measured at the coins'
    /// full width would lose every coin below the post's top after a moment of sliding along it.
    /// </summary>
    public const float ColumnWidth = CoinRadius * 2f - 0.01f;

    public TrackObjectKit(TrackLayers? layers = null)
    {
        Layers = layers ?? TrackLayers.Default;
        CoinMesh = Primitives.Cylinder(CoinRadius, CoinHeight, 12, "Coin");
        UnitBox = Primitives.Box(1f, "Unit box");
        Gold = new Material("Coin gold", new Color(1f, 0.78f, 0.18f)) { EmissionColor = new Color(0.25f, 0.16f, 0f) };
        GoodPanel = new Material("Good gate", new Color(0.2f, 0.75f, 1f, 0.55f)) { Transparent = true, CastsShadows = false, DoubleSided = true };
        BadPanel = new Material("Bad gate", new Color(1f, 0.25f, 0.3f, 0.55f)) { Transparent = true, CastsShadows = false, DoubleSided = true };
        Post = new Material("Gate post", new Color(0.95f, 0.95f, 1f));
        ObstacleMaterial = new Material("Obstacle", new Color(0.55f, 0.3f, 0.95f));
        ObstacleEdge = new Material("Obstacle edge", new Color(0.2f, 0.08f, 0.38f));
        ObstacleTop = new Material("Obstacle top", new Color(0.82f, 0.7f, 1f));
        FinishLight = new Material("Finish white", Color.White);
        FinishDark = new Material("Finish black", new Color(0.1f, 0.1f, 0.12f));
        StepMaterials = new List<Material>();
        var stepColours = new[]
        {
            new Color(1f, 0.35f, 0.35f), new Color(1f, 0.6f, 0.25f), new Color(1f, 0.85f, 0.25f), new Color(0.45f, 0.85f, 0.35f),
            new Color(0.3f, 0.75f, 0.95f), new Color(0.45f, 0.45f, 1f), new Color(0.75f, 0.45f, 0.95f),
        };
        for (int i = 0; i < stepColours.Length; i++) StepMaterials.Add(new Material("Step " + (i + 1), stepColours[i]));
    }

    public TrackLayers Layers { get; }
    public Mesh CoinMesh { get; }
    public Mesh UnitBox { get; }
    public Material Gold { get; }
    public Material GoodPanel { get; }
    public Material BadPanel { get; }
    public Material Post { get; }
    public Material ObstacleMaterial { get; }

    /// <summary>The dark band round an obstacle's foot and the pale cap on its top, which make a low block read as one.</summary>
    public Material ObstacleEdge { get; }

    public Material ObstacleTop { get; }
    public Material FinishLight { get; }
    public Material FinishDark { get; }
    public List<Material> StepMaterials { get; }

    /// <summary>A coin of the column: the coin mesh lying flat, centred on its origin, no collider.</summary>
    public GameObject Coin()
    {
        var coin = GameObject.CreateTemplate("Coin");
        // Drawn as a bone of the column: the column places its coins only in frames that are drawn.
        coin.AddComponent<MeshFilter>().SharedMesh = CoinMesh;
        coin.AddComponent<ChainBoneRenderer>().SharedMaterial = Gold;
        return coin;
    }

    /// <summary>A falling coin: a light body with a flat box collider on the falling-coin layer, kinematic until the stack throws it.</summary>
    public Rigidbody LostCoin()
    {
        var coin = GameObject.CreateTemplate("Falling coin");
        coin.Layer = Layers.FallingCoins;
        AddMesh(coin, CoinMesh, Gold);
        coin.AddComponent<BoxCollider>().Size = new Vector3(CoinRadius * 1.7f, CoinHeight, CoinRadius * 1.7f);
        var body = coin.AddComponent<Rigidbody>();
        body.Mass = 0.1f;
        body.IsKinematic = true;
        body.AngularDamping = 0.2f;
        return body;
    }

    /// <summary>A burst of gold sparks that plays whenever it is switched on (pooled).</summary>
    public GameObject CoinBurst(string name = "Coin burst")
    {
        var burst = GameObject.CreateTemplate(name);
        var particles = burst.AddComponent<ParticleSystem>();
        particles.BurstCount = 18;
        particles.Lifetime = new FloatRange(0.45f, 0.8f);
        particles.Speed = new FloatRange(2f, 4.5f);
        particles.StartSize = new FloatRange(0.08f, 0.16f);
        particles.Gravity = 7f;
        particles.StartColor = new Color(1f, 0.85f, 0.3f);
        particles.StartColor2 = new Color(1f, 0.98f, 0.75f);
        particles.ShapeRadius = 0.25f;
        particles.MaxParticles = 32;
        particles.PlayOnEnable = true;
        particles.Additive = true;
        return burst;
    }

    /// <summary>
    /// A coin pick-up worth <paramref name="amount"/>: one coin standing up to face the runner, or for a bundle
    /// a small pile lying flat. Touching its trigger collects it (once).
    /// </summary>
    public GameObject CoinPickup(int amount = 1, GameObject? burst = null)
    {
        var root = GameObject.CreateTemplate(amount == 1 ? "Coin pick-up" : "Coin bundle +" + amount);
        var pickup = root.AddComponent<Collectable>();
        pickup.type = MathOperation.Add;
        pickup.toAdd = amount;
        pickup.particlesTemplate = burst;

        if (amount <= 1)
        {
            var coin = Child(root, "Coin", new Vector3(0f, 0.55f, 0f), MathUtil.Euler(90f, 0f, 0f));
            AddMesh(coin, CoinMesh, Gold);
        }
        else
        {
            int shown = Math.Clamp(amount / 2, 2, 8);
            for (int i = 0; i < shown; i++)
            {
                // A loose pile: each coin a little off the one below and turned.
                float wobble = (i % 3 - 1) * 0.04f;
                var coin = Child(root, "Coin " + i, new Vector3(wobble, CoinHeight * (i + 0.5f), -wobble), MathUtil.Euler(0f, i * 23f, 0f));
                AddMesh(coin, CoinMesh, Gold);
            }
        }
        var trigger = AddTrigger(root, new Vector3(0.8f, 1.2f, 0.6f), new Vector3(0f, 0.6f, 0f));
        trigger.TriggeredCallback.Add(pickup, static (p, _, _) => p.OnCollected());
        return root;
    }

    /// <summary>
    /// A static obstacle block of <paramref name="size"/> (width across the track, height, depth along it),
    /// its bottom <paramref name="lift"/> above the ground (a bar). The coin stack loses the coins below its top.
    /// </summary>
    public GameObject Obstacle(Vector3 size, float lift = 0f, string name = "Obstacle")
        => Obstacle(size, lift, name, Layers.Obstacles);

    /// <summary>
    /// A static post of <paramref name="size"/> standing on the road that the runner has to steer round: like
    /// <see cref="Obstacle(Vector3, float, string)"/> it knocks off the coins below its top, and being on the
    /// side-obstacle layer it also stops the runner's sideways offset when it stands beside the column.
    /// </summary>
    public GameObject SideObstacle(Vector3 size, string name = "Post") => Obstacle(size, 0f, name, Layers.SideObstacles);

    private GameObject Obstacle(Vector3 size, float lift, string name, int layer)
    {
        var root = GameObject.CreateTemplate(name);
        root.Layer = layer;
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, lift + size.Y * 0.5f, 0f);
        var visual = Child(root, "Block", box.Center, Quaternion.Identity);
        visual.Transform.LocalScale = size;
        AddMesh(visual, UnitBox, ObstacleMaterial);
        // A block only a few coins high would read as a mat on the road from afar: a dark band round its foot,
        // standing a little proud of it, outlines it against the white road, and a pale cap marks its top edge.
        // Looks only: the collider is the block.
        float band = MathF.Min(size.Y * 0.4f, 0.12f);
        var foot = Child(root, "Foot band", new Vector3(0f, lift + band * 0.5f, 0f), Quaternion.Identity);
        foot.Transform.LocalScale = new Vector3(size.X + 0.06f, band, size.Z + 0.06f);
        AddMesh(foot, UnitBox, ObstacleEdge);
        float cap = MathF.Min(size.Y * 0.15f, 0.05f);
        var top = Child(root, "Cap", new Vector3(0f, lift + size.Y - cap * 0.5f + 0.005f, 0f), Quaternion.Identity);
        top.Transform.LocalScale = new Vector3(size.X + 0.02f, cap, size.Z + 0.02f);
        AddMesh(top, UnitBox, ObstacleTop);
        return root;
    }

    /// <summary>
    /// The finish line across a road <paramref name="width"/> wide: a chequered strip on the ground, two
    /// posts and a banner, and a trigger that raises the finish once when the player runs into it.
    /// </summary>
    public GameObject FinishLine(float width = 4f)
    {
        var root = GameObject.CreateTemplate("Finish");
        var finish = root.AddComponent<Finish>();
        const int across = 10;
        float cell = width / across;
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i < across; i++)
            {
                var square = Child(root, "Square", new Vector3(-width * 0.5f + cell * (i + 0.5f), 0.01f, (row - 0.5f) * cell), Quaternion.Identity);
                square.Transform.LocalScale = new Vector3(cell, 0.02f, cell);
                AddMesh(square, UnitBox, (i + row) % 2 == 0 ? FinishLight : FinishDark);
            }
        }
        for (int side = -1; side <= 1; side += 2)
        {
            var post = Child(root, "Post", new Vector3(side * (width * 0.5f + 0.15f), 1.5f, 0f), Quaternion.Identity);
            post.Transform.LocalScale = new Vector3(0.15f, 3f, 0.15f);
            AddMesh(post, UnitBox, Post);
        }
        var banner = Child(root, "Banner", new Vector3(0f, 3f, 0f), Quaternion.Identity);
        banner.Transform.LocalScale = new Vector3(width + 0.45f, 0.35f, 0.1f);
        AddMesh(banner, UnitBox, FinishDark);
        // The banner reads "FINISH" on both faces: the run sees the front, the victory camera on the stairs the back.
        for (int face = -1; face <= 1; face += 2)
        {
            var label = Child(root, face < 0 ? "Banner label" : "Banner label (back)", new Vector3(0f, 3f, face * 0.06f), Quaternion.Identity);
            var text = label.AddComponent<WorldLabel>();
            text.Text = "FINISH";
            text.Size = 0.28f;
            text.Bold = true;
            text.Color = Color.White;
        }

        var trigger = AddTrigger(root, new Vector3(width, 3f, 0.4f), new Vector3(0f, 1.5f, 0f));
        trigger.oneTime = true;
        trigger.TriggeredCallback.Add(finish, static (f, _, _) => f.OnCollisionWithPlayer());
        return root;
    }

    /// <summary>
    /// Puts a coin stack on <paramref name="player"/>: the stack's object with its tail (the wobbling base)
    /// and the sensor fitted around the column, this kit's coins, falling coins and burst, and
    /// <paramref name="character"/> riding on top. The count is published in <paramref name="count"/>.
    /// </summary>
    public CoinStack_Jellified AddCoinStack(GameObject player, Transform? character, IntVariable? count, int initialCoins = 10)
    {
        var holder = player.Scene is null ? GameObject.CreateTemplate("Coin stack") : new GameObject("Coin stack");
        holder.Transform.SetParent(player.Transform, worldPositionStays: false);
        var tailObject = holder.Scene is null ? GameObject.CreateTemplate("Tail") : new GameObject("Tail");
        tailObject.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var tail = tailObject.AddComponent<WobbleChain>();
        tail.PoseOnDemand = true;

        var stack = holder.AddComponent<CoinStack_Jellified>();
        stack.tail = tail;
        stack.coinTemplate = Coin();
        stack.lostCoinTemplate = LostCoin();
        stack.particles = CoinBurst();
        stack.initialActiveCount = initialCoins;
        stack.currentCoinCount = count;
        stack.character = character;
        // Coins fly off sideways and up, most of them a little back: the runner leaves them behind.
        stack.forceMin = new Vector3(0f, 8f, -4f);
        stack.forceMax = new Vector3(10f, 14f, 4f);
        stack.sensor.owner = tail.Transform;
        stack.sensor.parameters = new SensorParameters
        {
            Name = "Coin column",
            layerMask = Layers.StackSensorMask,
            size = new Vector3(ColumnWidth, 1f, ColumnDepth),
        };
        return stack;
    }

    /// <summary>
    /// Sets up the player's side sensor: a low box on the player, as deep along the track as the coin column,
    /// reaching across the whole road from wherever the runner is (and the half width of a post beyond it),
    /// that sees only the side-obstacle layer. So a post limits steering exactly while it stands beside the
    /// column, and the column's side stops on the post's face: the player keeps <see cref="SideClearance.Gap"/>
    /// from a neighbour's bounds, which is the coin's radius.
    /// </summary>
    public void FitSideSensor(PlayerMovement player)
    {
        float across = 2f * (2f * player.roadHalfWidth + 0.5f);
        player.sensor.owner = player.Transform;
        player.sensor.parameters = new SensorParameters
        {
            Name = "Side obstacles",
            layerMask = Layers.SideSensorMask,
            center = new Vector3(0f, 0.5f, 0f),
            size = new Vector3(across, 1f, ColumnDepth),
        };
    }

    /// <summary>Gives the player the kinematic body that sets off the track's triggers: a slim capsule on the player layer.</summary>
    public Rigidbody AddPlayerBody(GameObject player)
    {
        player.Layer = Layers.Player;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.18f;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0f, 0.8f, 0f);
        var body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return body;
    }

    /// <summary>A trigger box on <paramref name="target"/> that answers the player's body entering it.</summary>
    private Trigger AddTrigger(GameObject target, Vector3 size, Vector3 center)
    {
        if (target.GetComponent<Collider>() is null)
        {
            target.Layer = Layers.Triggers;
            var box = target.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = center;
            box.IsTrigger = true;
        }
        var trigger = target.AddComponent<Trigger>();
        trigger.type = ReactTo.Entry;
        trigger.layerMask = LayerMask.Of(Layers.Player);
        return trigger;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition, Quaternion localRotation)
    {
        var child = parent.Scene is null ? GameObject.CreateTemplate(name) : new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.SetLocalPositionAndRotation(localPosition, localRotation);
        child.Layer = parent.Layer;
        return child;
    }

    private static void AddMesh(GameObject target, Mesh mesh, Material material)
    {
        target.AddComponent<MeshFilter>().SharedMesh = mesh;
        target.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
