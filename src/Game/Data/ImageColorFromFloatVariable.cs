using CoinTower.Engine;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Game.Data;

/// <summary>Colours the image on its own object by a float: <see cref="from"/> up to 0.5, blending to <see cref="to"/> at 1.</summary>
public class ImageColorFromFloatVariable : Behaviour
{
    public Color from = Color.White;
    public Color to = Color.White;
    public FloatVariable? variable;

    [Runtime] public Image? image;

    protected override void Start() => image = GetComponent<Image>();

    protected override void Update()
    {
        if (image is null || variable is null) return;
        image.Color = Color.Lerp(from, to, MathUtil.Clamp01((variable.Value - 0.5f) / (1f - 0.5f)));
    }
}
