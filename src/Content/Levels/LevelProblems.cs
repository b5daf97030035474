namespace CoinTower.Content.Levels;

/// <summary>
/// The problems found in one level, in the order found, a problem repeated at many places kept once: the first
/// place and reason, and how many more places have one like it and the last of them ("…; 39 more like it, the
/// last at items[40]"). A file with thousands of copies of one fault is one line, not thousands.
/// </summary>
public sealed class LevelProblems
{
    private readonly string _file;
    private readonly List<(string Place, string Reason, int More, string Last)> _problems = new();
    private readonly Dictionary<string, int> _byKey = new(StringComparer.Ordinal);

    public LevelProblems(string file) => _file = file;

    public int Count => _problems.Count;

    /// <summary>A problem at <paramref name="place"/>; one whose reason was seen word for word is counted, not added.</summary>
    public void Add(string place, string reason) => Add(place, reason, reason);

    /// <summary>
    /// As <see cref="Add(string, string)"/>, problems counted together when their <paramref name="key"/> is the
    /// same (the fault and the kind of object, whatever the numbers in the reason).
    /// </summary>
    public void Add(string place, string reason, string key)
    {
        if (_byKey.TryGetValue(key, out int index))
        {
            var seen = _problems[index];
            _problems[index] = (seen.Place, seen.Reason, seen.More + 1, place);
            return;
        }
        _byKey[key] = _problems.Count;
        _problems.Add((place, reason, 0, place));
    }

    public List<LevelProblem> ToList()
    {
        var list = new List<LevelProblem>(_problems.Count);
        foreach (var (place, reason, more, last) in _problems)
            list.Add(new LevelProblem(_file, place, more == 0 ? reason : $"{reason}; {more} more like it, the last at {last}"));
        return list;
    }
}
