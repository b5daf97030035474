using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Desktop.Demo;

/// <summary>Plays the particle system on its object every <see cref="interval"/> seconds, for the demo.</summary>
internal sealed class BurstRepeater : Behaviour
{
    public float interval = 1.2f;

    // The first burst comes a moment after start, so a screenshot after one second shows it in flight.
    private float _wait = 0.6f;
    private ParticleSystem? _system;

    protected override void Start() => _system = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        _wait -= Time.Delta;
        if (_wait > 0f || _system is null) return;
        _wait = interval;
        _system.Play();
    }
}
