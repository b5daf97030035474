using System.Text;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Game.Data;

/// <summary>
/// Shows an int or a float variable in the text label on its own object, optionally offset (a 0-based index
/// shown from 1) and joined to an authored text before or after the number. It either compares the value every
/// frame tick or listens to the variable's announcements; the text is rebuilt only when the value changed.
/// </summary>
public class TextFromVariable : Behaviour
{
    public VariableType type;
    public IntVariable? intVariable;
    public FloatVariable? floatVariable;
    public bool useOffset;
    public int offset = 1;
    public UpdateType updateType;
    public AddedText addedText;
    public string textToAdd = string.Empty;

    /// <summary>The label on the own object, taken on start.</summary>
    [Runtime] public ITextLabel? text;

    [Runtime] public int lastIntValue;
    [Runtime] public float lastFloatValue;

    private readonly StringBuilder stringBuilder = new();

    protected override void Start()
    {
        text = GetComponent<ITextLabel>();
        if (type == VariableType.Int)
        {
            var variable = intVariable ?? throw Missing(nameof(intVariable));
            ShowInt(variable.Value);
            if (updateType == UpdateType.OnValueChangedEvent) variable.ValueChangedEvent += ShowInt;
        }
        else
        {
            var variable = floatVariable ?? throw Missing(nameof(floatVariable));
            ShowFloat(variable.Value);
            if (updateType == UpdateType.OnValueChangedEvent) variable.ValueChangedEvent += ShowFloat;
        }
    }

    protected override void Update()
    {
        if (updateType != UpdateType.InUpdate) return;
        if (type == VariableType.Int)
        {
            if (intVariable is null) return;
            int value = intVariable.Value;
            if (value != lastIntValue) ShowInt(value);
            lastIntValue = value;
        }
        else
        {
            if (floatVariable is null) return;
            float value = floatVariable.Value;
            if (!value.Equals(lastFloatValue)) ShowFloat(value);
            lastFloatValue = value;
        }
    }

    /// <summary>Shows the text for an int value (the announced one in event mode).</summary>
    public void ShowInt(int value)
    {
        stringBuilder.Clear();
        BinderText.Append(stringBuilder, useOffset ? value + offset : value, addedText, textToAdd);
        Show();
    }

    /// <summary>Shows the text for a float value; the offset is added as a float.</summary>
    public void ShowFloat(float value)
    {
        stringBuilder.Clear();
        BinderText.Append(stringBuilder, useOffset ? value + offset : value, addedText, textToAdd);
        Show();
    }

    private void Show()
    {
        if (text is not null) text.Text = stringBuilder.ToString();
    }

    private InvalidOperationException Missing(string field) => new($"The text binder on '{Name}' shows {type} but has no {field}.");
}
