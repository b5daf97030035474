using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Engine.Rendering;

/// <summary>
/// Short-lived sparks, puffs and confetti, simulated here and drawn by the desktop as camera-facing squares.
/// <see cref="Play"/> schedules a burst of <see cref="BurstCount"/> particles, emitted at the next simulation
/// step (the late tick of the same frame), so an object that is activated and then placed emits from where it
/// was placed. A looping system also emits <see cref="RateOverTime"/> particles per second while playing.
/// Each particle leaves the <see cref="Shape"/> at a random speed, falls with <see cref="Gravity"/>, slows by
/// <see cref="Drag"/>, and scales and tints linearly from birth to death. Time is scaled game time, so a time
/// scale of 0 freezes the particles. The particle buffer is made once for <see cref="MaxParticles"/>; playing
/// and simulating allocate nothing. When the buffer is full, further particles are not emitted.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    [Authored] private int _burstCount = 20;
    [Authored] private FloatRange _lifetime = new(0.6f, 1.0f);
    [Authored] private FloatRange _speed = new(2f, 4f);
    [Authored] private FloatRange _startSize = new(0.15f, 0.3f);
    [Authored] private float _gravity = 9.81f;
    [Authored] private float _drag;
    [Authored] private float _sizeAtStart = 1f;
    [Authored] private float _sizeAtEnd = 0.2f;
    [Authored] private Color _startColor = Color.White;
    [Authored] private Color _startColor2 = Color.White;
    [Authored] private Color _tintAtStart = Color.White;
    [Authored] private Color _tintAtEnd = Color.White.WithAlpha(0f);
    [Authored] private FloatRange _angularVelocity = new(-180f, 180f);
    [Authored] private ParticleShape _shape = ParticleShape.Sphere;
    [Authored] private float _shapeRadius = 0.5f;
    [Authored] private float _shapeAngle = 25f;
    [Authored] private bool _playOnEnable = true;
    [Authored] private bool _looping;
    [Authored] private float _rateOverTime;
    [Authored] private int _maxParticles = 100;
    [Authored] private ParticleSpace _simulationSpace = ParticleSpace.World;
    [Authored] private Material? _material;
    [Authored] private bool _additive;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _burstPending;
    private float _playTime;
    private float _rateAccumulator;
    private uint _random;
    private ComponentRegistry<ParticleSystem>? _registry;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get => _burstCount; set => _burstCount = Math.Max(0, value); }

    /// <summary>Seconds each particle lives, picked per particle.</summary>
    public FloatRange Lifetime { get => _lifetime; set => _lifetime = value; }

    /// <summary>Units per second at birth, picked per particle.</summary>
    public FloatRange Speed { get => _speed; set => _speed = value; }

    /// <summary>Side length at birth in world units, picked per particle.</summary>
    public FloatRange StartSize { get => _startSize; set => _startSize = value; }

    /// <summary>Downward acceleration in units per second squared (9.81 is the world's gravity; 0 floats).</summary>
    public float Gravity { get => _gravity; set => _gravity = value; }

    /// <summary>Fraction of speed lost per second (0 keeps going, 2 stops quickly).</summary>
    public float Drag { get => _drag; set => _drag = MathF.Max(0f, value); }

    /// <summary>Size factor at birth; the size moves linearly to <see cref="SizeAtEnd"/> at death.</summary>
    public float SizeAtStart { get => _sizeAtStart; set => _sizeAtStart = value; }

    /// <summary>Size factor at death.</summary>
    public float SizeAtEnd { get => _sizeAtEnd; set => _sizeAtEnd = value; }

    /// <summary>One end of the colour range a particle's birth colour is picked from.</summary>
    public Color StartColor { get => _startColor; set => _startColor = value; }

    /// <summary>The other end of the birth colour range (the same as <see cref="StartColor"/> for one colour).</summary>
    public Color StartColor2 { get => _startColor2; set => _startColor2 = value; }

    /// <summary>Tint multiplied in at birth; it moves linearly to <see cref="TintAtEnd"/> at death.</summary>
    public Color TintAtStart { get => _tintAtStart; set => _tintAtStart = value; }

    /// <summary>Tint at death; a zero alpha fades particles out.</summary>
    public Color TintAtEnd { get => _tintAtEnd; set => _tintAtEnd = value; }

    /// <summary>Spin in degrees per second, picked per particle.</summary>
    public FloatRange AngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }

    /// <summary>Where particles start and which way they leave.</summary>
    public ParticleShape Shape { get => _shape; set => _shape = value; }

    /// <summary>Radius of the emission shape in world units.</summary>
    public float ShapeRadius { get => _shapeRadius; set => _shapeRadius = MathF.Max(0f, value); }

    /// <summary>Spread of a cone around +Y in degrees.</summary>
    public float ShapeAngle { get => _shapeAngle; set => _shapeAngle = Math.Clamp(value, 0f, 90f); }

    /// <summary>Whether enabling the system plays it.</summary>
    public bool PlayOnEnable { get => _playOnEnable; set => _playOnEnable = value; }

    /// <summary>Whether the system keeps emitting at <see cref="RateOverTime"/> until stopped.</summary>
    public bool Looping { get => _looping; set => _looping = value; }

    /// <summary>Particles per second while a looping system plays.</summary>
    public float RateOverTime { get => _rateOverTime; set => _rateOverTime = MathF.Max(0f, value); }

    /// <summary>Most particles alive at once; the buffer is this big.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(1, value);
            if (_particles.Length != 0 && _particles.Length != _maxParticles) Resize();
        }
    }

    /// <summary>Whether live particles stay in the world or move with the emitter.</summary>
    public ParticleSpace SimulationSpace { get => _simulationSpace; set => _simulationSpace = value; }

    /// <summary>Colour and texture of the squares (a soft round dot when it has no texture); null draws plain dots.</summary>
    public Material? Material { get => _material; set => _material = value; }

    /// <summary>Particles add light (sparks, glows) instead of covering what is behind them.</summary>
    public bool Additive { get => _additive; set => _additive = value; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or, for a burst, until its burst has been emitted.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while the system plays or any particle is alive.</summary>
    public bool IsAlive => _playing || _burstPending || _count > 0;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>A particle's position in world space (the same for world-space systems).</summary>
    public Vector3 ToWorld(Vector3 position) => _simulationSpace == ParticleSpace.Local ? Vector3.Transform(position, Transform.LocalToWorld) : position;

    /// <summary>Starts playing: a burst at the next simulation step, then, when looping, a steady stream.</summary>
    public void Play()
    {
        _playing = true;
        _burstPending = _burstCount > 0;
        _playTime = 0f;
        _rateAccumulator = 0f;
        LateUpdateIdle = false;
    }

    /// <summary>Stops emitting; particles alive keep flying unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _burstPending = false;
        if (clear) Clear();
        NoteIdle();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        _count = 0;
        NoteIdle();
    }

    /// <summary>Emits <paramref name="count"/> particles now, from where the emitter is now.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
        NoteIdle();
    }

    /// <summary>
    /// Advances the particles by <paramref name="dt"/> seconds, then emits what is due (the pending burst,
    /// the stream). The late tick calls this with the frame's scaled delta.
    /// </summary>
    public void Simulate(float dt)
    {
        if (dt > 0f) Advance(dt);
        if (_burstPending)
        {
            _burstPending = false;
            Emit(_burstCount);
            if (!_looping) _playing = false;
        }
        if (_playing && _looping && _rateOverTime > 0f && dt > 0f)
        {
            _playTime += dt;
            _rateAccumulator += _rateOverTime * dt;
            int due = (int)_rateAccumulator;
            _rateAccumulator -= due;
            Emit(due);
        }
        NoteIdle();
    }

    // With nothing playing or alive the late tick does nothing: many systems wait for their moment most frames.
    private void NoteIdle() => LateUpdateIdle = !IsAlive;

    protected override void Awake()
    {
        _random = NextSeed();
    }

    protected override void OnEnable()
    {
        var scene = GameObject.Scene;
        if (scene is not null)
        {
            _registry = scene.Registry<ParticleSystem>();
            _registry.Add(this);
        }
        EnsureBuffer();
        if (_playOnEnable) Play();
    }

    protected override void OnDisable()
    {
        _registry?.Remove(this);
        _registry = null;
        Stop(clear: true);
    }

    protected override void LateUpdate()
    {
        if (GameObject.Scene is { IsDrawn: false }) DropUndrawn();
        else Simulate(Time.FrameDelta);
    }

    // Particles only feed the picture: while nothing is drawn (a headless run) a burst or a stream's particles are
    // dropped as they come instead of flown, and a system that is done goes idle as if they had died.
    private void DropUndrawn()
    {
        _burstPending = false;
        if (!_looping) _playing = false;
        _count = 0;
        NoteIdle();
    }

    private void Advance(float dt)
    {
        var gravity = new Vector3(0f, -_gravity * dt, 0f);
        float keep = _drag > 0f ? MathF.Max(0f, 1f - _drag * dt) : 1f;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            ref var p = ref _particles[read];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            Shade(ref p);
            if (write != read) _particles[write] = p;
            write++;
        }
        _count = write;
    }

    private void Shade(ref Particle p)
    {
        float t = p.NormalizedAge;
        p.Size = p.StartSize * (_sizeAtStart + (_sizeAtEnd - _sizeAtStart) * t);
        p.Color = p.StartColor * Color.Lerp(_tintAtStart, _tintAtEnd, t);
    }

    private void Spawn()
    {
        var (offset, direction) = SampleShape();
        var position = offset;
        var velocity = direction * _speed.Lerp(NextFloat());
        if (_simulationSpace == ParticleSpace.World)
        {
            var rotation = Transform.Rotation;
            position = Transform.Position + Vector3.Transform(offset, rotation);
            velocity = Vector3.Transform(velocity, rotation);
        }
        ref var p = ref _particles[_count++];
        p.Position = position;
        p.Velocity = velocity;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, _lifetime.Lerp(NextFloat()));
        p.StartSize = _startSize.Lerp(NextFloat());
        p.StartColor = Color.Lerp(_startColor, _startColor2, NextFloat());
        p.Rotation = NextFloat() * 360f;
        p.AngularVelocity = _angularVelocity.Lerp(NextFloat());
        Shade(ref p);
    }

    /// <summary>A start offset and a unit direction in the emitter's local axes.</summary>
    private (Vector3 Offset, Vector3 Direction) SampleShape()
    {
        switch (_shape)
        {
            case ParticleShape.Hemisphere:
            {
                var d = RandomUnitVector();
                d.Y = MathF.Abs(d.Y);
                return (d * (_shapeRadius * MathF.Cbrt(NextFloat())), d);
            }
            case ParticleShape.Circle:
            {
                float angle = NextFloat() * MathF.Tau;
                var d = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
                return (d * (_shapeRadius * MathF.Sqrt(NextFloat())), d);
            }
            case ParticleShape.Cone:
            {
                float angle = NextFloat() * MathF.Tau;
                float r = MathF.Sqrt(NextFloat());
                var ring = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
                float tilt = _shapeAngle * MathUtil.Deg2Rad * r;
                var d = Vector3.Normalize(Vector3.UnitY * MathF.Cos(tilt) + ring * MathF.Sin(tilt));
                return (ring * (_shapeRadius * r), d);
            }
            default:
            {
                var d = RandomUnitVector();
                return (d * (_shapeRadius * MathF.Cbrt(NextFloat())), d);
            }
        }
    }

    private Vector3 RandomUnitVector()
    {
        float z = NextFloat() * 2f - 1f;
        float angle = NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    /// <summary>Uniform in [0, 1) from a xorshift generator of this system.</summary>
    private float NextFloat()
    {
        uint x = _random == 0 ? 0x6D2B79F5u : _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private void EnsureBuffer()
    {
        if (_particles.Length != _maxParticles) Resize();
        if (_random == 0) _random = NextSeed();
    }

    private void Resize()
    {
        var next = new Particle[_maxParticles];
        int keep = Math.Min(_count, next.Length);
        Array.Copy(_particles, next, keep);
        _particles = next;
        _count = keep;
    }

    /// <summary>Seeds differ per system and come from the session's <see cref="GameRandom"/>, so a seeded run repeats.</summary>
    private static uint NextSeed()
    {
        uint seed = GameRandom.NextUInt();
        return seed == 0 ? 1u : seed;
    }
}
