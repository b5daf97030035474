namespace CoinTower.Content.Levels;

/// <summary>
/// The problems found in one level, in the order found, a problem repeated at many places kept once: the first
/// place, and in its reason how many more places have it and the last of them ("…; the same at 39 more places,
/// the last items[40]"). A file with a hundred thousand copies of one fault is one line, not a hundred thousand.
/// </summary>
public sealed class LevelProblems
{
    private readonly string _file;
    private readonly List<(string Place, string Reason, int More, string Last)> _problems = new();
    private readonly Dictionary<string, int> _byKey = new(StringComparer.Ordinal);

    public LevelProblems(string file) => _file = file;

    public int Count => _problems.Count;

    /// <summary>A problem at <paramref name="place"/>; one with the reason already seen is counted, not added.</summary>
    public void Add(string place, string reason) => Add(place, reason, reason);

    /// <summary>As <see cref="Add(string, string)"/>, problems counted together when their <paramref name="key"/> is the same.</summary>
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
            list.Add(new LevelProblem(_file, place, more == 0 ? reason : $"{reason}; the same at {more} more place{(more == 1 ? "" : "s")}, the last {last}"));
        return list;
    }
}
