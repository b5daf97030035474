using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Game.Data;

/// <summary>Every frame tick sets the fill of the image on its own object to the variable (a 0..1 progress bar).</summary>
public class ImageFillFromFloatVariable : Behaviour
{
    public FloatVariable? variable;

    [Runtime] public Image? image;

    protected override void Start() => image = GetComponent<Image>();

    protected override void Update()
    {
        if (image is not null && variable is not null) image.FillAmount = variable.Value;
    }
}
