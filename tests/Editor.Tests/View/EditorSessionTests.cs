using System.Numerics;
using CoinTower.Content.Levels;
using CoinTower.Editor.Document;
using CoinTower.Engine.Input;

namespace CoinTower.Editor.Tests.View;

/// <summary>The editor driven as a user drives it: the scripted pointer and keys through a headless scene.</summary>
public sealed class EditorSessionTests
{
    [Fact]
    public void DraggingAWaypoint_MovesIt_RebuildsTheRoad_AndIsOneStepToUndo()
    {
        using var editor = new EditorFixture();
        var before = editor.Document.Level.Waypoints[1].Position;
        var road = editor.Session.LevelObject;
        editor.Drag(editor.Screen(before), editor.Screen(before + new Vector3(6f, 0f, 0f)));

        var after = editor.Document.Level.Waypoints[1].Position;
        Assert.True(MathF.Abs(after.X - 6f) <= 0.51f, $"the waypoint follows the pointer across, found {after}");
        Assert.Equal(before.Z, after.Z, 0.51f);
        Assert.Equal(after.X, MathF.Round(after.X * 2f) / 2f);
        Assert.NotSame(road, editor.Session.LevelObject);
        Assert.Equal(1, editor.Document.History.UndoCount);

        editor.Key(InputButton.Z, InputButton.LeftControl);
        Assert.Equal(before, editor.Document.Level.Waypoints[1].Position);
        editor.Key(InputButton.Z, InputButton.LeftControl, InputButton.LeftShift);
        Assert.Equal(after, editor.Document.Level.Waypoints[1].Position);
        editor.Key(InputButton.Z, InputButton.LeftControl);
        editor.Key(InputButton.Y, InputButton.LeftControl);
        Assert.Equal(after, editor.Document.Level.Waypoints[1].Position);
    }

    [Fact]
    public void PlacingFromThePalette_ThenDraggingTheItem_SnapsAlongAndAcross()
    {
        using var editor = new EditorFixture();
        var geometry = editor.Document.Geometry;
        editor.ClickWidget("palette:Coins");
        Assert.Equal("Coins", editor.Session.ArmedKind);
        editor.Click(editor.Screen(geometry.Point(12.2f, 0.73f)));

        var item = Assert.Single(editor.Document.Level.Items).Clone();
        Assert.Equal("Coins", item.Kind);
        Assert.Equal(12f, item.Distance, 0.51f);
        Assert.Equal(0f, item.Distance % 0.5f, 1e-4f);
        Assert.Equal(0f, MathF.Round(item.Offset * 10f) - item.Offset * 10f, 1e-3f);
        editor.Key(InputButton.Escape);
        Assert.Null(editor.Session.ArmedKind);

        var handle = geometry.Point(item.Distance, item.Offset) + new Vector3(0f, 0.5f, 0f);
        var target = geometry.Point(item.Distance + 5f, item.Offset - 1.2f) + new Vector3(0f, 0.5f, 0f);
        editor.Drag(editor.Screen(handle), editor.Screen(target), frames: 10);
        var moved = editor.Document.Level.Items[0];
        Assert.True(MathF.Abs(moved.Distance - (item.Distance + 5f)) <= 0.6f, $"moved along to {moved.Distance}");
        Assert.True(MathF.Abs(moved.Offset - (item.Offset - 1.2f)) <= 0.15f, $"moved across to {moved.Offset}");
        Assert.Equal(0f, moved.Distance % 0.5f, 1e-4f);
        Assert.Equal(2, editor.Document.History.UndoCount);
    }

    [Fact]
    public void TheParameterPanel_ChangesTheLevelAtOnce_ByButtonsAndTyping()
    {
        using var editor = new EditorFixture();
        int gate = editor.Document.PlaceItem("TwoGates", 20f, 0f);
        editor.Host.Step();
        editor.ClickWidget("param:left:x2");
        Assert.Equal("x2", editor.Document.Level.Items[gate].TextParameter("left"));

        int wall = editor.Document.PlaceItem("Wall", 28f, 0f);
        editor.Host.Step();
        editor.ClickWidget("param:coins:+");
        Assert.Equal(4, editor.Document.Level.Items[wall].IntParameter("coins"));
        editor.ClickWidget("param:coins");
        editor.Key(InputButton.Digit1);
        editor.Key(InputButton.Digit2);
        editor.Key(InputButton.Enter);
        Assert.Equal(12, editor.Document.Level.Items[wall].IntParameter("coins"));

        editor.ClickWidget("param:coins");
        editor.Key(InputButton.Digit9);
        editor.Key(InputButton.Digit9);
        editor.Key(InputButton.Enter);
        Assert.Equal(99, editor.Document.Level.Items[wall].IntParameter("coins"));
        Assert.Contains(editor.Document.Problems, p => p.Subject == SelectionKey.Item(wall));
        Assert.Contains("problem", editor.Session.Title);
    }

    [Fact]
    public void Saving_ThenReopening_GivesTheSameLevel_AndTheFileChecksOk()
    {
        using var editor = new EditorFixture();
        editor.Document.PlaceItem("Coin", 10f, 0.5f);
        editor.Document.PlaceItem("TwoGates", 18f, 0f);
        editor.Document.MoveWaypoint(1, new Vector3(5f, 0f, 30f));
        editor.Host.Step();
        Assert.Contains("unsaved", editor.Session.Title);
        editor.Key(InputButton.S, InputButton.LeftControl);
        Assert.DoesNotContain("unsaved", editor.Session.Title);

        string saved = File.ReadAllText(editor.Path);
        Assert.Contains("\"template\": \"TwoGates\"", saved);
        var reopened = LevelDocument.Open(editor.Path, editor.Catalog);
        Assert.Equal(LevelJson.Whole(editor.Document.Level), LevelJson.Whole(reopened.Level));
        Assert.Equal(5f, reopened.Level.Waypoints[1].Position.X);
        reopened.Save();
        Assert.Equal(saved, File.ReadAllText(editor.Path));
        var verdict = new LevelValidation(editor.Catalog).ValidateFile(editor.Path);
        Assert.True(verdict.IsValid, verdict.Summary());
        Assert.True(verdict.IsBaked, "the road is baked on save");
    }

    [Fact]
    public void TheVerdict_FollowsAChange_OffTheMainThread()
    {
        using var editor = new EditorFixture();
        Assert.True(editor.Session.Worker.WaitIdle(TimeSpan.FromSeconds(10)));
        editor.Host.Step();
        var first = editor.Session.Verdict;
        Assert.NotNull(first);
        Assert.True(first.Winnable);
        Assert.Equal(CoinTower.Content.World.GameWorld.StartingCoins, first.CoinsAtFinish);

        editor.Document.PlaceItem("Wall", 15f, 0f);
        editor.Document.SetParameter(0, "coins", "15");
        editor.Host.Step();
        Assert.True(editor.Session.Worker.WaitIdle(TimeSpan.FromSeconds(10)));
        var blocked = editor.Session.Verdict!;
        Assert.Equal(editor.Document.Version, blocked.Version);
        Assert.False(blocked.Winnable, "a wall fifteen coins high across the road empties the column");
        Assert.True(blocked.StraightFails);
    }

    [Fact]
    public void BoxSelection_TakesEveryItemInside_AndDeleteRemovesThem()
    {
        using var editor = new EditorFixture();
        for (int i = 0; i < 3; i++) editor.Document.PlaceItem("Coin", 10f + 2f * i, 0f);
        editor.Document.PlaceItem("Coin", 30f, 0f);
        editor.Host.Step();
        var g = editor.Document.Geometry;
        var up = new Vector3(0f, 0.5f, 0f);
        var a = editor.Screen(g.Point(10f, 0f) + up);
        var b = editor.Screen(g.Point(14f, 0f) + up);
        editor.Drag(Vector2.Min(a, b) - new Vector2(30f, 30f), Vector2.Max(a, b) + new Vector2(30f, 30f));
        Assert.Equal(3, editor.Document.SelectedItems().Count);
        editor.Key(InputButton.Delete);
        var left = Assert.Single(editor.Document.Level.Items);
        Assert.Equal(30f, left.Distance);
    }

    [Fact]
    public void ClosingAChangedLevel_AsksFirst()
    {
        using var editor = new EditorFixture();
        editor.Document.PlaceItem("Coin", 10f, 0f);
        editor.Host.Step();
        Assert.False(editor.Session.RequestClose());
        editor.Host.Step();
        Assert.True(editor.Session.AskingToClose);
        editor.ClickWidget("close:cancel");
        Assert.False(editor.Session.CloseConfirmed);
        editor.Session.RequestClose();
        editor.Host.Step();
        editor.ClickWidget("close:save");
        Assert.True(editor.Session.CloseConfirmed);
        Assert.True(File.Exists(editor.Path));
    }

    [Fact]
    public void AChordStruckWithinOneFrame_StillCounts()
    {
        using var editor = new EditorFixture();
        editor.Document.PlaceItem("Coin", 10f, 0f);
        editor.Host.Step();
        editor.Input.TapButton(InputButton.LeftControl);
        editor.Input.TapButton(InputButton.Z);
        editor.Host.Step();
        Assert.Empty(editor.Document.Level.Items);
    }
}
