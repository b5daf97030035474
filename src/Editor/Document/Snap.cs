namespace CoinTower.Editor.Document;

/// <summary>Where dragged things come to rest: 0.5 m steps along the track, 0.1 m across it, unless moved freely (Ctrl).</summary>
public static class Snap
{
    /// <summary>Metres between resting places along the track.</summary>
    public const float AlongStep = 0.5f;

    /// <summary>Metres between resting places across the track.</summary>
    public const float AcrossStep = 0.1f;

    public static float Along(float distance, bool free = false) => free ? distance : MathF.Round(distance / AlongStep) * AlongStep;

    public static float Across(float offset, bool free = false) => free ? offset : MathF.Round(offset / AcrossStep) * AcrossStep;
}
