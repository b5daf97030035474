using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Game.Data;

/// <summary>Shows a string variable in the text label on its own object, following its announcements (it always listens).</summary>
public class TextFromStringVariable : Behaviour
{
    public StringVariable? variable;

    /// <summary>Not consulted: this binder always listens.</summary>
    public UpdateType updateType;

    [Runtime] public ITextLabel? text;

    protected override void Start()
    {
        var source = variable ?? throw new InvalidOperationException($"The text binder on '{Name}' has no variable.");
        text = GetComponent<ITextLabel>();
        Show(source.Value);
        source.ValueChangedEvent += Show;
    }

    private void Show(string value)
    {
        if (text is not null) text.Text = value;
    }
}
