using System.Numerics;
using CoinTower.Engine.Session;

namespace CoinTower.Engine.Input;

/// <summary>
/// The primary pointer as the game sees it this frame: position in screen pixels from the bottom-left
/// corner, and whether it was pressed, is held, or was released this frame. Sampled once at the start of
/// every frame from the current <see cref="IInputSource"/>.
/// </summary>
public static class Pointer
{
    public static Vector2 Position { get; private set; }
    public static bool Pressed { get; private set; }
    public static bool Held { get; private set; }
    public static bool Released { get; private set; }

    /// <summary>Where the pointer went down, in the frame it was <see cref="Pressed"/>; otherwise its position.</summary>
    public static Vector2 PressPosition { get; private set; }

    /// <summary>Where samples come from; null means no pointer at all.</summary>
    public static IInputSource? Source { get; set; }

    internal static void Sample()
    {
        if (Source is null)
        {
            Pressed = Held = Released = false;
            return;
        }
        var sample = Source.Read();
        Position = sample.Position;
        PressPosition = sample.WentDown ? sample.PressedAt ?? sample.Position : sample.Position;
        Pressed = sample.WentDown;
        Released = sample.WentUp;
        Held = sample.Held || (sample.WentDown && !sample.WentUp);
    }

    [ResetOnNewSession]
    internal static void Reset()
    {
        Source = null;
        Position = PressPosition = Vector2.Zero;
        Pressed = Held = Released = false;
    }
}
