using CoinTower.Engine.Diagnostics;

namespace CoinTower.Engine.Animation;

public sealed partial class Animator
{
    private HashSet<(string, string)>? _warned;
    private HashSet<int>? _warnedIds;

    /// <summary>The id of a parameter name, for the id forms of the parameter calls (the same for every animator and run).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 code units: stable across runs, unlike string.GetHashCode.
        unchecked
        {
            uint hash = 2166136261;
            for (int i = 0; i < name.Length; i++)
            {
                hash ^= name[i];
                hash *= 16777619;
            }
            return (int)hash;
        }
    }

    /// <summary>True when the controller declares a parameter called <paramref name="name"/>.</summary>
    public bool HasParameter(string name) => EnsureBound() && _bound!.FindParameter(name) >= 0;

    public void SetFloat(string name, float value) => Set(Find(name, AnimatorParameterType.Float), value);

    public void SetFloat(int id, float value) => Set(Find(id, AnimatorParameterType.Float), value);

    /// <summary>The float's value; 0 for a parameter that does not exist.</summary>
    public float GetFloat(string name) => Get(Find(name, AnimatorParameterType.Float));

    public float GetFloat(int id) => Get(Find(id, AnimatorParameterType.Float));

    public void SetBool(string name, bool value) => Set(Find(name, AnimatorParameterType.Bool), value ? 1f : 0f);

    public void SetBool(int id, bool value) => Set(Find(id, AnimatorParameterType.Bool), value ? 1f : 0f);

    /// <summary>The bool's value (or whether the trigger is set); false for a parameter that does not exist.</summary>
    public bool GetBool(string name) => Get(FindFlag(name)) != 0f;

    public bool GetBool(int id) => Get(FindFlag(id)) != 0f;

    /// <summary>Sets the trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => Set(Find(name, AnimatorParameterType.Trigger), 1f);

    public void SetTrigger(int id) => Set(Find(id, AnimatorParameterType.Trigger), 1f);

    public void ResetTrigger(string name) => Set(Find(name, AnimatorParameterType.Trigger), 0f);

    public void ResetTrigger(int id) => Set(Find(id, AnimatorParameterType.Trigger), 0f);

    private void Set(int index, float value)
    {
        if (index >= 0) _values[index] = value;
    }

    private float Get(int index) => index >= 0 ? _values[index] : 0f;

    private int Find(string name, AnimatorParameterType type)
    {
        if (!EnsureBound()) return -1;
        int index = _bound!.FindParameter(name);
        if (index < 0) Warn(name, "parameter");
        return Check(index, type, exact: true);
    }

    private int Find(int id, AnimatorParameterType type)
    {
        if (!EnsureBound()) return -1;
        int index = _bound!.FindParameter(id);
        if (index < 0) WarnId(id);
        return Check(index, type, exact: true);
    }

    /// <summary>Bools and triggers both read as flags.</summary>
    private int FindFlag(string name)
    {
        if (!EnsureBound()) return -1;
        int index = _bound!.FindParameter(name);
        if (index < 0) Warn(name, "parameter");
        return Check(index, AnimatorParameterType.Bool, exact: false);
    }

    private int FindFlag(int id)
    {
        if (!EnsureBound()) return -1;
        int index = _bound!.FindParameter(id);
        if (index < 0) WarnId(id);
        return Check(index, AnimatorParameterType.Bool, exact: false);
    }

    private int Check(int index, AnimatorParameterType type, bool exact)
    {
        if (index < 0) return -1;
        var parameter = _bound!.parameters[index];
        bool fits = exact ? parameter.type == type : parameter.type != AnimatorParameterType.Float;
        if (fits) return index;
        Warn(parameter.name, type == AnimatorParameterType.Float ? "float parameter" : type == AnimatorParameterType.Bool ? "bool parameter" : "trigger parameter");
        return -1;
    }

    /// <summary>Says once per name and kind that something asked of this animator does not exist.</summary>
    private void Warn(string name, string what)
    {
        _warned ??= new HashSet<(string, string)>();
        if (!_warned.Add((what, name))) return;
        Log.Warning($"Animator on '{Name}': controller \"{_bound?.Name}\" has no {what} \"{name}\".");
    }

    private void WarnId(int id)
    {
        _warnedIds ??= new HashSet<int>();
        if (!_warnedIds.Add(id)) return;
        Log.Warning($"Animator on '{Name}': controller \"{_bound?.Name}\" has no parameter with id {id}.");
    }
}
