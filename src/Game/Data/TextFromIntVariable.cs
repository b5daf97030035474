using System.Globalization;
using System.Text;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Game.Data;

/// <summary>
/// Shows an int variable in the text label on its own object, like <see cref="TextFromVariable"/>, and can run
/// <see cref="ValueChangedCallback"/> whenever a polled change rebuilds the text (a counter that pulses, say).
/// On start it shows the bare value; in polling mode the first frame tick then always builds the full text.
/// </summary>
public class TextFromIntVariable : Behaviour
{
    public IntVariable? variable;
    public bool useOffset;
    public int offset = 1;
    public UpdateType updateType;
    public AddedText addedText;
    public string textToAdd = string.Empty;

    /// <summary>Whether a polled rebuild runs <see cref="ValueChangedCallback"/>.</summary>
    public bool callback;

    /// <summary>
    /// The group of the screen the text is on, if the text should hold still while that screen fades out (the group
    /// no longer takes the pointer): a panel on its way out keeps the value it was shown for. Polling mode only.
    /// </summary>
    public CanvasGroup? holdWhileFadingOut;

    /// <summary>Run after each polled rebuild when <see cref="callback"/> is set; the event mode never runs it.</summary>
    public CallbackList ValueChangedCallback = new();

    /// <summary>The label on the own object, taken on start.</summary>
    [Runtime] public ITextLabel? text;

    [Runtime] public int lastValue;

    private readonly StringBuilder stringBuilder = new();

    protected override void Start()
    {
        var source = variable ?? throw new InvalidOperationException($"The text binder on '{Name}' has no variable.");
        text = GetComponent<ITextLabel>();
        stringBuilder.Clear();
        stringBuilder.Append(CultureInfo.InvariantCulture, $"{source.Value}");
        Show();
        lastValue = int.MinValue;
        if (updateType == UpdateType.OnValueChangedEvent) source.ValueChangedEvent += ShowValue;
    }

    protected override void Update()
    {
        if (updateType != UpdateType.InUpdate || variable is null) return;
        if (holdWhileFadingOut is { BlocksRaycasts: false }) return;
        int value = variable.Value;
        if (value != lastValue)
        {
            ShowValue(value);
            if (callback) ValueChangedCallback.Invoke();
        }
        lastValue = value;
    }

    /// <summary>Shows the full text for a value (the announced one in event mode).</summary>
    public void ShowValue(int value)
    {
        stringBuilder.Clear();
        BinderText.Append(stringBuilder, useOffset ? value + offset : value, addedText, textToAdd);
        Show();
    }

    private void Show()
    {
        if (text is not null) text.Text = stringBuilder.ToString();
    }
}
