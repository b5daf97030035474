using System.Globalization;
using System.Text;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Game.Data;

/// <summary>
/// Shows a 0..1 float as a whole percentage ("45%" for 0.456, truncated toward zero) in the text label on its
/// own object. It looks every frame tick and writes the text only when the shown number changes.
/// </summary>
public class PercentageTextFromFloatVariable : Behaviour
{
    public FloatVariable? progress;

    [Runtime] public ITextLabel? text;

    private readonly StringBuilder _builder = new();
    private int _shown;
    private bool _hasShown;

    protected override void Start() => text = GetComponent<ITextLabel>();

    protected override void Update()
    {
        if (progress is null || text is null) return;
        int percent = (int)(progress.Value * 100f);
        if (_hasShown && percent == _shown) return;
        _shown = percent;
        _hasShown = true;
        _builder.Clear();
        _builder.Append(CultureInfo.InvariantCulture, $"{percent}%");
        text.Text = _builder.ToString();
    }
}
