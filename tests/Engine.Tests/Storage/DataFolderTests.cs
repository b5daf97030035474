using CoinTower.Engine.Storage;

namespace CoinTower.Engine.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    [InlineData("Unix", null, "/data/xdg", "/data/xdg/CoinTower")]
    [InlineData("Unix", null, null, "/home/ann/.local/share/CoinTower")]
    [InlineData("Unix", null, "", "/home/ann/.local/share/CoinTower")]
    [InlineData("Unix", null, "relative/xdg", "/home/ann/.local/share/CoinTower")]
    [InlineData("Unix", "/srv/saves", "/data/xdg", "/srv/saves")]
    [InlineData("Unix", "  ", "/data/xdg", "/data/xdg/CoinTower")]
    [InlineData("MacOS", null, "/data/xdg", "/home/ann/Library/Application Support/CoinTower")]
    [InlineData("Windows", null, null, "/local/app/data/CoinTower")]
    public void Resolve_PicksTheOverrideThenThePlatformsUsualFolder(string platform, string? overridePath, string? xdg, string expected)
    {
        var folder = DataFolder.Resolve(overridePath, Enum.Parse<DataFolderPlatform>(platform), name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann", "/local/app/data");
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void Resolve_MakesARelativeOverrideAbsolute()
    {
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), DataFolder.Resolve("saves"));
    }

    [Fact]
    public void Without_an_override_the_folder_is_this_machine_s_usual_place()
    {
        string expected;
        if (OperatingSystem.IsWindows())
            expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), DataFolder.AppFolderName);
        else if (OperatingSystem.IsMacOS())
            expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", DataFolder.AppFolderName);
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            expected = Path.Combine(root, DataFolder.AppFolderName);
        }
        Assert.Equal(expected, DataFolder.Resolve());
    }
}
