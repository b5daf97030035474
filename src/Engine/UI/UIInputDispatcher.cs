namespace CoinTower.Engine.UI;

/// <summary>Delivers this frame's pointer presses and clicks to the canvas, topmost element first.</summary>
public sealed class UIInputDispatcher
{
    private readonly Scenes.Scene _scene;

    internal UIInputDispatcher(Scenes.Scene scene) => _scene = scene;

    internal Scenes.Scene Scene => _scene;

    internal void Dispatch()
    {
    }
}
