using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Timing;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Data;
using CoinTower.Plugins.Cameras;

namespace CoinTower.Content.World;

/// <summary>
/// Pulls the run camera up and back as the coin column grows, so the runner on top and the road ahead stay in
/// view whether the column is five coins or two hundred. The change is smoothed over about half a second.
/// </summary>
public sealed class ColumnFraming : Behaviour
{
    /// <summary>Height of one coin in the column, in metres.</summary>
    public const float CoinHeight = 0.09f;

    public OrbitFollow? body;
    public IntVariable? coins;

    /// <summary>Camera offset from the column's base with an empty column.</summary>
    public Vector3 baseOffset = new(0f, 4.6f, -6.4f);

    /// <summary>Extra offset per metre of column.</summary>
    public Vector3 perMetre = new(0f, 0.62f, -0.55f);

    /// <summary>Seconds to close most of the gap to a new height.</summary>
    public float smoothing = 0.5f;

    private float _height;

    protected override void Update()
    {
        if (body is null || coins is null) return;
        float target = coins.Value * CoinHeight;
        float k = 1f - MathF.Exp(-Time.Delta / MathF.Max(0.01f, smoothing));
        _height += (target - _height) * k;
        body.FollowOffset = baseOffset + perMetre * _height;
    }
}
