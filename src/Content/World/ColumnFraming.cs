using System.Numerics;
using CoinTower.Engine.Timing;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Data;
using CoinTower.Plugins.Cameras;

namespace CoinTower.Content.World;

/// <summary>
/// Frames the run as the coin column grows, so the runner on top and the gates of the next 40 m stay in view
/// whether the column is five coins or five hundred. The camera climbs a little faster than the column (it looks
/// down on the runner), steps out to the right so the column stands left of the road it would hide, widens its
/// view, and its aim moves part of the way from just ahead of the runner down to the road well ahead of the
/// column's base. The height is smoothed over about half a second. Offsets are in the run's frame (x right, y up,
/// z along the road), in metres.
/// </summary>
public sealed class ColumnFraming : Behaviour
{
    /// <summary>Height of one coin in the column, in metres.</summary>
    public const float CoinHeight = 0.09f;

    public OrbitFollow? body;
    public CameraView? view;
    public IntVariable? coins;

    /// <summary>Camera offset from the column's base with an empty column.</summary>
    public Vector3 baseOffset = new(0f, 4f, -6.95f);

    /// <summary>Extra camera offset per metre of column: above the runner, to the side and a little back.</summary>
    public Vector3 perMetre = new(0.3f, 1.1f, -0.1f);

    /// <summary>Point looked at on a short column, from the runner's feet.</summary>
    public Vector3 nearAim = new(0f, -0.4f, 2f);

    /// <summary>Point on the road ahead, from the column's base, that the aim of a tall column leans towards.</summary>
    public Vector3 farAim = new(0f, 0f, 24f);

    /// <summary>How far (0..1) the aim leans from <see cref="nearAim"/> towards <see cref="farAim"/> per metre of column.</summary>
    public float farAimPerMetre = 0.05f;

    /// <summary>The most the aim leans towards <see cref="farAim"/>, so the runner stays in the upper part of the view.</summary>
    public float farAimMost = 0.3f;

    /// <summary>Vertical field of view in degrees with an empty column, and what it widens by per metre of column, up to <see cref="widestFieldOfView"/>.</summary>
    public float fieldOfView = 60f;

    public float fieldOfViewPerMetre = 0.25f;

    public float widestFieldOfView = 80f;

    /// <summary>
    /// Share (0..1) of the column's bend that the camera follows: how far the runner on top has been carried from
    /// straight above the column's base, as the column trails a run or swings out of a swerve.
    /// </summary>
    public float followBend = 0.9f;

    /// <summary>Seconds to close most of the gap to a new height.</summary>
    public float smoothing = 0.5f;

    private float _height;

    /// <summary>The smoothed column height the camera frames, in metres.</summary>
    public float FramedHeight => _height;

    protected override void Update()
    {
        if (body is null || coins is null) return;
        float target = coins.Value * CoinHeight;
        float k = 1f - MathF.Exp(-Time.Delta / MathF.Max(0.01f, smoothing));
        _height += (target - _height) * k;
        var offset = baseOffset + perMetre * _height;
        if (view is not null) view.FieldOfView = MathF.Min(widestFieldOfView, fieldOfView + fieldOfViewPerMetre * _height);
        if (view?.Follow is not { IsDestroyed: false } columnBase || view.LookAt is not { IsDestroyed: false } runner)
        {
            body.FollowOffset = offset;
            return;
        }

        // Offsets and aim in the run's frame, so they stay on the road through the bends.
        var frame = body.OrbitRotation(body.Heading);
        var bend = runner.Position - columnBase.Position - new Vector3(0f, _height, 0f);
        body.FollowOffset = offset + Vector3.Transform(bend * followBend, Quaternion.Conjugate(frame));
        float far = Math.Clamp(_height * farAimPerMetre, 0f, farAimMost);
        var near = runner.Position + Vector3.Transform(nearAim, frame);
        var road = columnBase.Position + Vector3.Transform(farAim, frame);
        view.LookAtOffset = Vector3.Lerp(near, road, far) - runner.Position;
    }
}
