using CoinTower.Content.Items;
using CoinTower.Content.Levels;
using CoinTower.Editor.Document;
using CoinTower.Tests.Shared;

namespace CoinTower.Editor.Tests.Document;

public sealed class LevelDocumentTests
{
    private static readonly TrackItemCatalog Catalog = TrackItems.Catalog(new TrackObjectKit());

    [Fact]
    public void SavingAnEditedShippedLevel_KeepsItsCommentsAndUntouchedFields_AndTheGameReadsIt()
    {
        using var folder = new TempFolder();
        string path = folder.File("03-first-bend.json");
        string original = File.ReadAllText(Path.Combine(LevelLibrary.DefaultFolder, "03-first-bend.json"));
        File.WriteAllText(path, original);
        var document = LevelDocument.Open(path, Catalog);
        Assert.False(document.IsDirty);
        Assert.Empty(document.Problems);

        document.SetItemPlace(0, 13f, 0.5f);
        Assert.True(document.IsDirty);
        var outcome = document.Save();
        Assert.Equal(0, outcome.Problems);
        Assert.True(outcome.Baked);

        string saved = File.ReadAllText(path);
        string[] before = original.Split('\n'), after = saved.Split('\n');
        Assert.Equal(before[0], after[0]);
        Assert.Equal(before[1], after[1]);
        Assert.StartsWith("//", after[0]);
        int track = original.IndexOf("\"track\"", StringComparison.Ordinal), items = original.IndexOf("\"items\"", StringComparison.Ordinal);
        Assert.Contains(original[track..items], saved);
        var verdict = new LevelValidation(Catalog).ValidateFile(path);
        Assert.True(verdict.IsValid, verdict.Summary());
        Assert.Equal(13f, verdict.Level!.Items[0].Distance);
        Assert.False(document.IsDirty);
    }

    [Fact]
    public void UndoAndRedo_ReachBackMoreThanTwoHundredSteps()
    {
        using var folder = new TempFolder();
        var document = LevelDocument.Open(folder.File("new.json"), Catalog);
        string start = LevelJson.Whole(document.Level);
        var states = new List<string>();
        for (int i = 0; i < 250; i++)
        {
            document.PlaceItem("Coin", i * 0.5f, 0f);
            states.Add(LevelJson.Whole(document.Level));
        }
        for (int i = 0; i < 250; i++) Assert.True(document.Undo(), $"undo {i + 1}");
        Assert.Equal(start, LevelJson.Whole(document.Level));
        Assert.False(document.Undo(), "nothing is left to undo");
        for (int i = 0; i < 250; i++) Assert.True(document.Redo());
        Assert.Equal(states[^1], LevelJson.Whole(document.Level));

        document.Undo();
        document.PlaceItem("Block", 3f, 0f);
        Assert.False(document.Redo(), "a new change forgets what was undone");
    }

    [Fact]
    public void AChangeThatChangesNothing_IsNoStepToUndo()
    {
        using var folder = new TempFolder();
        var document = LevelDocument.Open(folder.File("new.json"), Catalog);
        Assert.False(document.SetWidth(document.Level.Width));
        Assert.Equal(0, document.History.UndoCount);
    }

    [Theory]
    [InlineData(12.24f, 0.73f, false, 12f, 0.7f)]
    [InlineData(12.26f, -0.76f, false, 12.5f, -0.8f)]
    [InlineData(12.26f, -0.76f, true, 12.26f, -0.76f)]
    public void Positions_SnapToHalfMetresAlong_AndTenthsAcross_UnlessFree(float along, float across, bool free, float snappedAlong, float snappedAcross)
    {
        Assert.Equal(snappedAlong, Snap.Along(along, free), 4);
        Assert.Equal(snappedAcross, Snap.Across(across, free), 4);
    }

    [Theory]
    [InlineData("items[12].params.coins", SelectionKind.Item, 12)]
    [InlineData("items[3]", SelectionKind.Item, 3)]
    [InlineData("track.waypoints[2].position", SelectionKind.Waypoint, 2)]
    [InlineData("finish.distance", SelectionKind.Finish, 0)]
    [InlineData("stairs.multipliers[4]", SelectionKind.Stairs, 0)]
    public void AProblem_IsMappedToTheThingItsPlaceNames(string place, SelectionKind kind, int index)
        => Assert.Equal(new SelectionKey(kind, index), ProblemMap.Subject(new LevelProblem("f", place, "r")));

    [Theory]
    [InlineData("track")]
    [InlineData("name")]
    [InlineData("items[x]")]
    public void AProblemOfTheLevelAsAWhole_NamesNoThing(string place)
        => Assert.Null(ProblemMap.Subject(new LevelProblem("f", place, "r")));

    [Fact]
    public void PlayingFromADistance_StartsTheTrackThereWithTheItemsMovedBack()
    {
        using var folder = new TempFolder();
        var document = LevelDocument.Open(folder.File("new.json"), Catalog);
        document.PlaceItem("Coin", 10f, 0f);
        document.PlaceItem("Coin", 20f, 0f);
        var cut = LevelFileReader.Read(document.PlayText(from: 20f), "play.json");
        var item = Assert.Single(cut.Items);
        Assert.Equal(3f, item.Distance, 2);
        Assert.Equal(document.Level.Finish!.Value - 17f, cut.Finish!.Distance, 2);
        Assert.True(new LevelValidation(Catalog).Validate(document.PlayText(from: 20f), "play.json").IsValid);
    }

    [Fact]
    public void ANewLevel_IsAShortStraightTrack_ThatTheGameWouldPlay_AndIsUnsavedUntilSaved()
    {
        using var folder = new TempFolder();
        var document = LevelDocument.Open(folder.File("my-new-level.json"), Catalog);
        Assert.Equal("My New Level", document.Level.Name);
        Assert.True(document.IsDirty);
        Assert.Empty(document.Problems);
        Assert.True(document.Geometry.Length > 40f);
        document.Save();
        Assert.False(document.IsDirty);
    }

    [Fact]
    public void TheStairs_NeedAStraightTrackUnderThem_AllTheWayUp()
    {
        using var folder = new TempFolder();
        var document = LevelDocument.Open(folder.File("new.json"), Catalog);
        Assert.Empty(document.Problems);

        document.MoveWaypoint(2, new System.Numerics.Vector3(25f, 0f, 55f));
        var turn = Assert.Single(document.Problems);
        Assert.Contains("under the stairs", turn.Problem.Reason);
        Assert.Equal(SelectionKey.Stairs, turn.Subject);

        document.Undo();
        document.SetStepCount(40);
        Assert.Contains(document.Problems, p => p.Problem.Reason.Contains("lengthen") && p.Subject == SelectionKey.Stairs);
    }
}
