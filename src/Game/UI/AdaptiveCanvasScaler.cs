using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Game.UI;

/// <summary>
/// Keeps the whole portrait layout on screen at any window shape: a window narrower than the canvas's reference
/// (9:16 for 1080 x 1920) scales the canvas by its width, a wider one by its height. The portrait column thus
/// always fits, and on a landscape window the corner elements move out to the corners.
/// </summary>
public class AdaptiveCanvasScaler : Behaviour
{
    [Runtime] public Canvas? canvas;

    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        canvas ??= GetComponent<Canvas>();
        if (canvas is null || Screen.Height <= 0) return;
        var reference = canvas.ReferenceResolution;
        if (reference.Y <= 0f) return;
        float match = (float)Screen.Width / Screen.Height < reference.X / reference.Y ? 0f : 1f;
        if (canvas.MatchWidthOrHeight != match) canvas.MatchWidthOrHeight = match;
    }
}
