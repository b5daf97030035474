using CoinTower.Engine.Hosting;
using CoinTower.Engine.UI;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.UI;

public sealed class ScreenConfettiTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);

    public void Dispose() => _host.Dispose();

    /// <summary>A full-screen layer with the confetti, its holder and a few pieces, as the complete screen has them.</summary>
    private ScreenConfetti Confetti()
    {
        var canvas = Canvas.Create();
        var layer = RectTransform.Create("Confetti", canvas.RectTransform);
        layer.Stretch();
        // Built switched off, as the screens are, so the confetti wakes with its pieces in place.
        layer.GameObject.SetActive(false);
        var confetti = layer.GameObject.AddComponent<ScreenConfetti>();
        var holder = RectTransform.Create("Pieces", layer);
        holder.Stretch();
        confetti.holder = holder.GameObject;
        for (int i = 0; i < 6; i++)
        {
            var piece = RectTransform.Create("Piece", holder);
            piece.SizeDelta = new System.Numerics.Vector2(40f, 40f);
            confetti.pieces.Add(piece.GameObject.AddComponent<Image>());
        }
        layer.GameObject.SetActive(true);
        _host.Step();
        return confetti;
    }

    private int ShownElements()
    {
        var tree = _host.Scene.UI.Tree;
        int shown = 0;
        for (int i = 0; i < tree.Count; i++)
            if (tree[i].Graphic is Image) shown++;
        return shown;
    }

    [Fact]
    public void The_pieces_holder_is_switched_on_only_while_a_burst_flies()
    {
        var confetti = Confetti();
        Assert.False(confetti.holder!.ActiveSelf, "between bursts the holder is off, so the canvas passes over the pieces at once");
        Assert.Equal(0, ShownElements());

        confetti.Burst();
        _host.Step();
        Assert.True(confetti.holder.ActiveSelf, "a burst shows the holder");
        Assert.Equal(confetti.pieces.Count, ShownElements());

        _host.RunFor(confetti.lifetime + 0.1f);
        Assert.Equal(0, confetti.live);
        Assert.False(confetti.holder.ActiveSelf, "the holder goes off with the last piece");
        Assert.Equal(0, ShownElements());

        confetti.Burst();
        _host.Step();
        confetti.Enabled = false;
        Assert.False(confetti.holder.ActiveSelf, "a burst cut short (the confetti switched off) leaves the holder off");
    }

    [Fact]
    public void A_new_best_score_bursts_after_its_delay_even_after_quiet_frames_and_a_level_loaded_meanwhile_drops_it()
    {
        var confetti = Confetti();
        _host.RunFor(1f);

        Game.Stack.CollectablesManager.NewBestScoreEvent.Raise(780);
        _host.RunFor(confetti.delay - 0.1f);
        Assert.True(confetti.live == 0, $"no piece flies before the delay: {confetti.live}");
        _host.RunFor(0.2f);
        Assert.True(confetti.live == confetti.pieces.Count, $"the burst comes with the delay: {confetti.live} of {confetti.pieces.Count} pieces fly");

        _host.RunFor(confetti.lifetime + 0.1f);
        Game.Stack.CollectablesManager.NewBestScoreEvent.Raise(800);
        Game.Core.LevelManagerBase.LevelLoadedEvent.Raise(new Engine.Scenes.GameObject("Level").AddComponent<Game.Core.Level>());
        _host.RunFor(confetti.delay + 0.2f);
        Assert.True(confetti.live == 0, $"the next level's load drops the waiting burst: {confetti.live} pieces fly");
    }
}
