/*
 * Lets a behaviour throw from every Update and checks what the scene does with the exceptions once
 * rethrowing is off. One test reads the captured log, the other listens on the scene's error
 * callback. Both identify the culprit by its object or component, and both rely on the same
 * message repeating from frame to frame.
 */
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Scenes;

public class CallbackErrorTests
{
    private sealed class Broken : Behaviour
    {
        /// <summary>
        /// A field rather than a constant, so that a test can turn the repeated error into a new
        /// one midway.
        /// </summary>
        public string Message = "the wheel fell off";

        protected override void Update() => throw new InvalidOperationException(Message);
    }

    [Fact]
    public void A_behaviour_that_throws_every_frame_is_reported_in_full_once_then_counted_at_10_100_and_1000()
    {
        using var host = new HeadlessHost();
        // With rethrowing off, the 1000 steps can run on past the exceptions, which are counted
        // and logged instead.
        host.Scene.RethrowCallbackExceptions = false;
        using var log = Log.Capture();
        var broken = new GameObject("Cart").AddComponent<Broken>();

        host.Step(1000);

        Assert.Equal(1000, host.Scene.CallbackExceptionCount);
        var lines = log.Lines.Where(l => l.Contains("Cart")).ToList();
        // One full report plus the counts at 10, 100 and 1000 make four lines.
        Assert.Equal(4, lines.Count);
        Assert.Contains("at ", lines[0]);
        Assert.Contains("the wheel fell off", lines[0]);
        Assert.EndsWith("(the wheel fell off) 10 times now", lines[1]);
        Assert.EndsWith("100 times now", lines[2]);
        Assert.EndsWith("1000 times now", lines[3]);

        // A different error from the same behaviour is news, and is reported in full.
        broken.Message = "the axle broke";
        host.Step();
        Assert.Contains("the axle broke", log.Lines[^1]);
        Assert.Contains("at ", log.Lines[^1]);
    }

    [Fact]
    public void The_error_report_hears_each_new_error_once_with_the_behaviour_that_threw_it()
    {
        using var host = new HeadlessHost();
        host.Scene.RethrowCallbackExceptions = false;
        using var log = Log.Capture();
        var heard = new List<(Component Component, Exception Error)>();
        Action<Component, Exception> listener = (component, error) => heard.Add((component, error));
        Scene.CallbackErrorLogged.Add(listener);
        try
        {
            var broken = new GameObject("Cart").AddComponent<Broken>();
            // Twenty frames pass the tenth repeat, which the log counts but the listener must not
            // hear.
            host.Step(20);
            Assert.Same(broken, Assert.Single(heard).Component);
            Assert.Equal("the wheel fell off", heard[0].Error.Message);
        }
        finally
        {
            // The listener list is static and outlives the host, so the listener is removed even
            // when an assertion fails.
            Scene.CallbackErrorLogged.Remove(listener);
        }
    }
}
