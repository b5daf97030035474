using CoinTower.Content.Autopilot;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;

namespace CoinTower.Content.Tests.Autopilot;

/// <summary>
/// The autopilot reads the next level's track on the preload worker, from the copy that NEXT will place: what it
/// takes at the load must be what reading the loaded level then would have found, or it reads the level itself.
/// </summary>
public class SurveyAheadTests
{
    private sealed class ShippedGame : IDisposable
    {
        private readonly HeadlessHost _host = new();
        private readonly TrackSurvey _atLoad = new();

        public ShippedGame()
        {
            var game = new CoinTowerGame(TextWriter.Null);
            Scene = game.CreateScene(new GameOptions(Autoplay: true, Levels: 100, Seed: 1, DataFolder: Path.GetTempPath(), Headless: true));
            Autopilot = game.Autopilot!;
            Manager = (LevelManager)LevelManagerBase.Instance!;
            // Subscribed after the autopilot, so it hears each load just after it, with the scene as the autopilot saw it.
            LevelManagerBase.LevelLoadedEvent.Add(ReadAtLoad);
        }

        public Scene Scene { get; }
        public AutopilotPlayer Autopilot { get; }
        public LevelManager Manager { get; }

        /// <summary>What reading the level at its load found, with the settings the autopilot read it with.</summary>
        public List<SurveyedItem> FoundAtLoad { get; } = new();
        public float FinishAtLoad { get; private set; }

        /// <summary>The survey read at the last load (valid until the next).</summary>
        public TrackSurvey SurveyAtLoad => _atLoad;

        private void ReadAtLoad(Level level)
        {
            _atLoad.ReadWithNow = Autopilot.Survey.ReadWith;
            _atLoad.Read(level);
            FoundAtLoad.Clear();
            FoundAtLoad.AddRange(_atLoad.Items);
            FinishAtLoad = _atLoad.FinishDistance;
        }

        /// <summary>Plays on until the copy of the next level is made, then presses on to it as NEXT does.</summary>
        public async Task NextOnceCopied()
        {
            // The preload starts a second (60 frames) after the load and reads the template on a worker: past that
            // second each frame waits a little for it, so a busy machine's slow worker cannot run out of frames.
            for (int frame = 0; frame < 600 && Manager.NextLevelCopy is null; frame++)
            {
                Scene.Step(1f / 60f);
                if (frame >= 60 && Manager.NextLevelCopy is null) Thread.Sleep(10);
            }
            Assert.NotNull(Manager.NextLevelCopy);
            await Manager.NextLevelCopy.WaitAsync(TimeSpan.FromSeconds(30));
        }

        public void Dispose()
        {
            LevelManagerBase.LevelLoadedEvent.Remove(ReadAtLoad);
            _host.Dispose();
        }
    }

    [Fact]
    public async Task Every_shipped_level_read_ahead_from_its_copy_is_what_reading_it_at_its_load_finds()
    {
        using var game = new ShippedGame();
        int count = game.Manager.LevelCount;
        Assert.True(count >= 28, $"only {count} shipped levels");
        for (int index = 1; index < count; index++)
        {
            await game.NextOnceCopied();
            var readBefore = game.Autopilot.Survey;
            var planBefore = game.Autopilot.Plan;
            game.Manager.CurrentLevelIndex = index;
            game.Manager.LoadLevel();

            string name = game.Manager.CurrentLevelObject!.Name;
            Assert.False(ReferenceEquals(readBefore, game.Autopilot.Survey), $"{name} was read at its load, not ahead from its copy");
            Assert.True(game.FoundAtLoad.Count > 0, $"{name}: nothing found on the track");
            Assert.True(game.FinishAtLoad == game.Autopilot.Survey.FinishDistance, $"{name}: finish read ahead at {game.Autopilot.Survey.FinishDistance} m, at its load at {game.FinishAtLoad} m");
            Assert.True(game.FoundAtLoad.SequenceEqual(game.Autopilot.Survey.Items),
                $"{name}: read ahead [{string.Join("; ", game.Autopilot.Survey.Items)}] but at its load [{string.Join("; ", game.FoundAtLoad)}]");
            Assert.False(ReferenceEquals(planBefore, game.Autopilot.Plan), $"{name} was planned at its load, not ahead");
            AssertSamePlan(name, game, game.Autopilot.stack!.initialActiveCount);
        }
        Assert.Equal(0, game.Scene.CallbackExceptionCount);
    }

    /// <summary>
    /// A copy is read as it will be once loaded: a collider switched off (a pick-up's, a moving block's) is left out
    /// there as it is at the load, and a copy already in the scene is refused.
    /// </summary>
    [Fact]
    public async Task A_copy_leaves_out_switched_off_colliders_as_its_load_does()
    {
        using var game = new ShippedGame();
        int blocks = game.Manager.levels!.levelNames!.IndexOf("19-sliding-blocks");
        game.Manager.CurrentLevelIndex = blocks - 1;
        game.Manager.LoadLevel();
        await game.NextOnceCopied();
        var copy = (await game.Manager.NextLevelCopy!).GetComponent<Level>()!;
        var survey = new TrackSurvey();
        survey.ReadWithNow = game.Autopilot.Survey.ReadWith;
        var obstacles = survey.ObstacleLayers;
        survey.ReadCopy(copy);
        int whole = survey.Items.Count;
        var colliders = copy.GameObject.GetComponentsInChildren<Engine.Physics.Collider>();
        colliders.First(c => c.IsTrigger && c.GetComponentInParent<Game.Stack.Collectable>() is not null).Enabled = false;
        colliders.First(c => !c.IsTrigger && c.GetComponentInParent<Game.Track.TrackMover>() is not null && obstacles.Contains(c.Layer)).Enabled = false;

        survey.ReadCopy(copy);
        var found = survey.Items.ToList();
        game.Manager.CurrentLevelIndex = blocks;
        game.Manager.LoadLevel();

        Assert.Same(copy, game.Manager.CurrentLevelObject!.GetComponent<Level>());
        Assert.Equal(whole - 2, found.Count);
        Assert.True(found.SequenceEqual(game.FoundAtLoad), $"read from the copy [{string.Join("; ", found)}], at its load [{string.Join("; ", game.FoundAtLoad)}]");
        Assert.Throws<InvalidOperationException>(() => survey.ReadCopy(copy));
    }

    /// <summary>The plan made ahead holds the rows and the answers of one made now from what the load found.</summary>
    private static void AssertSamePlan(string name, ShippedGame game, int coins)
    {
        var ahead = game.Autopilot.Plan;
        var atLoad = game.Autopilot.PlanNow(game.SurveyAtLoad);
        Assert.True((atLoad.DecayPerMetre, atLoad.SlackMetres) == (ahead.DecayPerMetre, ahead.SlackMetres), $"{name}: planned ahead for another way of steering");
        Assert.True(atLoad.RowCount == ahead.RowCount, $"{name}: {ahead.RowCount} rows planned ahead, {atLoad.RowCount} at its load");
        for (int row = 0; row < atLoad.RowCount; row++)
            Assert.True((atLoad.RowStart(row), atLoad.RowEnd(row)) == (ahead.RowStart(row), ahead.RowEnd(row)), $"{name}: row {row} differs");
        for (int lane = 0; atLoad.RowCount > 0 && lane < atLoad.LaneCount; lane++)
            Assert.True(atLoad.Value(0, lane, coins) == ahead.Value(0, lane, coins), $"{name}: lane {lane} of the first row is worth another count ahead");
    }

    [Theory]
    [InlineData("speed", false, false)]
    [InlineData("sideways smoothing", true, false)]
    [InlineData("starting coins", true, false)]
    [InlineData("nothing", true, true)]
    public async Task A_level_whose_settings_changed_after_its_copy_was_read_is_read_or_planned_again_at_its_load(string changed, bool surveyAhead, bool planAhead)
    {
        using var game = new ShippedGame();
        await game.NextOnceCopied();
        var player = game.Autopilot.player!;
        var stack = game.Autopilot.stack!;
        if (changed == "speed") player.forwardSpeed!.Value += 1f;
        if (changed == "sideways smoothing") player.sidewaysSmoothing += 1f;
        if (changed == "starting coins") stack.initialActiveCount += 1;
        var readBefore = game.Autopilot.Survey;
        var planBefore = game.Autopilot.Plan;
        game.Manager.CurrentLevelIndex = 1;
        game.Manager.LoadLevel();

        Assert.True(surveyAhead != ReferenceEquals(readBefore, game.Autopilot.Survey), $"with the {changed} changed the survey was {(surveyAhead ? "not " : "")}taken from ahead");
        Assert.True(planAhead != ReferenceEquals(planBefore, game.Autopilot.Plan), $"with the {changed} changed the plan was {(planAhead ? "not " : "")}taken from ahead");
        Assert.Equal(player.forwardSpeed!.Value, game.Autopilot.Survey.ReadWith.Speed);
        Assert.True(game.FoundAtLoad.SequenceEqual(game.Autopilot.Survey.Items), "the read at the load found other things than the autopilot plans with");
        AssertSamePlan(changed, game, stack.initialActiveCount);
    }
}
