using System.Globalization;
using System.Numerics;

namespace CoinTower.Author;

/// <summary>Numbers as the commands print and write them: invariant culture, to the millimetre.</summary>
internal static class Format
{
    public static string Number(float value)
    {
        string text = value.ToString("0.###", CultureInfo.InvariantCulture);
        return text == "-0" ? "0" : text;
    }

    public static string Vector(Vector3 v) => $"({Number(v.X)}, {Number(v.Y)}, {Number(v.Z)})";

    public static string JsonVector(Vector3 v) => $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]";
}
