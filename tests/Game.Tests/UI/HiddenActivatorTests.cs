using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.UI;

public class HiddenActivatorTests
{
    /// <summary>Two real buttons on a canvas, A on the left and B on the right, and the sequence (A, 2), (B, 1).</summary>
    private sealed class Rig : IDisposable
    {
        public Rig(float expireTime = 1f)
        {
            Host = new HeadlessHost(540, 960);
            Log = Engine.Diagnostics.Log.Capture();
            var canvas = Canvas.Create();
            A = MakeButton(canvas, "A", new Vector2(-200f, 0f));
            B = MakeButton(canvas, "B", new Vector2(200f, 0f));
            Activator = new GameObject("Sequence").AddComponent<HiddenActivator>();
            Activator.triggers.Add(new HiddenTrigger(A, 2));
            Activator.triggers.Add(new HiddenTrigger(B, 1));
            Activator.expireTime = expireTime;
            Activator.callback.AddListener(() => Completed++);
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public Engine.Diagnostics.LogCapture Log { get; }
        public Button A { get; }
        public Button B { get; }
        public HiddenActivator Activator { get; }
        public int Completed { get; private set; }

        private static Button MakeButton(Canvas canvas, string name, Vector2 position)
        {
            var rect = RectTransform.Create(name, canvas.RectTransform);
            rect.SizeDelta = new Vector2(200f, 200f);
            rect.AnchoredPosition = position;
            rect.GameObject.AddComponent<Image>();
            return rect.GameObject.AddComponent<Button>();
        }

        /// <summary>A real tap on the button's centre (or anywhere), then the frame.</summary>
        public void Tap(Button? button)
        {
            var point = button is null ? new Vector2(270f, 900f) : Centre(button);
            Host.Tap(point);
            Host.Step();
        }

        private static Vector2 Centre(Button button)
        {
            var rect = button.GetComponent<RectTransform>()!;
            var c = button.Transform.TransformPoint(new Vector3(rect.Rect.Center, 0f));
            return new Vector2(c.X, c.Y);
        }

        public void Dispose()
        {
            Log.Dispose();
            Host.Dispose();
        }
    }

    [Theory]
    [InlineData("AAB", 1, 0)]
    [InlineData("AB", 0, 0)]    // reset at B
    [InlineData("AAA", 0, 0)]   // reset at the third A
    [InlineData("AAAAB", 0, 0)] // a wrong click is not the first click of a new attempt
    [InlineData("AABAAB", 2, 0)]
    [InlineData("AA", 0, 2)]
    public void Clicks_complete_or_reset_the_sequence(string clicks, int completions, int stepAfter)
    {
        using var rig = new Rig();

        foreach (char c in clicks) rig.Tap(c == 'A' ? rig.A : rig.B);

        Assert.Equal(completions, rig.Completed);
        Assert.Equal(stepAfter, rig.Activator.currentStep);
    }

    [Fact]
    public void A_pause_longer_than_the_expiry_resets_in_the_first_tick_past_it_and_the_next_click_starts_again()
    {
        using var rig = new Rig(expireTime: 1f);
        rig.Tap(rig.A);

        rig.Host.RunFor(0.98f);
        Assert.Equal(1, rig.Activator.currentStep);
        rig.Host.RunFor(0.05f);
        Assert.Equal(0, rig.Activator.currentStep);
        Assert.Contains("<color=blue>Sequence was reset</color>", rig.Log.Lines);

        rig.Host.RunFor(0.5f);
        rig.Tap(rig.A);
        Assert.Equal(1, rig.Activator.currentStep);
        rig.Tap(rig.A);
        rig.Tap(rig.B);
        Assert.Equal(1, rig.Completed);
        Assert.Contains("<color=magenta>Sequence complete</color>", rig.Log.Lines);
    }

    [Fact]
    public void A_tap_on_empty_screen_between_two_correct_clicks_resets_the_sequence()
    {
        using var rig = new Rig();
        rig.Tap(rig.A);

        rig.Tap(null);
        Assert.Equal(0, rig.Activator.currentStep);

        rig.Tap(rig.A);
        rig.Tap(rig.B);
        Assert.Equal(0, rig.Completed);
    }
}
