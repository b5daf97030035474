using System.Text.Json;
using CoinTower.Engine.Scenes;

namespace CoinTower.Content.Levels;

/// <summary>
/// A track object kind described by data: its footprint, its parameters with a check for each, and a
/// factory. The game's kinds (<see cref="TrackItems"/>) are all made this way.
/// </summary>
public sealed class TrackItemKind : ITrackItemKind
{
    private readonly Dictionary<string, (string Meaning, Func<JsonElement, string?> Check)> _parameters = new(StringComparer.Ordinal);
    private readonly Func<ItemData, GameObject> _build;
    private readonly Dictionary<string, string> _meanings = new(StringComparer.Ordinal);
    private readonly List<string> _required = new();
    private Func<ItemData, float>? _halfWidthOf;
    private Func<ItemData, TrackItemMotion>? _motionOf;
    private Func<ItemData, (float, float, float)>? _stripOf;

    public TrackItemKind(string name, float halfWidth, float halfLength, Func<ItemData, GameObject> build, bool mayLeaveRoad = false, int templateBytes = 2_000)
    {
        Name = name;
        HalfWidth = halfWidth;
        HalfLength = halfLength;
        MayLeaveRoad = mayLeaveRoad;
        TemplateBytes = templateBytes;
        _build = build;
    }

    public string Name { get; }
    public float HalfWidth { get; }
    public float HalfLength { get; }
    public bool MayLeaveRoad { get; }
    public int TemplateBytes { get; }
    public IReadOnlyDictionary<string, string> Parameters => _meanings;
    public IReadOnlyCollection<string> RequiredParameters => _required;

    /// <summary>
    /// Declares a parameter; <paramref name="check"/> returns null for a good value, else the reason. A
    /// <paramref name="required"/> parameter must be given by every object of the kind.
    /// </summary>
    public TrackItemKind With(string parameter, string meaning, Func<JsonElement, string?> check, bool required = false)
    {
        _parameters[parameter] = (meaning, check);
        _meanings[parameter] = meaning;
        if (required && !_required.Contains(parameter)) _required.Add(parameter);
        return this;
    }

    /// <summary>Declares that the kind moves: how far across it ever reaches and how it moves, per placed object.</summary>
    public TrackItemKind Moving(Func<ItemData, float> halfWidthOf, Func<ItemData, TrackItemMotion> motionOf)
    {
        _halfWidthOf = halfWidthOf;
        _motionOf = motionOf;
        return this;
    }

    /// <summary>Declares that the kind is a speed strip: its start, end and factor per placed object.</summary>
    public TrackItemKind Strip(Func<ItemData, (float Start, float End, float Factor)> stripOf)
    {
        _stripOf = item => stripOf(item);
        return this;
    }

    public float HalfWidthOf(ItemData item) => _halfWidthOf?.Invoke(item) ?? HalfWidth;

    public TrackItemMotion? MotionOf(ItemData item) => _motionOf?.Invoke(item);

    public (float Start, float End, float Factor)? SpeedStripOf(ItemData item) => _stripOf?.Invoke(item);

    public string? CheckParameter(string name, JsonElement value)
        => _parameters.TryGetValue(name, out var p) ? p.Check(value) : $"{Name} has no parameter \"{name}\"";

    public GameObject Build(ItemData item)
    {
        foreach (var (name, value) in item.Parameters)
        {
            if (CheckParameter(name, value) is { } reason)
                throw new LevelFileException("level", $"{item.Place}.params.{name}", reason);
        }
        return _build(item);
    }
}
