namespace CoinTower.Engine.Input;

/// <summary>Where the primary pointer comes from: the mouse and first touch on a desktop, a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Reads the pointer once per frame, at the start of the frame.</summary>
    PointerSample Read();
}
