using CoinTower.Engine.Session;

namespace CoinTower.Engine.Storage;

/// <summary>The persistent settings store: 32-bit integers by key.</summary>
public static class Settings
{
    private static readonly Dictionary<string, int> Values = new();

    public static int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) ? v : defaultValue;
    public static void SetInt(string key, int value) => Values[key] = value;
    public static bool HasKey(string key) => Values.ContainsKey(key);
    public static void DeleteKey(string key) => Values.Remove(key);

    [ResetOnNewSession]
    internal static void Reset() => Values.Clear();
}
