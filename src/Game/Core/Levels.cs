using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Core;

/// <summary>
/// The authored list of level templates, in play order, and the folder that holds them. A template's path
/// in the resource store is <see cref="Folder"/> + "/" + its name.
/// </summary>
public class Levels : DataAsset
{
    /// <summary>Names of the level templates, in play order.</summary>
    public List<string>? levelNames = new();

    /// <summary>Project path of the folder that holds the templates, such as "Content/Levels".</summary>
    public string folder = string.Empty;

    private DirectoryInfo? _dirInfo;
    private string? _dirInfoFolder;

    /// <summary>Number of level names; 0 when the list is absent.</summary>
    public int Count => levelNames?.Count ?? 0;

    /// <summary>
    /// The name at <paramref name="index"/> mod <see cref="Count"/>. An empty list, or an index that is still
    /// negative after the remainder, is an error that names this list.
    /// </summary>
    public string this[int index]
    {
        get
        {
            int count = Count;
            if (count == 0) throw new InvalidOperationException($"The level list '{Name}' has no level names.");
            int position = index % count;
            if (position < 0) throw new ArgumentOutOfRangeException(nameof(index), index, $"The level list '{Name}' has no position {position}.");
            return levelNames![position];
        }
    }

    /// <summary>The folder's own name (the last part of <see cref="folder"/>): the prefix of every template's path in the resource store.</summary>
    public string Folder => Path.GetFileName(folder.TrimEnd('/', '\\'));

    /// <summary>The folder as a directory, made on first use and kept while <see cref="folder"/> stays the same; null while it is empty.</summary>
    public DirectoryInfo? DirInfo
    {
        get
        {
            if (string.IsNullOrEmpty(folder)) return null;
            if (_dirInfo is null || _dirInfoFolder != folder)
            {
                _dirInfo = new DirectoryInfo(folder);
                _dirInfoFolder = folder;
            }
            return _dirInfo;
        }
    }

    /// <summary>True when <see cref="folder"/> is empty or names no existing directory. For authoring checks only.</summary>
    public bool InvalidPath => string.IsNullOrEmpty(folder) || !Directory.Exists(folder);
}
