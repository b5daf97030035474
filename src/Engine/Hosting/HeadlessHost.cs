using System.Numerics;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;

namespace CoinTower.Engine.Hosting;

/// <summary>
/// Runs a game with no window: starts a fresh session (every static reset), makes the scene current,
/// feeds a scripted pointer and steps frames with a chosen delta. Tests, benchmarks and the desktop's
/// --headless mode all run through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int screenWidth = 540, int screenHeight = 960, bool rethrowExceptions = true)
    {
        GameSession.ResetStatics();
        Screen.Width = screenWidth;
        Screen.Height = screenHeight;
        Scene = new Scene { RethrowCallbackExceptions = rethrowExceptions };
        Scene.Current = Scene;
        Pointer.Source = Input;
    }

    public Scene Scene { get; }

    public ScriptedInputSource Input { get; } = new();

    /// <summary>Frame length used by <see cref="Step(int)"/>; 60 frames per second unless changed.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>Runs one whole frame (ticks and end-of-frame destruction).</summary>
    public void Step() => Scene.Step(FrameDelta);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Scene.Step(FrameDelta);
    }

    public void StepDelta(float delta) => Scene.Step(delta);

    /// <summary>Steps whole frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        float elapsed = 0f;
        while (!condition())
        {
            if (elapsed >= maxSeconds) return false;
            Step();
            elapsed += FrameDelta;
        }
        return true;
    }

    public void Tap(Vector2 position) => Input.Tap(position);

    public void Dispose()
    {
        if (Scene.Current == Scene) Scene.Current = null;
        Pointer.Source = null;
    }
}
