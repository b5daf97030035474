using System.Numerics;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;
using CoinTower.Engine.Timing;

namespace CoinTower.Game.Character;

/// <summary>
/// Switches the character between animated (limb colliders off, limb bodies kinematic, the listed components
/// as authored) and ragdoll (colliders on, bodies simulated, the listed components flipped). The ragdoll itself
/// is authored on the bones: a joint, collider and rigid body on each limb bone, and a collider and body on
/// the hips, which have no joint. A ragdoll death switches it on and pushes the bodies near the hit. The
/// joints are switched with the colliders, so each ragdoll starts from the pose the animation left.
/// </summary>
public sealed class RagdollManager : Behaviour
{
    private static readonly List<RagdollManager> s_ragdolls = new();

    /// <summary>The components switched with the mode.</summary>
    public List<ToggleableBehaviors> behaviours = new();

    /// <summary>The first animator on this object or below it, found on creation.</summary>
    [Runtime] public Animator? animator;

    /// <summary>One collider per joint, then the hips collider; found on creation.</summary>
    [Runtime] public List<Collider?> ragdollColliders = new();

    /// <summary>One rigid body per joint, then the hips body; found on creation.</summary>
    [Runtime] public List<Rigidbody?> ragdollRigidbodies = new();

    /// <summary>Every joint on this object and its active descendants, in hierarchy order; found on creation.</summary>
    [Runtime] public Joint[] joints = Array.Empty<Joint>();

    /// <summary>
    /// Fastest a hit may throw a limb, m/s. A harder push would carry a light forearm through the track in a
    /// single physics step, so each push is limited to what gives its body this speed.
    /// </summary>
    public const float MaxHitSpeed = 8f;

    // The damage query's buffer, reused.
    private readonly Collider[] _hits = new Collider[64];

    /// <summary>Every live ragdoll.</summary>
    public static IReadOnlyList<RagdollManager> ragdolls => s_ragdolls;

    /// <summary>Whether ragdoll mode was last asked for.</summary>
    public bool ragdollEnabled { get; private set; }

    /// <summary>Raised after every mode change with the mode, also when nobody listens and when the mode did not change.</summary>
    public event Action<bool> RagdollStateChangedEvent = static _ => { };

    protected override void Awake()
    {
        s_ragdolls.Add(this);
        animator = GetComponentInChildren<Animator>();
        var found = new List<Joint>();
        GameObject.GetComponentsInChildren(found);
        joints = found.ToArray();
        ragdollColliders.Clear();
        ragdollRigidbodies.Clear();
        foreach (var joint in joints)
        {
            ragdollColliders.Add(joint.GetComponent<Collider>());
            ragdollRigidbodies.Add(joint.GetComponent<Rigidbody>());
        }
        var hips = animator?.GetBoneTransform(HumanBodyBones.Hips);
        ragdollColliders.Add(hips?.GetComponent<Collider>());
        ragdollRigidbodies.Add(hips?.GetComponent<Rigidbody>());
    }

    protected override void Start()
    {
        ragdollEnabled = false;
        ChangeState(false);
    }

    protected override void OnDestroy() => s_ragdolls.Remove(this);

    /// <summary>Animated (false) or ragdoll (true).</summary>
    public void SetActive(bool isActive)
    {
        ragdollEnabled = isActive;
        ChangeState(isActive);
    }

    /// <summary>As <see cref="SetActive(bool)"/>, then pushes the bodies near the hit (world point, world force in newtons, radius).</summary>
    public void SetActive(bool isActive, (Vector3 point, Vector3 force, float radius) info)
    {
        SetActive(isActive);
        ApplyDamage(info);
    }

    /// <summary>
    /// Pushes with the hit's force, at its point, the body of every ragdoll collider that overlaps the sphere
    /// (once per collider: a body with two colliders in the sphere is pushed twice). Other colliders are ignored.
    /// A push is limited to what throws its body at <see cref="MaxHitSpeed"/>.
    /// </summary>
    internal void ApplyDamage((Vector3 point, Vector3 force, float radius) info)
    {
        var physics = GameObject.Scene?.Physics;
        if (physics is null) return;
        int count = physics.OverlapSphere(info.point, info.radius, _hits);
        for (int i = 0; i < count; i++)
        {
            var collider = _hits[i];
            _hits[i] = null!;
            if (!ragdollColliders.Contains(collider)) continue;
            if (collider.AttachedRigidbody is not { } body) continue;
            var force = info.force;
            float limit = MaxHitSpeed * body.Mass / MathF.Max(Time.FixedDelta, 1e-4f);
            float size = force.Length();
            if (size > limit) force *= limit / size;
            body.AddForceAtPosition(force, info.point, ForceMode.Force);
        }
    }

    /// <summary>Switches the listed components, the colliders and the bodies to a mode; <see cref="ragdollEnabled"/> is left alone.</summary>
    internal void ChangeState(bool isActive)
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            var entry = behaviours[i];
            if (entry.behavior is { IsDestroyed: false } behaviour) behaviour.Enabled = entry.state == isActive;
        }
        for (int i = 0; i < ragdollColliders.Count; i++)
            if (ragdollColliders[i] is { } collider) collider.Enabled = isActive;
        for (int i = 0; i < ragdollRigidbodies.Count; i++)
            if (ragdollRigidbodies[i] is { } body) body.IsKinematic = !isActive;
        // A joint takes its rest pose from the moment it is made, so it is made when the ragdoll starts: the
        // limits then hold around the pose the animation left, which is always inside them, and the limbs
        // never snap. While animated the joints would not act anyway.
        for (int i = 0; i < joints.Length; i++)
            if (!joints[i].IsDestroyed) joints[i].Enabled = isActive;
        RagdollStateChangedEvent(isActive);
    }

    /// <summary>
    /// Authoring: lists every component with an enabled flag on this object and its active descendants (not
    /// this one), each to be switched off in ragdoll mode; the author then edits the states.
    /// </summary>
    internal void GetBehaviors()
    {
        var found = new List<Behaviour>();
        GameObject.GetComponentsInChildren(found);
        behaviours = new List<ToggleableBehaviors>();
        foreach (var behaviour in found)
            if (behaviour != this) behaviours.Add(new ToggleableBehaviors(behaviour, false));
    }

    /// <summary>Debugging: flips the mode while the game runs; outside a running scene it only says so.</summary>
    internal void ToggleRagdoll()
    {
        if (!GameObject.IsLive)
        {
            Log.Info("Can't toggle while in edit mode.");
            return;
        }
        ragdollEnabled = !ragdollEnabled;
        ChangeState(ragdollEnabled);
    }

    [ResetOnNewSession]
    internal static void ResetStatics() => s_ragdolls.Clear();
}
