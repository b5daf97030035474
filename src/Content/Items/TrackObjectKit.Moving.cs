using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Stack;
using CoinTower.Game.Track;

namespace CoinTower.Content.Items;

// The things that move or change on the level's clock: sliding blocks, pendulums, spinning bars, sliding and
// changing gates, and the speed strips.
public sealed partial class TrackObjectKit
{
    /// <summary>Height of a pendulum's pivot above the road, metres.</summary>
    public const float PendulumPivot = 3.6f;

    /// <summary>Width of a pendulum's blade across the road, metres.</summary>
    public const float PendulumBladeWidth = 1.2f;

    /// <summary>Width of a sliding block across the road, metres.</summary>
    public const float SlidingBlockWidth = 1.2f;

    /// <summary>Height of the baked road's surface above the track's centre line, metres: flat things lie on it.</summary>
    public const float RoadTop = 0.125f;

    /// <summary>Width of the road the strips and gantries are made for, metres.</summary>
    public const float RoadWidth = 4f;

    private Material? _hazard;
    private Material? _hazardDark;
    private Material? _rail;
    private Material? _fastStrip;
    private Material? _fastArrow;
    private Material? _stickyStrip;
    private Material? _stickyBlob;
    private Mesh? _blob;
    private GameObject? _fastBurst;
    private GameObject? _stickyBurst;

    /// <summary>Warm orange with a glow: everything that moves and hurts wears it, so a moving thing reads at a glance.</summary>
    public Material Hazard => _hazard ??= new Material("Moving obstacle", new Color(1f, 0.45f, 0.1f)) { EmissionColor = new Color(0.3f, 0.08f, 0f) };

    public Material HazardDark => _hazardDark ??= new Material("Moving obstacle stripe", new Color(0.16f, 0.12f, 0.14f));

    public Material Rail => _rail ??= new Material("Rail", new Color(0.22f, 0.23f, 0.3f));

    public Material FastStrip => _fastStrip ??= new Material("Fast strip", new Color(0.1f, 0.85f, 0.95f)) { EmissionColor = new Color(0.02f, 0.35f, 0.4f) };

    public Material FastArrow => _fastArrow ??= new Material("Fast strip arrow", new Color(0.9f, 1f, 1f)) { EmissionColor = new Color(0.5f, 0.7f, 0.7f) };

    public Material StickyStrip => _stickyStrip ??= new Material("Sticky strip", new Color(0.45f, 0.2f, 0.55f));

    public Material StickyBlob => _stickyBlob ??= new Material("Sticky blob", new Color(0.62f, 0.32f, 0.72f)) { EmissionColor = new Color(0.08f, 0.02f, 0.1f) };

    /// <summary>
    /// A block <paramref name="coins"/> coins high that slides across the road and back on rails: its middle
    /// <paramref name="amplitude"/> metres either side of where it is placed, one cycle every
    /// <paramref name="period"/> seconds from <paramref name="phase"/> (a fraction of the cycle) at the run's start.
    /// </summary>
    public GameObject SlidingBlock(int coins, float amplitude, float period, float phase, float width = SlidingBlockWidth)
    {
        var root = MoverRoot("Sliding block", MotionKind.Slide, amplitude, period, phase, out var mover);
        float rail = MathF.Abs(amplitude) * 2f + width;
        for (int side = -1; side <= 1; side += 2)
        {
            var bar = Child(root, "Rail", new Vector3(0f, RoadTop + 0.02f, side * 0.32f), Quaternion.Identity);
            bar.Transform.LocalScale = new Vector3(rail, 0.04f, 0.09f);
            AddMesh(bar, UnitBox, Rail);
        }
        var moving = Child(root, "Moving", Vector3.Zero, Quaternion.Identity);
        mover.moving = moving.Transform;
        float height = coins * Levels.TrackItems.CoinStep;
        AddObstacleBox(moving, "Block", new Vector3(width, height, 0.5f), new Vector3(0f, height * 0.5f, 0f));
        Stripes(moving, width, height, 0.5f, Vector3.Zero);
        return root;
    }

    /// <summary>
    /// A blade hanging from a gantry over the road that swings across it like a pendulum,
    /// <paramref name="amplitude"/> degrees either side of hanging straight; hanging straight its top is
    /// <paramref name="coins"/> coins above the road, and it rises as it swings out.
    /// </summary>
    public GameObject Pendulum(int coins, float amplitude, float period, float phase)
    {
        var root = MoverRoot("Pendulum", MotionKind.Pendulum, amplitude, period, phase, out var mover);
        for (int side = -1; side <= 1; side += 2)
        {
            var post = Child(root, "Gantry post", new Vector3(side * (RoadWidth * 0.5f + 0.25f), PendulumPivot * 0.5f + 0.1f, 0f), Quaternion.Identity);
            post.Transform.LocalScale = new Vector3(0.2f, PendulumPivot + 0.2f, 0.2f);
            AddMesh(post, UnitBox, Rail);
        }
        var beam = Child(root, "Gantry beam", new Vector3(0f, PendulumPivot + 0.15f, 0f), Quaternion.Identity);
        beam.Transform.LocalScale = new Vector3(RoadWidth + 0.7f, 0.2f, 0.25f);
        AddMesh(beam, UnitBox, Rail);

        var swing = Child(root, "Swing", new Vector3(0f, PendulumPivot, 0f), Quaternion.Identity);
        mover.moving = swing.Transform;
        mover.restPosition = swing.Transform.LocalPosition;
        float height = coins * Levels.TrackItems.CoinStep;
        float armLength = PendulumPivot - height;
        var arm = Child(swing, "Arm", new Vector3(0f, -armLength * 0.5f, 0f), Quaternion.Identity);
        arm.Transform.LocalScale = new Vector3(0.08f, armLength, 0.08f);
        AddMesh(arm, UnitBox, Rail);
        var hub = Child(swing, "Hub", Vector3.Zero, Quaternion.Identity);
        hub.Transform.LocalScale = new Vector3(0.22f, 0.22f, 0.3f);
        AddMesh(hub, UnitBox, HazardDark);
        var center = new Vector3(0f, -PendulumPivot + height * 0.5f, 0f);
        AddObstacleBox(swing, "Blade", new Vector3(PendulumBladeWidth, height, 0.4f), center);
        Stripes(swing, PendulumBladeWidth, height, 0.4f, new Vector3(0f, -PendulumPivot, 0f));
        return root;
    }

    /// <summary>
    /// A bar <paramref name="coins"/> coins high turning round a post on the road, reaching
    /// <paramref name="arm"/> metres from the post on both sides; one turn every <paramref name="period"/>
    /// seconds (a negative period's sign is the amplitude's: <paramref name="reverse"/> turns it the other way).
    /// </summary>
    public GameObject Spinner(int coins, float arm, float period, float phase, bool reverse = false)
    {
        var root = MoverRoot("Spinner", MotionKind.Spin, reverse ? -1f : 1f, period, phase, out var mover);
        float height = coins * Levels.TrackItems.CoinStep;
        var post = Child(root, "Post", new Vector3(0f, (height + 0.35f) * 0.5f, 0f), Quaternion.Identity);
        post.Transform.LocalScale = new Vector3(0.32f, height + 0.35f, 0.32f);
        AddMesh(post, UnitBox, HazardDark);
        var cap = Child(root, "Cap", new Vector3(0f, height + 0.4f, 0f), MathUtil.Euler(0f, 45f, 0f));
        cap.Transform.LocalScale = new Vector3(0.36f, 0.1f, 0.36f);
        AddMesh(cap, UnitBox, Hazard);

        var rotor = Child(root, "Rotor", Vector3.Zero, Quaternion.Identity);
        mover.moving = rotor.Transform;
        AddObstacleBox(rotor, "Bar", new Vector3(arm * 2f, height, 0.24f), new Vector3(0f, height * 0.5f, 0f));
        Stripes(rotor, arm * 2f, height, 0.24f, Vector3.Zero);
        return root;
    }

    /// <summary>A narrow gate whose panel slides across the road and back on a rail over it.</summary>
    public GameObject SlidingGate(GameObject panel, float amplitude, float period, float phase)
    {
        var root = MoverRoot("Sliding gate", MotionKind.Slide, amplitude, period, phase, out var mover, zone: false);
        var rail = Child(root, "Rail", new Vector3(0f, PanelHeight + 0.12f, 0f), Quaternion.Identity);
        rail.Transform.LocalScale = new Vector3(MathF.Abs(amplitude) * 2f + NarrowPanelWidth + 0.3f, 0.08f, 0.1f);
        AddMesh(rail, UnitBox, Rail);
        var gate = Gate(GatesManager.Slots.SingleNarrow, panel);
        gate.Transform.SetParent(root.Transform, worldPositionStays: false);
        gate.Name = "Moving";
        mover.moving = gate.Transform;
        return root;
    }

    /// <summary>
    /// A gate whose one panel shows each of <paramref name="operations"/> in turn for <paramref name="period"/>
    /// seconds: label and colour change with the value, and passing takes the value shown.
    /// </summary>
    public GameObject ChangingGate(IReadOnlyList<(MathOperation Type, int Add, float Factor)> operations, float period, float phase, bool wide, GameObject? burst)
    {
        var first = operations[0];
        var panel = GatePanel(first.Type, first.Add, first.Factor, burst);
        var cycling = panel.AddComponent<CyclingGate>();
        cycling.gate = panel.GetComponent<Multiplier>();
        cycling.types = new MathOperation[operations.Count];
        cycling.adds = new int[operations.Count];
        cycling.factors = new float[operations.Count];
        for (int i = 0; i < operations.Count; i++) (cycling.types[i], cycling.adds[i], cycling.factors[i]) = operations[i];
        cycling.period = period;
        cycling.phase = phase;
        cycling.slab = panel.Transform.Find("Slab")?.GetComponent<MeshRenderer>();
        cycling.gainMaterial = GoodPanel;
        cycling.lossMaterial = BadPanel;

        var gate = Gate(wide ? GatesManager.Slots.SingleWide : GatesManager.Slots.SingleNarrow, panel);
        gate.Name = "Changing gate";
        return gate;
    }

    /// <summary>
    /// A strip across the road <paramref name="length"/> metres long that changes the runner's speed by
    /// <paramref name="factor"/>: a glowing cyan strip with white arrows when it speeds up, a purple sticky
    /// mat with blobs when it slows down. Running onto it plays a burst at the runner's feet.
    /// </summary>
    public GameObject SpeedStrip(float length, float factor, float distanceAlongPath, float width = RoadWidth)
    {
        bool fast = factor > 1f;
        var root = GameObject.CreateTemplate(fast ? "Fast strip" : "Sticky strip");
        var pad = root.AddComponent<SpeedPad>();
        pad.length = length;
        pad.factor = factor;
        pad.distanceAlongPath = distanceAlongPath;
        pad.particlesTemplate = fast ? (_fastBurst ??= StripBurst(true)) : (_stickyBurst ??= StripBurst(false));

        var mat = Child(root, "Strip", new Vector3(0f, RoadTop + 0.01f, 0f), Quaternion.Identity);
        mat.Transform.LocalScale = new Vector3(width - 0.1f, 0.02f, length);
        AddMesh(mat, UnitBox, fast ? FastStrip : StickyStrip);
        if (fast)
        {
            // Chevrons pointing down the road, one every 1.5 m.
            int count = Math.Max(1, (int)(length / 1.5f));
            for (int i = 0; i < count; i++)
            {
                float z = -length * 0.5f + (i + 0.5f) * length / count;
                for (int side = -1; side <= 1; side += 2)
                {
                    var arrow = Child(root, "Arrow", new Vector3(side * 0.32f, RoadTop + 0.025f, z), MathUtil.Euler(0f, side * 40f, 0f));
                    arrow.Transform.LocalScale = new Vector3(0.9f, 0.02f, 0.16f);
                    AddMesh(arrow, UnitBox, FastArrow);
                }
            }
        }
        else
        {
            _blob ??= Primitives.Sphere(0.5f, 10, 6, "Blob");
            int count = Math.Max(3, (int)(length * 1.6f));
            for (int i = 0; i < count; i++)
            {
                // Blobs scattered by a fixed pattern, so every sticky strip of a length looks the same.
                float x = ((i * 0.618034f) % 1f - 0.5f) * (width - 0.6f);
                float z = ((i + 0.5f) / count - 0.5f) * (length - 0.4f);
                float size = 0.25f + (i * 0.37f % 1f) * 0.3f;
                var blob = Child(root, "Blob", new Vector3(x, RoadTop + 0.02f, z), Quaternion.Identity);
                blob.Transform.LocalScale = new Vector3(size, 0.07f, size * 0.8f);
                AddMesh(blob, _blob, StickyBlob);
            }
        }
        var trigger = AddTrigger(root, new Vector3(width, 1f, length), new Vector3(0f, 0.5f, 0f));
        trigger.oneTime = true;
        trigger.TriggeredCallback.Add(pad, static (p, trigger, other) => p.OnEntered(other?.Transform ?? trigger.Transform));
        return root;
    }

    private GameObject MoverRoot(string name, MotionKind kind, float amplitude, float period, float phase, out TrackMover mover, bool zone = true)
    {
        var root = GameObject.CreateTemplate(name);
        mover = root.AddComponent<TrackMover>();
        mover.kind = kind;
        mover.amplitude = amplitude;
        mover.period = period;
        mover.phase = phase;
        if (zone)
        {
            // A zone round the moving thing: the runner passing through it hears the swoosh.
            var trigger = AddTrigger(root, new Vector3(RoadWidth, 2f, 1.2f), new Vector3(0f, 1f, 0f));
            trigger.oneTime = true;
            trigger.TriggeredCallback.Add(mover, static (m, _, _) => m.OnPassedClose());
        }
        return root;
    }

    private void AddObstacleBox(GameObject parent, string name, Vector3 size, Vector3 center)
    {
        var part = Child(parent, name, center, Quaternion.Identity);
        part.Layer = Layers.Obstacles;
        part.AddComponent<Engine.Physics.BoxCollider>().Size = size;
        part.Transform.LocalScale = Vector3.One;
        var visual = Child(part, "Look", Vector3.Zero, Quaternion.Identity);
        visual.Transform.LocalScale = size;
        AddMesh(visual, UnitBox, Hazard);
    }

    /// <summary>Dark diagonal-looking bands across a hazard box (thin slabs just proud of its faces), from its foot up.</summary>
    private void Stripes(GameObject parent, float width, float height, float depth, Vector3 foot)
    {
        int bands = Math.Clamp((int)(width / 0.3f), 3, 15);
        for (int i = 0; i < bands; i++)
        {
            if (i % 2 == 1) continue;
            float x = -width * 0.5f + (i + 0.5f) * width / bands;
            var band = Child(parent, "Stripe", foot + new Vector3(x, height * 0.5f, 0f), Quaternion.Identity);
            band.Transform.LocalScale = new Vector3(width / bands * 0.55f, height * 0.98f, depth + 0.02f);
            AddMesh(band, UnitBox, HazardDark);
        }
    }

    private static GameObject StripBurst(bool fast)
    {
        var burst = GameObject.CreateTemplate(fast ? "Fast strip burst" : "Sticky strip burst");
        var particles = burst.AddComponent<ParticleSystem>();
        particles.BurstCount = fast ? 22 : 14;
        particles.Lifetime = fast ? new FloatRange(0.3f, 0.55f) : new FloatRange(0.5f, 0.9f);
        particles.Speed = fast ? new FloatRange(3f, 6f) : new FloatRange(1f, 2.5f);
        particles.StartSize = fast ? new FloatRange(0.06f, 0.12f) : new FloatRange(0.12f, 0.22f);
        particles.Gravity = fast ? 1f : 9f;
        particles.StartColor = fast ? new Color(0.4f, 1f, 1f) : new Color(0.6f, 0.3f, 0.75f);
        particles.StartColor2 = fast ? new Color(1f, 1f, 1f) : new Color(0.85f, 0.55f, 0.95f);
        particles.ShapeRadius = 0.4f;
        particles.MaxParticles = 32;
        particles.PlayOnEnable = true;
        particles.Additive = fast;
        return burst;
    }
}
