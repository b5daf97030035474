using System.Globalization;
using System.Numerics;

namespace CoinTower.Author;

/// <summary>
/// A subcommand's arguments: positional words and options, "--name value" or "--name=value" for an option
/// that takes a value, "--name" alone for a flag. Parsing checks every option against the command's list, so
/// a misspelt option is an error rather than silently ignored; the typed getters say what they expected.
/// </summary>
public sealed class CommandArguments
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);
    private readonly List<string> _positional = new();

    private CommandArguments()
    {
    }

    /// <summary>Words that are not options, in order.</summary>
    public IReadOnlyList<string> Positional => _positional;

    /// <exception cref="UsageException">An unknown option, a flag given a value, a value option without one, or an option given twice.</exception>
    public static CommandArguments Parse(IReadOnlyList<string> args, AuthorCommand command)
    {
        var parsed = new CommandArguments();
        for (int i = 0; i < args.Count; i++)
        {
            string word = args[i];
            if (!word.StartsWith("--", StringComparison.Ordinal) || word.Length == 2)
            {
                parsed._positional.Add(word);
                continue;
            }
            string name = word[2..];
            string? value = null;
            int equals = name.IndexOf('=');
            if (equals >= 0)
            {
                value = name[(equals + 1)..];
                name = name[..equals];
            }
            bool isFlag = command.Flags.Contains(name);
            bool takesValue = command.Values.Contains(name);
            if (!isFlag && !takesValue)
            {
                var known = command.Flags.Concat(command.Values).Select(o => "--" + o).ToList();
                throw new UsageException(known.Count == 0
                    ? $"unknown option --{name}; {command.Name} takes no options"
                    : $"unknown option --{name}; {command.Name} takes {string.Join(", ", known)}");
            }
            if (parsed._flags.Contains(name) || parsed._values.ContainsKey(name)) throw new UsageException($"--{name} is given twice");
            if (isFlag)
            {
                if (value is not null) throw new UsageException($"--{name} takes no value, found \"{value}\"");
                parsed._flags.Add(name);
                continue;
            }
            if (value is null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"--{name} needs a value");
                value = args[++i];
            }
            parsed._values[name] = value;
        }
        return parsed;
    }

    public bool Flag(string name) => _flags.Contains(name);

    public bool Has(string name) => _values.ContainsKey(name);

    public string? Text(string name) => _values.TryGetValue(name, out var value) ? value : null;

    /// <exception cref="UsageException">The option is missing.</exception>
    public string RequiredText(string name) => Text(name) ?? throw new UsageException($"--{name} is required");

    /// <summary>A finite number, or <paramref name="fallback"/> when the option is absent (null: required).</summary>
    /// <exception cref="UsageException">Missing when required, or not a finite number.</exception>
    public float Number(string name, float? fallback = null)
    {
        var text = Text(name);
        if (text is null) return fallback ?? throw new UsageException($"--{name} is required");
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            throw new UsageException($"--{name} expects a number, found \"{text}\"");
        return value;
    }

    /// <summary>A whole number, or <paramref name="fallback"/> when the option is absent (null: required).</summary>
    /// <exception cref="UsageException">Missing when required, or not a whole number.</exception>
    public int Integer(string name, int? fallback = null)
    {
        var text = Text(name);
        if (text is null) return fallback ?? throw new UsageException($"--{name} is required");
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            throw new UsageException($"--{name} expects a whole number, found \"{text}\"");
        return value;
    }

    /// <summary>Three numbers "x,y,z", or <paramref name="fallback"/> when the option is absent.</summary>
    /// <exception cref="UsageException">Not three finite numbers.</exception>
    public Vector3 Vector(string name, Vector3 fallback)
    {
        var text = Text(name);
        if (text is null) return fallback;
        var parts = text.Split(',');
        var result = Vector3.Zero;
        bool ok = parts.Length == 3;
        for (int i = 0; ok && i < 3; i++)
        {
            ok = float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float c) && float.IsFinite(c);
            result[i] = c;
        }
        return ok ? result : throw new UsageException($"--{name} expects x,y,z (three numbers), found \"{text}\"");
    }

    /// <summary>A comma-separated list of non-empty names.</summary>
    /// <exception cref="UsageException">Missing, or holding an empty name.</exception>
    public List<string> Names(string name)
    {
        var text = RequiredText(name);
        var names = text.Split(',').Select(n => n.Trim()).ToList();
        if (names.Any(n => n.Length == 0)) throw new UsageException($"--{name} expects names separated by commas, found \"{text}\"");
        return names;
    }

    /// <summary>Checks how many positional words there are.</summary>
    /// <exception cref="UsageException">Fewer than <paramref name="min"/> or more than <paramref name="max"/>.</exception>
    public void ExpectPositional(int min, int max, string what)
    {
        if (_positional.Count < min) throw new UsageException($"name {what}");
        if (_positional.Count > max)
            throw new UsageException(max == 0 ? $"unexpected \"{_positional[0]}\"" : $"unexpected \"{_positional[max]}\" after {what}");
    }
}
