using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Events;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Track;

/// <summary>
/// Moves a part of a track object by the level's clock (<see cref="LevelClock"/>): it slides, swings or spins
/// about its rest pose (<see cref="restPosition"/>, <see cref="restRotation"/>, local to its parent) with a
/// period and a phase. The pose is a function of the clock alone, so where the part is at any moment of a run
/// is known in advance (<see cref="Offset"/>), and its colliders, moved with it, meet the column where they are.
/// Poses the part in its late tick, for the clock the next frame's player is placed at.
/// </summary>
public sealed class TrackMover : Behaviour
{
    public MotionKind kind;

    /// <summary>Metres either side for a slide, degrees either side for a pendulum; the direction of a spin (sign).</summary>
    public float amplitude = 1f;

    /// <summary>Seconds of one whole cycle (there and back, or one turn); at least 0.1.</summary>
    public float period = 2f;

    /// <summary>Where in its cycle the part is when the clock reads 0, as a fraction of the period (0 to 1).</summary>
    public float phase;

    /// <summary>The part that moves; its rest pose is <see cref="restPosition"/> and <see cref="restRotation"/>.</summary>
    public Transform? moving;

    public Vector3 restPosition;
    public Quaternion restRotation = Quaternion.Identity;

    /// <summary>The part's offset from its rest pose (in its parent's space) and its turn, <paramref name="seconds"/> into the run.</summary>
    public static (Vector3 Offset, Quaternion Turn) Offset(MotionKind kind, float amplitude, float period, float phase, float seconds)
    {
        float cycle = seconds / MathF.Max(0.1f, period) + phase;
        float wave = MathF.Sin(2f * MathF.PI * cycle);
        return kind switch
        {
            MotionKind.Slide => (new Vector3(amplitude * wave, 0f, 0f), Quaternion.Identity),
            MotionKind.Pendulum => (Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, amplitude * wave * MathUtil.Deg2Rad)),
            _ => (Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (amplitude < 0f ? -2f : 2f) * MathF.PI * (cycle - MathF.Floor(cycle)))),
        };
    }

    /// <summary>Puts the part where it is <paramref name="seconds"/> into the run.</summary>
    public void PoseAt(float seconds)
    {
        if (moving is null) return;
        var (offset, turn) = Offset(kind, amplitude, period, phase, seconds);
        moving.SetLocalPositionAndRotation(restPosition + offset, restRotation * turn);
    }

    /// <summary>Raised with the mover when the runner runs through its zone (the sounds listen: a swoosh).</summary>
    public static StaticEvent<TrackMover> PassedCloseEvent { get; } = new();

    /// <summary>The entry point of the zone's trigger round the moving thing: the runner is passing it.</summary>
    public void OnPassedClose() => PassedCloseEvent.Raise(this);

    protected override void Awake() => PoseAt(0f);

    protected override void LateUpdate() => PoseAt(LevelClock.Now);
}
