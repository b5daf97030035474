using System.Numerics;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a <see cref="HumanSkeleton"/>. In the frame's animation step
/// (<see cref="AnimationStage.Animators"/>) it advances the current state by the frame's scaled time,
/// takes the first transition whose conditions pass (transitions from any state first, then the current
/// state's), cross-fades into it, and writes the sampled pose to the bones. A transition may interrupt a
/// cross-fade; the fade then starts from the pose reached so far. Its IK pass (<see cref="AnimatorIKPass"/>,
/// added beside it) runs later in the same step. Disabling the animator leaves the bones where they are,
/// for instance to a ragdoll.
/// </summary>
public sealed partial class Animator : Behaviour
{
    /// <summary>The state machine to run; none plays the rest pose.</summary>
    public AnimatorController? controller;

    /// <summary>The bones to drive; found on the same object on creation when not set.</summary>
    public HumanSkeleton? skeleton;

    /// <summary>Multiplies the playback speed of every state; 0 freezes the animation.</summary>
    public float speed = 1f;

    /// <summary>
    /// The bones only feed the picture (a spectator): while the scene is not drawn (<see cref="Scene.IsDrawn"/>)
    /// the state machine runs on but no pose is sampled or written and the IK pass is left out; the first
    /// drawn frame poses the bones where the states have got to (a cross-fade interrupted meanwhile fades on from
    /// the last pose written).
    /// </summary>
    public bool forLooksOnly;

    private AnimatorController? _bound;
    private int _boundVersion;
    private bool _broken;
    private float[] _values = Array.Empty<float>();
    private int _state = -1;
    private float _time;
    private int _sourceState = -1;
    private float _sourceTime;
    private bool _sourceFrozen;
    private bool _fading;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _poseFresh;
    private readonly HumanPose _output = new();
    private readonly HumanPose _frozen = new();
    private readonly Stack<HumanPose> _posePool = new();

    public override int AnimationOrder => AnimationStage.Animators;

    /// <summary>The pose written to the bones by the last evaluation.</summary>
    public HumanPose CurrentPose => _output;

    /// <summary>Name of the state playing (the destination while cross-fading), or "" when nothing plays.</summary>
    public string CurrentStateName => _bound is not null && _state >= 0 ? _bound.states[_state].name : "";

    /// <summary>Normalised time of the current state: 1 per cycle played.</summary>
    public float NormalizedTime => _time;

    /// <summary>True while a cross-fade is under way.</summary>
    public bool IsInTransition => _fading;

    /// <summary>How far the current cross-fade has come, 0..1; 1 when none is under way.</summary>
    public float TransitionProgress => _fading ? MathUtil.Clamp01(_fadeElapsed / _fadeDuration) : 1f;

    /// <summary>True when the state playing (or being faded into) is called <paramref name="stateName"/>.</summary>
    public bool IsInState(string stateName) => CurrentStateName == stateName;

    protected override void Awake()
    {
        skeleton ??= GetComponent<HumanSkeleton>();
        if (GetComponent<AnimatorIKPass>() is null) GameObject.AddComponent<AnimatorIKPass>();
    }

    protected override void Animate()
    {
        if (forLooksOnly && GameObject.Scene is { IsDrawn: false })
        {
            if (skeleton is not null && !skeleton.IsDestroyed && EnsureBound()) RunStates(Time.Delta);
            return;
        }
        Evaluate(Time.Delta);
    }

    /// <summary>
    /// Advances the state machine by <paramref name="deltaSeconds"/> of game time and writes the pose to the
    /// bones. The frame's animation step calls this; tools may call it to preview.
    /// </summary>
    public void Evaluate(float deltaSeconds)
    {
        if (skeleton is null || skeleton.IsDestroyed) return;
        if (!EnsureBound())
        {
            _output.Reset();
        }
        else
        {
            RunStates(deltaSeconds);
            SamplePose();
        }
        ApplyPose();
        _poseFresh = true;
    }

    /// <summary>The state machine's part of an evaluation: the clocks, the cross-fade and the transitions.</summary>
    private void RunStates(float deltaSeconds)
    {
        float dt = MathF.Max(0f, deltaSeconds) * speed;
        float previous = _time;
        _time += Advance(_state, dt);
        if (_fading)
        {
            if (!_sourceFrozen) _sourceTime += Advance(_sourceState, dt);
            _fadeElapsed += dt;
            if (_fadeElapsed >= _fadeDuration) _fading = false;
        }
        CheckTransitions(previous);
    }

    /// <summary>Jumps to <paramref name="stateName"/> at once, at <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => CrossFade(stateName, 0f, normalizedTime);

    /// <summary>Fades into <paramref name="stateName"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, float normalizedTime = 0f)
    {
        if (!EnsureBound()) return;
        int index = _bound!.FindState(stateName);
        if (index < 0)
        {
            Warn(stateName, "state");
            return;
        }
        StartTransition(index, duration, normalizedTime);
    }

    /// <summary>Back to the controller's default state, every parameter at its default, the bones at rest.</summary>
    public void Rebind()
    {
        _bound = null;
        _broken = false;
        EnsureBound();
        skeleton?.ResetToRestPose();
        _output.Reset();
    }

    /// <summary>A pose buffer from this animator's pool, for motions that blend; give it back with <see cref="ReturnPose"/>.</summary>
    public HumanPose RentPose() => _posePool.Count > 0 ? _posePool.Pop() : new HumanPose();

    public void ReturnPose(HumanPose pose) => _posePool.Push(pose);

    /// <summary>Binds to the controller (again after it changed); false when there is none or it is broken.</summary>
    private bool EnsureBound()
    {
        var c = controller;
        if (c is null)
        {
            _bound = null;
            return false;
        }
        if (c == _bound && c.Version == _boundVersion) return !_broken;
        _bound = c;
        _boundVersion = c.Version;
        try
        {
            c.Validate();
            _broken = false;
        }
        catch (InvalidOperationException e)
        {
            _broken = true;
            Log.Error($"Animator on '{Name}': {e.Message}");
            return false;
        }
        if (_values.Length != c.parameters.Count) _values = new float[c.parameters.Count];
        for (int i = 0; i < _values.Length; i++)
        {
            var parameter = c.parameters[i];
            _values[i] = parameter.type == AnimatorParameterType.Trigger ? 0f : parameter.defaultValue;
        }
        _state = c.DefaultStateIndex;
        _time = 0f;
        _fading = false;
        _sourceState = -1;
        return true;
    }

    /// <summary>Normalised time a state moves on in <paramref name="dt"/> seconds.</summary>
    private float Advance(int stateIndex, float dt)
    {
        if (stateIndex < 0) return 0f;
        var state = _bound!.states[stateIndex];
        if (state.motion is null) return 0f;
        float duration = state.motion.GetDuration(this);
        return duration > 1e-6f ? dt * state.speed / duration : 0f;
    }

    private void CheckTransitions(float previousTime)
    {
        var c = _bound!;
        var any = c.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var transition = any[i];
            if (transition.DestinationIndex == _state && !transition.canTransitionToSelf) continue;
            if (!Passes(transition, previousTime)) continue;
            Fire(transition);
            return;
        }
        var own = c.states[_state].transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var transition = own[i];
            if (!Passes(transition, previousTime)) continue;
            Fire(transition);
            return;
        }
    }

    private bool Passes(AnimatorTransition transition, float previousTime)
    {
        if (transition.hasExitTime)
        {
            float exit = transition.exitTime;
            var motion = _bound!.states[_state].motion;
            bool reached = motion is { IsLooping: true }
                ? MathF.Floor(_time - exit) > MathF.Floor(previousTime - exit)
                : _time >= exit;
            if (!reached) return false;
        }
        var conditions = transition.conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var condition = conditions[i];
            float value = _values[condition.ParameterIndex];
            bool ok = condition.mode switch
            {
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                AnimatorConditionMode.Greater => value > condition.threshold,
                _ => value < condition.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Fire(AnimatorTransition transition)
    {
        // The triggers a transition tests are used up by it; other triggers stay set.
        var conditions = transition.conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            int index = conditions[i].ParameterIndex;
            if (_bound!.parameters[index].type == AnimatorParameterType.Trigger) _values[index] = 0f;
        }
        StartTransition(transition.DestinationIndex, transition.duration, transition.offset);
    }

    private void StartTransition(int destination, float duration, float offset)
    {
        if (duration <= 0f || _state < 0)
        {
            _state = destination;
            _time = offset;
            _fading = false;
            return;
        }
        if (_fading)
        {
            // Interrupted: fade on from the pose shown last, held still.
            _frozen.CopyFrom(_output);
            _sourceFrozen = true;
        }
        else
        {
            _sourceState = _state;
            _sourceTime = _time;
            _sourceFrozen = false;
        }
        _state = destination;
        _time = offset;
        _fading = true;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    private void SamplePose()
    {
        if (!_fading)
        {
            SampleState(_state, _time, _output);
            return;
        }
        var current = RentPose();
        HumanPose? source = null;
        try
        {
            SampleState(_state, _time, current);
            if (_sourceFrozen)
            {
                HumanPose.Blend(_frozen, current, _fadeElapsed / _fadeDuration, _output);
            }
            else
            {
                source = RentPose();
                SampleState(_sourceState, _sourceTime, source);
                HumanPose.Blend(source, current, _fadeElapsed / _fadeDuration, _output);
            }
        }
        finally
        {
            ReturnPose(current);
            if (source is not null) ReturnPose(source);
        }
    }

    private void SampleState(int stateIndex, float normalizedTime, HumanPose pose)
    {
        var motion = stateIndex >= 0 ? _bound!.states[stateIndex].motion : null;
        if (motion is null) pose.Reset();
        else motion.Sample(normalizedTime, this, pose);
    }

    private void ApplyPose()
    {
        var s = skeleton!;
        var rotations = _output.Rotations;
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = s.bones[i];
            if (bone is null) continue;
            var position = s.restPositions[i];
            if (i == (int)HumanBodyBones.Hips) position += _output.HipsOffset;
            bone.SetLocalPositionAndRotation(position, s.restRotations[i] * rotations[i]);
        }
    }
}
