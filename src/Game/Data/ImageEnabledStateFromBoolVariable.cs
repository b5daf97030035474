using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Game.Data;

/// <summary>Every frame tick enables the image on its own object exactly when the variable differs from <see cref="negate"/>.</summary>
public class ImageEnabledStateFromBoolVariable : Behaviour
{
    public BoolVariable? variable;
    public bool negate;

    [Runtime] public Image? image;

    protected override void Start() => image = GetComponent<Image>();

    protected override void Update()
    {
        if (image is not null && variable is not null) image.Enabled = variable.Value != negate;
    }
}
