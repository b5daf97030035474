using System.Numerics;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.UI;

/// <summary>Shows one bubble in the middle of the screen per request, or only on the first request when <see cref="oneTime"/> is set.</summary>
public class TextBubbleCaller : Behaviour
{
    /// <summary>The bubble to show.</summary>
    public TextBubble? textBubble;

    /// <summary>Request at most once.</summary>
    public bool oneTime;

    /// <summary>Set by the first request of a one-time caller, even when no bubble manager was there to show it.</summary>
    [Runtime] public bool called;

    /// <summary>A new clone of <see cref="textBubble"/> in the middle of the screen, if a bubble manager exists.</summary>
    public void RequestTextBubble()
    {
        if (oneTime)
        {
            if (called) return;
            called = true;
        }
        TextBubblesManager.Instance?.RequestBubble_UI(textBubble, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
    }
}
