using System.Globalization;
using System.Numerics;
using CoinTower.Content.World;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;

namespace CoinTower.Content.Tests.World;

/// <summary>The shipped game's runner dragged sideways into a row of track objects standing beside it, on a small level.</summary>
public sealed class SideObstacleTests : IDisposable
{
    private const float RowStart = 20f;
    private const float RowSpacing = 0.7f;

    /// <summary>Where the runner is when the drag begins, metres right of the centre line: clear of anything at 0.8.</summary>
    private const float StartOffset = 0.1f;

    private readonly string _folder = Directory.CreateTempSubdirectory("coin-tower-side-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A straight level with a row of <paramref name="count"/> <paramref name="kind"/> from 20 m on, 0.7 m apart, <paramref name="offset"/> metres right of the centre.</summary>
    private void WriteLevel(string kind, int count, float offset, string parameters)
    {
        var items = new List<string>();
        for (int i = 0; i < count; i++)
        {
            string distance = (RowStart + i * RowSpacing).ToString(CultureInfo.InvariantCulture);
            items.Add($$"""{ "template": "{{kind}}", "distance": {{distance}}, "offset": {{offset.ToString(CultureInfo.InvariantCulture)}}{{parameters}} }""");
        }
        File.WriteAllText(Path.Combine(_folder, "01-row.json"), $$"""
            { "name": "Row", "track": { "waypoints": [ { "position": [0, 0, 0] }, { "position": [0, 0, 90] } ] },
              "items": [ {{string.Join(", ", items)}} ],
              "finish": { "distance": 70 }, "stairs": { "multipliers": [1, 2, 3] } }
            """);
    }

    // A long fence of posts: the runner slides along it for four seconds, long enough to settle exactly on the limit.
    public static TheoryData<string, int, float, string, bool> Rows => new()
    {
        { "Pillar", 40, 0.8f, "", true },
        { "Block", 10, 0.8f, """, "params": { "coins": 1 }""", false },
        { "HalfWall", 10, 0.8f, """, "params": { "coins": 1 }""", false },
        { "Wall", 10, 0f, """, "params": { "coins": 1 }""", false },
        { "Bar", 10, 0f, "", false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Only_posts_beside_the_runner_stop_its_sideways_offset(string kind, int count, float offset, string parameters, bool limits)
    {
        WriteLevel(kind, count, offset, parameters);
        float rowEnd = RowStart + (count - 1) * RowSpacing;
        using var host = new HeadlessHost();
        var world = GameWorld.Build(host.Scene, _folder);
        host.Step(3);
        host.Tap(new Vector2(270f, 300f));
        host.Step();
        Assert.Equal(GameState.Gameplay, world.State);
        var distance = world.Variables.Distance;
        var player = world.Player;
        float Offset() => player.Transform.Position.X;

        Assert.True(host.RunUntil(() => distance.Value > 15f, 10f), "the runner should set off");
        player.horzPos = (StartOffset + player.roadHalfWidth) / (2f * player.roadHalfWidth);
        Assert.True(host.RunUntil(() => distance.Value > RowStart - 1f, 10f));
        Assert.Equal(StartOffset, Offset(), 2);

        // A steady drag to the right from just before the row to well past it.
        var at = new Vector2(270f, 300f);
        host.Input.Press(at);
        host.Step();
        float widestAlongside = float.NegativeInfinity;
        float atRowEnd = float.NaN;
        while (distance.Value < rowEnd + 3f && world.State == GameState.Gameplay)
        {
            at.X += 1f;
            host.Input.Move(at);
            host.Step();
            // Beside the row: the column (0.3 m deep) overlaps a post (0.6 m deep) somewhere along it.
            float d = distance.Value - Time.FrameDelta * world.Variables.ForwardSpeed.Value;
            if (d > RowStart && d < rowEnd) widestAlongside = MathF.Max(widestAlongside, Offset());
            if (float.IsNaN(atRowEnd) && d >= rowEnd) atRowEnd = Offset();
        }
        host.Input.Release();
        host.Step();

        if (limits)
        {
            // The post's face is at 0.8 − 0.3 = 0.5; the column's side (its coins' radius, 0.3) just touches it.
            Assert.True(world.Variables.CoinsCarried.Value == GameWorld.StartingCoins, $"sliding along the posts should cost no coins; {world.Variables.CoinsCarried.Value} are left");
            Assert.True(widestAlongside <= 0.2f + 1e-3f, $"the runner went into the posts: {widestAlongside:0.000} m right");
            Assert.Equal(0.2f, atRowEnd, 2);
            Assert.True(Offset() > atRowEnd + 0.2f, $"past the posts the drag should move the runner on, it is {Offset():0.00} m right");
        }
        else
        {
            Assert.True(widestAlongside > 0.8f, $"a {kind} must not squeeze the runner aside; it got only {widestAlongside:0.000} m right");
        }
        Assert.Equal(GameState.Gameplay, world.State);
    }
}
