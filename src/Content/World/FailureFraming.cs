using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Cameras;

namespace CoinTower.Content.World;

/// <summary>
/// Frames the end of a run that an obstacle ended: the runner thrown off the column and the place on the road where
/// the column spilled its coins, both in the band between the failure message and the button. It moves its own
/// object (the camera's follow and look-at target) to the middle of the two, turned with the road, and pulls the
/// camera back and its aim up as the runner lands farther away.
/// </summary>
public sealed class FailureFraming : Behaviour
{
    /// <summary>The thrown runner's body (its hips).</summary>
    public Transform? runner;

    /// <summary>Where the coins spilled: the player's place on the road, which stops when the run fails.</summary>
    public Transform? spill;

    public OrbitFollow? body;
    public CameraView? view;

    /// <summary>Camera offset from the middle of the scene, in the road's frame (x right, y up, z along the road), metres.</summary>
    public Vector3 offset = new(1.5f, 6f, -8f);

    /// <summary>Metres above the middle of the scene that the camera looks at, so the scene sits low on the screen.</summary>
    public float aimHeight = 2.6f;

    /// <summary>Metres between the runner and the spill per step of pulling back (1 + spread ÷ this, up to <see cref="farthest"/>).</summary>
    public float spreadPerPullBack = 6f;

    /// <summary>The most the offset and the aim height are scaled by.</summary>
    public float farthest = 2.2f;

    protected override void Update()
    {
        if (runner is null || runner.IsDestroyed || spill is null || spill.IsDestroyed) return;
        var from = spill.Position;
        var to = runner.Position;
        var across = new Vector2(to.X - from.X, to.Z - from.Z);
        float scale = Math.Clamp(1f + across.Length() / spreadPerPullBack, 1f, farthest);
        Transform.SetPositionAndRotation(new Vector3((from.X + to.X) * 0.5f, MathF.Min(from.Y, to.Y), (from.Z + to.Z) * 0.5f), spill.Rotation);
        if (body is not null) body.FollowOffset = offset * scale;
        if (view is not null) view.LookAtOffset = new Vector3(0f, aimHeight * scale, 0f);
    }
}
