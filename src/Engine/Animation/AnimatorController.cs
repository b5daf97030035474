using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Animation;

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters, states with their motions, transitions out
/// of each state and out of any state. Shared data: many animators may run one controller, each with its own
/// parameter values and clock. Build it with the Add methods; after changing the lists directly call
/// <see cref="MarkChanged"/>. <see cref="Validate"/> (run by the animator on first use) checks every name.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    public List<AnimatorControllerParameter> parameters = new();
    public List<AnimatorState> states = new();

    /// <summary>Transitions checked before the current state's own, whatever state is playing.</summary>
    public List<AnimatorTransition> anyStateTransitions = new();

    /// <summary>The state an animator starts in; the first state when empty.</summary>
    public string defaultState = "";

    private readonly Dictionary<string, int> _parameterByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _parameterByHash = new();
    private readonly Dictionary<string, int> _stateByName = new(StringComparer.Ordinal);
    private int _version = 1;
    private int _validVersion;

    public AnimatorController(string name) => Name = name;

    /// <summary>Counts changes, so animators know to check the controller again.</summary>
    public int Version => _version;

    /// <summary>Index of the default state, valid after <see cref="Validate"/>.</summary>
    public int DefaultStateIndex { get; private set; }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        parameters.Add(new AnimatorControllerParameter { name = name, type = type, defaultValue = defaultValue });
        MarkChanged();
        return this;
    }

    /// <summary>Adds a state that plays <paramref name="motion"/> (none: the rest pose).</summary>
    public AnimatorState AddState(string name, Motion? motion, float speed = 1f)
    {
        var state = new AnimatorState { name = name, motion = motion, speed = speed };
        states.Add(state);
        MarkChanged();
        return state;
    }

    /// <summary>Adds a transition checked from every state, into <paramref name="destination"/>.</summary>
    public AnimatorTransition AddAnyStateTransition(string destination, float duration = 0.15f)
    {
        var transition = new AnimatorTransition { destination = destination, duration = duration };
        anyStateTransitions.Add(transition);
        MarkChanged();
        return transition;
    }

    /// <summary>Tells animators that the lists were changed directly.</summary>
    public void MarkChanged() => _version++;

    /// <summary>Index of the parameter called <paramref name="name"/>, or -1.</summary>
    public int FindParameter(string name)
    {
        EnsureValid();
        return name is not null && _parameterByName.TryGetValue(name, out int index) ? index : -1;
    }

    /// <summary>Index of the parameter whose <see cref="Animator.StringToHash"/> is <paramref name="hash"/>, or -1.</summary>
    public int FindParameter(int hash)
    {
        EnsureValid();
        return _parameterByHash.TryGetValue(hash, out int index) ? index : -1;
    }

    /// <summary>Index of the state called <paramref name="name"/>, or -1.</summary>
    public int FindState(string name)
    {
        EnsureValid();
        return name is not null && _stateByName.TryGetValue(name, out int index) ? index : -1;
    }

    /// <summary>True when the controller was checked since its last change.</summary>
    public bool IsValid => _validVersion == _version;

    /// <summary>
    /// Checks every name (duplicate parameters or states, transitions to missing states, conditions on missing
    /// parameters or of the wrong kind) and resolves them to indices. Throws with the controller, the place
    /// and the reason on the first fault.
    /// </summary>
    public void Validate()
    {
        if (_validVersion == _version) return;
        _parameterByName.Clear();
        _parameterByHash.Clear();
        _stateByName.Clear();
        if (states.Count == 0) throw Fault("has no states.");
        for (int i = 0; i < parameters.Count; i++)
        {
            var parameter = parameters[i];
            if (string.IsNullOrEmpty(parameter.name)) throw Fault($"parameter {i} has no name.");
            if (!_parameterByName.TryAdd(parameter.name, i)) throw Fault($"declares the parameter \"{parameter.name}\" twice.");
            _parameterByHash[Animator.StringToHash(parameter.name)] = i;
        }
        for (int i = 0; i < states.Count; i++)
        {
            var state = states[i];
            if (string.IsNullOrEmpty(state.name)) throw Fault($"state {i} has no name.");
            if (!_stateByName.TryAdd(state.name, i)) throw Fault($"declares the state \"{state.name}\" twice.");
        }
        for (int i = 0; i < anyStateTransitions.Count; i++) Resolve(anyStateTransitions[i], "any state");
        for (int i = 0; i < states.Count; i++)
        {
            var state = states[i];
            for (int t = 0; t < state.transitions.Count; t++) Resolve(state.transitions[t], $"state \"{state.name}\"");
        }
        if (string.IsNullOrEmpty(defaultState)) DefaultStateIndex = 0;
        else if (_stateByName.TryGetValue(defaultState, out int index)) DefaultStateIndex = index;
        else throw Fault($"starts in \"{defaultState}\", which is not one of its states.");
        _validVersion = _version;
    }

    private void EnsureValid()
    {
        if (_validVersion != _version) Validate();
    }

    private void Resolve(AnimatorTransition transition, string from)
    {
        if (!_stateByName.TryGetValue(transition.destination ?? "", out int destination))
            throw Fault($"has a transition from {from} to \"{transition.destination}\", which is not one of its states.");
        transition.DestinationIndex = destination;
        if (!transition.hasExitTime && transition.conditions.Count == 0)
            throw Fault($"has a transition from {from} to \"{transition.destination}\" with no condition and no exit time, which would fire every frame.");
        foreach (var condition in transition.conditions)
        {
            if (!_parameterByName.TryGetValue(condition.parameter ?? "", out int index))
                throw Fault($"has a transition from {from} to \"{transition.destination}\" that tests \"{condition.parameter}\", which is not one of its parameters.");
            var type = parameters[index].type;
            bool numeric = condition.mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less;
            if (numeric != (type == AnimatorParameterType.Float))
                throw Fault($"has a transition from {from} to \"{transition.destination}\" that tests the {type.ToString().ToLowerInvariant()} \"{condition.parameter}\" with {condition.mode}.");
            condition.ParameterIndex = index;
        }
    }

    private InvalidOperationException Fault(string reason) => new($"Animator controller \"{Name}\" {reason}");
}
