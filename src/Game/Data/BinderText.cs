using System.Globalization;
using System.Text;

namespace CoinTower.Game.Data;

/// <summary>The text binders' one way of writing a number with its authored text, culture-independent and without allocating.</summary>
internal static class BinderText
{
    public static void Append(StringBuilder builder, int number, AddedText addedText, string? textToAdd)
    {
        if (addedText == AddedText.Before) builder.Append(textToAdd);
        builder.Append(CultureInfo.InvariantCulture, $"{number}");
        if (addedText == AddedText.After) builder.Append(textToAdd);
    }

    public static void Append(StringBuilder builder, float number, AddedText addedText, string? textToAdd)
    {
        if (addedText == AddedText.Before) builder.Append(textToAdd);
        builder.Append(CultureInfo.InvariantCulture, $"{number}");
        if (addedText == AddedText.After) builder.Append(textToAdd);
    }
}
