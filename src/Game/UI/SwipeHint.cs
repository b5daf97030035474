using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Engine.UI;

namespace CoinTower.Game.UI;

/// <summary>
/// The main menu's hand: slides left and right across the track hint, easing at each end and pressing down a
/// little as it turns, to show that dragging steers.
/// </summary>
public class SwipeHint : Behaviour
{
    /// <summary>Half the slide, canvas units.</summary>
    public float distance = 200f;

    /// <summary>Seconds for a slide there and back.</summary>
    public float period = 1.6f;

    [Runtime] public RectTransform? rect;
    [Runtime] public Vector2 centre;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        if (rect is not null) centre = rect.AnchoredPosition;
    }

    protected override void Update()
    {
        if (rect is null) return;
        float phase = Time.UnscaledTimeSinceStart / period * 2f * MathF.PI;
        float x = MathF.Sin(phase);
        rect.AnchoredPosition = centre + new Vector2(x * distance, 0f);
        // Pressed hardest at the ends of the slide, where the finger turns.
        float press = 1f - 0.08f * x * x;
        Transform.LocalScale = new Vector3(press, press, 1f);
    }
}
