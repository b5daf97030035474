using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Extensions;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Track;
using CoinTower.Plugins.Splines;

namespace CoinTower.Game.Run;

/// <summary>
/// Moves the player object along the level's track: forward at <see cref="forwardSpeed"/> while the game
/// state allows movement, sideways within ±<see cref="roadHalfWidth"/> under the player's drags while it
/// allows input, kept clear of obstacles standing beside the player. The distance travelled is published in
/// <see cref="distanceTravelled"/>, and every frame the path sample used (the track's centre line) goes to
/// <see cref="OnAfterUpdate"/>. Returned to the start of the track on every level load.
/// Hears level loads from creation (Awake) until destroyed, before the state machine does.
/// </summary>
public class PlayerMovement : ReinitializedOnLevelLoad
{
    /// <summary>Forward speed along the path, world units per second.</summary>
    public FloatVariable? forwardSpeed;

    /// <summary>Extra factor on the steering input, drags and keys alike: the player's steering sensitivity (1 = as tuned).</summary>
    public FloatVariable? sensitivityMultiplier;

    /// <summary>
    /// Factor from the drag (sensitivity-scaled reference pixels) to the change of <see cref="horzPos"/>, per
    /// <see cref="DragReferenceStep"/>: a drag moves <see cref="horzPos"/> by drag × this ×
    /// <see cref="sensitivityMultiplier"/> × <see cref="DragReferenceStep"/>, whatever the frame rate.
    /// </summary>
    public float sidewaysSpeed = 1f;

    /// <summary>
    /// Seconds of the frame the steering was tuned at (1/60 s). A drag is already a distance on the screen, so
    /// it is scaled by this fixed step rather than by the frame's time: the same hand movement steers as far
    /// at 30, 60 or 144 frames per second.
    /// </summary>
    public const float DragReferenceStep = 1f / 60f;

    /// <summary>Half width of the road, world units: the sideways offset stays within ± this.</summary>
    public float roadHalfWidth = 2f;

    /// <summary>Rate per second at which the actual sideways offset follows the target.</summary>
    public float sidewaysSmoothing = 10f;

    /// <summary>Normalized sideways target: 0 the left edge, 0.5 the centre, 1 the right edge.</summary>
    [Runtime] public float horzPos = 0.5f;

    /// <summary>Distance along the path, world units of arc length; read by the level progress.</summary>
    public FloatVariable? distanceTravelled;

    /// <summary>The box beside and around the player that finds obstacles limiting the sideways offset.</summary>
    public Sensor sensor = new();

    /// <summary>The current level's track; taken on each level load.</summary>
    [Runtime] public SplinePath? path;

    /// <summary>Where the drag comes from: the steering singleton.</summary>
    [Runtime] public ScreenSpaceMouseMove? mouseMove;

    /// <summary>
    /// The factor on <see cref="forwardSpeed"/> this frame: the speed strip under the runner's distance
    /// (<see cref="SpeedPad.FactorAt"/>), 1 off every strip. Read by the camera and the column's sway.
    /// </summary>
    [Runtime] public float speedFactor = 1f;

    // The current level's speed strips, gathered on its load.
    private readonly List<SpeedPad> _pads = new();

    /// <summary>Forward speed now, world units per second: <see cref="forwardSpeed"/> times <see cref="speedFactor"/>.</summary>
    public float CurrentSpeed => (forwardSpeed?.Value ?? 0f) * speedFactor;

    /// <summary>Raised every placed frame (and on each level load) with the path sample used: the centre line, not the player's offset position.</summary>
    public event Action<Vector3, Quaternion> OnAfterUpdate = static (_, _) => { };

    /// <summary>The creation callback: registers for level-load resets, centres the target, finds the steering and follows level loads.</summary>
    protected override void Awake()
    {
        base.Awake();
        horzPos = 0.5f;
        mouseMove = ScreenSpaceMouseMove.Instance;
        LevelManagerBase.LevelLoadedEvent.Add(OnLevelLoaded);
    }

    protected override void OnDestroy()
    {
        LevelManagerBase.LevelLoadedEvent.Remove(OnLevelLoaded);
        base.OnDestroy();
    }

    private void OnLevelLoaded(Level level)
    {
        path = level.path;
        _pads.Clear();
        level.GameObject.GetComponentsInChildren(_pads);
    }

    /// <summary>Back to the start for a new level: centred target, distance 0, and placed exactly on the track's start.</summary>
    public override void Initialize()
    {
        horzPos = 0.5f;
        speedFactor = 1f;
        if (distanceTravelled is not null) distanceTravelled.Value = 0f;
        if (path is null || path.IsDestroyed) return;
        var (position, rotation) = SamplePathAtTravelledDistance();
        ApplyPlayerPositionAndRotation(position, rotation, horzPos, immediate: true);
        OnAfterUpdate(position, rotation);
    }

    protected override void Update()
    {
        var states = GameStateManagerBase.Instance;
        bool onTrack = path is not null && !path.IsDestroyed;
        // Where the player is placed this frame; the steering measures obstacles across the track from here.
        var sample = onTrack ? SamplePathAtTravelledDistance() : (Transform.Position, Transform.Rotation);

        // Without a state machine the game is in no state at all, which every mask allows.
        if (states is null || states.userInputAllowed) Steer(onTrack, sample);

        if (!onTrack) return;
        ApplyPlayerPositionAndRotation(sample.Position, sample.Rotation, horzPos, immediate: false);
        OnAfterUpdate(sample.Position, sample.Rotation);

        // The advance shows in the next frame's placement.
        if ((states is null || states.playerMovementAllowed) && distanceTravelled is not null)
        {
            speedFactor = SpeedPad.FactorAt(_pads, distanceTravelled.Value);
            distanceTravelled.Value += Time.Delta * CurrentSpeed;
        }
    }

    /// <summary>
    /// The change of <see cref="horzPos"/> per unit of drag (sensitivity-scaled pixels of
    /// <see cref="ScreenSpaceMouseMove.FrameDelta"/>): the same in every frame that game time passes.
    /// </summary>
    public float HorzPosPerDrag => sidewaysSpeed * (sensitivityMultiplier?.Value ?? 1f) * DragReferenceStep;

    private void Steer(bool onTrack, (Vector3 Position, Quaternion Rotation) sample)
    {
        mouseMove ??= ScreenSpaceMouseMove.Instance;
        float drag = mouseMove is null ? 0f : mouseMove.FrameDelta.X;
        float steer = mouseMove is null ? 0f : mouseMove.FrameSteer;
        // While game time stands still (a pause) the runner is frozen, and a drag made then must not land
        // all at once when the run goes on.
        if (Time.Delta > 0f)
        {
            horzPos += drag * HorzPosPerDrag;
            if (steer != 0f) horzPos += steer * (sensitivityMultiplier?.Value ?? 1f);
        }
        LimitBySideObstacles(onTrack, sample);
    }

    /// <summary>
    /// Keeps the target on the road and clear of the nearest obstacle on each side. The neighbours' bounds
    /// are measured across the track at the player's sample, so a bend or a track away from x = 0 keeps the
    /// same room as a straight run along the world's z axis; off the track, world x stands in.
    /// </summary>
    private void LimitBySideObstacles(bool onTrack, (Vector3 Position, Quaternion Rotation) sample)
    {
        float? leftEdge = null;
        float? rightEdge = null;
        if (sensor is { noOwner: false, noParameters: false })
        {
            sensor.CheckCollisions();
            var hits = sensor.Hits;
            Span<float> offsets = stackalloc float[Sensor.Capacity];
            int count = Math.Min(hits.Length, Sensor.Capacity);
            for (int i = 0; i < count; i++) offsets[i] = Transform.InverseTransformPoint(hits[i].Transform.Position).X;
            SideClearance.FindNeighbours(offsets[..count], out int left, out int right);

            var across = onTrack ? Vector3.Transform(Vector3.UnitX, sample.Rotation) : Vector3.UnitX;
            var origin = onTrack ? sample.Position : Vector3.Zero;
            if (left >= 0)
            {
                SideClearance.SidewaysRange(hits[left].Bounds, origin, across, out _, out float max);
                leftEdge = max;
            }
            if (right >= 0)
            {
                SideClearance.SidewaysRange(hits[right].Bounds, origin, across, out float min, out _);
                rightEdge = min;
            }
        }
        horzPos = SideClearance.Limit(horzPos, leftEdge, rightEdge, roadHalfWidth);
    }

    /// <summary>The path's world position and orientation at <see cref="distanceTravelled"/> (distance units).</summary>
    public (Vector3 Position, Quaternion Rotation) SamplePathAtTravelledDistance()
    {
        if (path is null) return (Transform.Position, Transform.Rotation);
        float pathUnits = path.ToPathUnits(distanceTravelled?.Value ?? 0f, PositionUnits.Distance);
        return (path.EvaluatePosition(pathUnits), path.EvaluateOrientation(pathUnits));
    }

    /// <summary>
    /// Places the player for one path sample: on the line through the sample across the track, at the
    /// offset <paramref name="horzPos"/> asks for (at once when <paramref name="immediate"/>, otherwise
    /// smoothed by <see cref="sidewaysSmoothing"/> from where the player is, alike at every frame rate), turned like the track.
    /// </summary>
    public void ApplyPlayerPositionAndRotation(Vector3 position, Quaternion rotation, float horzPos, bool immediate)
    {
        float target = MathUtil.Lerp(-roadHalfWidth, roadHalfWidth, horzPos);
        float current = (position, rotation).InverseTransformPoint(Transform.Position).X;
        float offset = immediate ? target : MathUtil.Lerp(current, target, FrameBlend.Share(sidewaysSmoothing, Time.Delta));
        Transform.Rotation = rotation;
        Transform.Position = position + Vector3.Transform(new Vector3(offset, 0f, 0f), rotation);
    }
}
