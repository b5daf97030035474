using CoinTower.Authoring.Files;
using CoinTower.Content.Levels;
using CoinTower.Engine.Scenes;

namespace CoinTower.Author;

/// <summary>A level file as a command reads it: its text (kept for edits and line numbers) and what it holds.</summary>
internal sealed class LevelSource
{
    private readonly LevelFileLines _lines;

    private LevelSource(string file, string text, LevelData data)
    {
        File = file;
        Text = text;
        Data = data;
        _lines = new LevelFileLines(text);
    }

    public string File { get; }
    public string Text { get; }
    public LevelData Data { get; }

    /// <exception cref="AuthorFailureException">The file cannot be read or is not a valid level; the message names the file, the line, the place and the reason.</exception>
    public static LevelSource Read(string file)
    {
        string text;
        try
        {
            text = LevelFileReader.ReadText(file);
        }
        catch (LevelFileException e)
        {
            throw new AuthorFailureException($"{file}: {e.Reason}", e);
        }
        try
        {
            return new LevelSource(file, text, LevelFileReader.Read(text, file));
        }
        catch (LevelFileException e)
        {
            throw new AuthorFailureException(new LevelFileLines(text).Describe(file, e.Place, e.Reason), e);
        }
    }

    /// <summary>A problem at <paramref name="place"/> in this file as "file:line: place: reason" (the lines found once for the file).</summary>
    public string Describe(string place, string reason) => _lines.Describe(File, place, reason);

    /// <summary>The track's length in metres.</summary>
    public float TrackLength() => LevelTemplateBuilder.CreatePath(Data.Track).PathLength;

    /// <summary>
    /// The level with its items, instantiated in <paramref name="scene"/>; its "Items" object holds item i of
    /// the file as child i.
    /// </summary>
    /// <exception cref="AuthorFailureException">There are no track objects to build items from, or an item names an unknown one.</exception>
    public GameObject Instantiate(Scene scene, TrackItemCatalog? catalog)
    {
        if (catalog is null)
            throw new AuthorFailureException($"{File}: the game has no track objects yet, so the level's items cannot be built");
        GameObject template;
        try
        {
            template = new LevelTemplateBuilder(catalog).Build(Data);
        }
        catch (LevelFileException e)
        {
            throw new AuthorFailureException(Describe(e.Place, e.Reason), e);
        }
        return scene.Instantiate(template);
    }

    /// <summary>The object built for item <paramref name="index"/> of a level made by <see cref="Instantiate"/>.</summary>
    /// <exception cref="UsageException">There is no such item.</exception>
    public GameObject Item(GameObject level, int index)
    {
        if (index < 0 || index >= Data.Items.Count)
            throw new UsageException(Data.Items.Count == 0
                ? $"--item {index}: {File} places no items"
                : $"--item {index}: {File} has items 0 to {Data.Items.Count - 1}");
        return level.Transform.Find("Items")!.GetChild(index).GameObject;
    }
}
