using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;

namespace CoinTower.Game.UI;

using Camera = CoinTower.Engine.Rendering.Camera;

/// <summary>
/// Shows text bubbles under <see cref="container"/>: new clones at a screen point, at the screen point of a
/// world position or at the container's own place (the template's text); or pooled bubbles, through the
/// <see cref="TextBubblesPoolManager"/> on the same object, at the screen point of a world position, at
/// the container's place or at a world position, with a new text or (<see cref="RequestBubble(TextBubble, Vector3)"/>)
/// the text the bubble last showed. Screen positions are pixels from the bottom-left corner.
/// </summary>
public class TextBubblesManager : Manager<TextBubblesManager>
{
    /// <summary>Camera for world-to-screen conversion; the scene's main camera is taken and kept when unset.</summary>
    public Camera? camera;

    /// <summary>Parent of every bubble and the default position.</summary>
    public RectTransform? container;

    /// <summary>The pools of bubbles, from the same object.</summary>
    [Runtime] public TextBubblesPoolManager? poolManager;

    protected override void Awake() => poolManager = GetComponent<TextBubblesPoolManager>();

#pragma warning disable IDE1006 // The callers know the requests by these names.
    /// <summary>A new clone of <paramref name="bubbleTemplate"/> at <paramref name="screenPosition"/>.</summary>
    public void RequestBubble_UI(TextBubble? bubbleTemplate, Vector2 screenPosition) => SpawnBubble(screenPosition, bubbleTemplate);

    /// <summary>A new clone at the screen point of <paramref name="worldPosition"/>.</summary>
    public void RequestBubble_UI(TextBubble? bubbleTemplate, Vector3 worldPosition)
    {
        var screen = RequireCamera().WorldToScreenPoint(worldPosition);
        SpawnBubble(new Vector2(screen.X, screen.Y), bubbleTemplate);
    }

    /// <summary>A new clone at the container's position.</summary>
    public void RequestBubble_UI(TextBubble? bubbleTemplate)
    {
        var at = RequireContainer().Transform.Position;
        SpawnBubble(new Vector2(at.X, at.Y), bubbleTemplate);
    }

    /// <summary>A pooled bubble showing <paramref name="text"/> at the screen point of <paramref name="worldPosition"/> (z its depth); returns the bubble shown.</summary>
    public TextBubble RequestBubble_UI(TextBubble bubbleTemplate, Vector3 worldPosition, string text)
    {
        ArgumentNullException.ThrowIfNull(bubbleTemplate);
        var screen = RequireCamera().WorldToScreenPoint(worldPosition);
        return ShowPooled(bubbleTemplate, screen, text);
    }

    /// <summary>A pooled bubble showing <paramref name="text"/> at the container's position.</summary>
    public void RequestBubble_UI(TextBubble bubbleTemplate, string text)
    {
        ArgumentNullException.ThrowIfNull(bubbleTemplate);
        ShowPooled(bubbleTemplate, RequireContainer().Transform.Position, text);
    }

    /// <summary>A pooled bubble at <paramref name="worldPosition"/> in the world, keeping the text it last showed; a null template is ignored.</summary>
    public void RequestBubble(TextBubble? bubbleTemplate, Vector3 worldPosition)
    {
        if (bubbleTemplate is null) return;
        ShowPooled(bubbleTemplate, worldPosition, null);
    }

    /// <summary>A pooled bubble showing <paramref name="text"/> at <paramref name="worldPosition"/> in the world; a null template is ignored (and null returned).</summary>
    public TextBubble? RequestBubble(TextBubble? bubbleTemplate, Vector3 worldPosition, string text)
    {
        if (bubbleTemplate is null) return null;
        return ShowPooled(bubbleTemplate, worldPosition, text);
    }

    /// <summary>Gives <paramref name="bubble"/> back to its pool at once, if it is still out; a bubble another shows in its place.</summary>
    public void Withdraw(TextBubble? bubble)
    {
        if (bubble is null || bubble.IsDestroyed) return;
        (poolManager ??= GetComponent<TextBubblesPoolManager>())?.GiveBack(bubble);
    }
#pragma warning restore IDE1006

    private void SpawnBubble(Vector2 screenPosition, TextBubble? bubbleTemplate)
    {
        if (bubbleTemplate is null) return;
        var scene = GameObject.Scene ?? throw new InvalidOperationException($"'{Name}' is not in a scene.");
        var clone = scene.Instantiate(bubbleTemplate.GameObject);
        clone.Transform.SetParent(RequireContainer().Transform, worldPositionStays: false);
        clone.Transform.Position = new Vector3(screenPosition, 0f);
    }

    private TextBubble ShowPooled(TextBubble bubbleTemplate, Vector3 position, string? text)
    {
        var pools = poolManager ??= GetComponent<TextBubblesPoolManager>();
        if (pools is null) throw new InvalidOperationException($"'{Name}' has no text bubble pool manager on its object.");
        var (bubble, newlyCreated) = pools.DoBubble(bubbleTemplate);
        bubble.Transform.SetParent(RequireContainer().Transform, worldPositionStays: true);
        bubble.Transform.Position = position;
        if (text is not null) bubble.SetText(text);
        // A new bubble starts its float-up on its own start, after this request has placed it.
        if (!newlyCreated) bubble.Init();
        return bubble;
    }

    private Camera RequireCamera()
    {
        if (EngineObject.IsNullOrDestroyed(camera)) camera = Camera.Main;
        return camera ?? throw new InvalidOperationException($"'{Name}' places bubbles by world position but the scene has no main camera.");
    }

    private RectTransform RequireContainer()
        => container ?? throw new InvalidOperationException($"'{Name}' has no container for its bubbles.");
}
