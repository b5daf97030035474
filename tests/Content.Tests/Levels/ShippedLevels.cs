using CoinTower.Content.Levels;

namespace CoinTower.Content.Tests.Levels;

/// <summary>The level files the game ships, as a table of cases.</summary>
public static class ShippedLevels
{
    /// <summary>Each shipped level's name (its file's name without ".json"), in the files' order.</summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(LevelLibrary.DefaultFolder, "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }
}
