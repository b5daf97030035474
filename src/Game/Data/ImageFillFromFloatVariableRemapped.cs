using CoinTower.Engine;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Game.Data;

/// <summary>
/// Every frame tick sets the fill of the image on its own object to where the variable lies between
/// <see cref="rangeStart"/> and <see cref="rangeEnd"/>, clamped to 0..1 (0 when the ends are equal).
/// </summary>
public class ImageFillFromFloatVariableRemapped : Behaviour
{
    public FloatVariable? variable;
    public float rangeStart;
    public float rangeEnd = 1f;
    public Image? image;

    protected override void Update()
    {
        image ??= GetComponent<Image>();
        if (image is null || variable is null) return;
        float span = rangeEnd - rangeStart;
        image.FillAmount = span == 0f ? 0f : MathUtil.Clamp01((variable.Value - rangeStart) / span);
    }
}
