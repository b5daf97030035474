using System.Globalization;
using System.Text;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Engine.UI;

namespace CoinTower.Game.UI;

/// <summary>The debug panel's frame-time readout: the average real frame time and rate, rewritten four times a second.</summary>
public class FrameTimeLabel : Behaviour
{
    public Label? label;

    public float interval = 0.25f;

    private readonly StringBuilder _builder = new();
    private float _elapsed;
    private int _frames;

    protected override void Update()
    {
        label ??= GetComponent<Label>();
        _elapsed += Time.UnscaledDelta;
        _frames++;
        if (_elapsed < interval || label is null) return;
        float ms = _elapsed / _frames * 1000f;
        _builder.Clear();
        _builder.Append(CultureInfo.InvariantCulture, $"{ms:0.0} ms  {1000f / ms:0} fps");
        label.Text = _builder.ToString();
        _elapsed = 0f;
        _frames = 0;
    }
}
