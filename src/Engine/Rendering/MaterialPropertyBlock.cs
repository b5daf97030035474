using System.Numerics;

namespace CoinTower.Engine.Rendering;

/// <summary>
/// A set of material property values (colours and floats by <see cref="ShaderProperty"/> id) that a renderer
/// applies over its materials without copying them: many renderers can share one material and still each
/// show their own colour. A renderer keeps its own copy of the values handed to it, so one block can be
/// reused to set many renderers.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly List<Entry> _entries = new();

    /// <summary>True when the block holds no values.</summary>
    public bool IsEmpty => _entries.Count == 0;

    /// <summary>Number of values held.</summary>
    public int Count => _entries.Count;

    /// <summary>Stores a colour under a property id (replacing any value there).</summary>
    public void SetColor(int id, Color color) => Set(id, color.ToVector4());

    /// <summary>As <see cref="SetColor(int, Color)"/>, by property name.</summary>
    public void SetColor(string name, Color color) => SetColor(ShaderProperty.ToId(name), color);

    /// <summary>Stores a float under a property id.</summary>
    public void SetFloat(int id, float value) => Set(id, new Vector4(value, 0f, 0f, 0f));

    /// <summary>As <see cref="SetFloat(int, float)"/>, by property name.</summary>
    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);

    /// <summary>Stores four floats under a property id.</summary>
    public void SetVector(int id, Vector4 value) => Set(id, value);

    /// <summary>The colour stored under <paramref name="id"/>, or clear black (0, 0, 0, 0) when none is.</summary>
    public Color GetColor(int id) => TryGetVector(id, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Clear;

    /// <summary>The float stored under <paramref name="id"/>, or 0.</summary>
    public float GetFloat(int id) => TryGetVector(id, out var v) ? v.X : 0f;

    /// <summary>The colour stored under <paramref name="id"/>, when there is one.</summary>
    public bool TryGetColor(int id, out Color color)
    {
        bool found = TryGetVector(id, out var v);
        color = new Color(v.X, v.Y, v.Z, v.W);
        return found;
    }

    /// <summary>The four floats stored under <paramref name="id"/>, when there are.</summary>
    public bool TryGetVector(int id, out Vector4 value)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Id == id)
            {
                value = _entries[i].Value;
                return true;
            }
        }
        value = default;
        return false;
    }

    /// <summary>True when a value is stored under <paramref name="id"/>.</summary>
    public bool HasProperty(int id) => TryGetVector(id, out _);

    /// <summary>Removes every value.</summary>
    public void Clear() => _entries.Clear();

    /// <summary>Makes this block hold exactly the values of <paramref name="source"/> (null empties it).</summary>
    public void CopyFrom(MaterialPropertyBlock? source)
    {
        _entries.Clear();
        if (source is not null) _entries.AddRange(source._entries);
    }

    private void Set(int id, Vector4 value)
    {
        if (id <= 0) throw new ArgumentOutOfRangeException(nameof(id), id, "Property ids come from ShaderProperty.ToId and are positive.");
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Id == id)
            {
                _entries[i] = new Entry(id, value);
                return;
            }
        }
        _entries.Add(new Entry(id, value));
    }

    private readonly record struct Entry(int Id, Vector4 Value);
}
