using CoinTower.Plugins.Haptics;

namespace CoinTower.Plugins.Tests.Haptics;

/// <summary>A device that writes down what it was asked to do.</summary>
internal sealed class RecordingHapticDevice : IHapticDevice
{
    public List<string> Calls { get; } = new();

    public void Initialize() => Calls.Add("init");

    public void Release() => Calls.Add("release");

    public void Play(HapticPattern pattern) => Calls.Add(pattern == HapticPattern.Vibration ? "vibration" : pattern.Name);
}
