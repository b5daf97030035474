using CoinTower.Content.World;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Engine.UI;

namespace CoinTower.Content.Screens;

/// <summary>
/// The banner at the top of the canvas that says a changed level file could not be read: shown with the line of
/// <see cref="LevelFileReloader.ReadFailedEvent"/> for <see cref="ShowSeconds"/> real seconds (a later notice
/// replaces it and starts the time again), then hidden. Hears the event while enabled; the banner object is its
/// own child, so hiding it keeps this component ticking.
/// </summary>
public sealed class LevelFileNotice : Behaviour
{
    /// <summary>Real seconds a notice stays on the screen.</summary>
    public const float ShowSeconds = 5f;

    /// <summary>The banner: switched on while a notice shows.</summary>
    public GameObject? banner;

    /// <summary>The banner's text.</summary>
    public Label? label;

    /// <summary>Real seconds left of the notice on show; 0 when none shows.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>The text of the last notice shown; null before the first.</summary>
    public string? Text => label?.Text;

    protected override void OnEnable() => LevelFileReloader.ReadFailedEvent.Add(Show);

    protected override void OnDisable() => LevelFileReloader.ReadFailedEvent.Remove(Show);

    protected override void Update()
    {
        if (SecondsLeft <= 0f) return;
        SecondsLeft -= Time.UnscaledDelta;
        if (SecondsLeft <= 0f)
        {
            SecondsLeft = 0f;
            banner?.SetActive(false);
        }
    }

    private void Show(string text)
    {
        if (label is not null) label.Text = text;
        banner?.SetActive(true);
        SecondsLeft = ShowSeconds;
    }
}
