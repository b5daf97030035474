using System.Numerics;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.Feedback;

using Camera = CoinTower.Engine.Rendering.Camera;

/// <summary>
/// A 1080 × 1920 screen whose canvas matches it one to one (canvas units are pixels), a main camera at the
/// origin looking along +Z, the object pools, and a coin counter near the top of the screen with a
/// fly-to-counter component. Frames are 0.01 s long, so times read off directly.
/// </summary>
public sealed class UIEffectsScene : IDisposable
{
    public const float Depth = 10f;

    public UIEffectsScene()
    {
        Host = new HeadlessHost(1080, 1920) { FrameDelta = 0.01f };
        Log = Engine.Diagnostics.Log.Capture();

        var cameraObject = new GameObject("Main camera");
        Camera = cameraObject.AddComponent<Camera>();
        Camera.IsMainCamera = true;

        Pools = new GameObject("Pools").AddComponent<ObjectPoolsManager>();

        Canvas = Canvas.Create();
        Counter = RectTransform.Create("Coin counter", Canvas.RectTransform);
        Counter.SetAnchors(new Vector2(0.5f, 0.5f));
        Counter.SizeDelta = new Vector2(120f, 80f);
        Counter.AnchoredPosition = new Vector2(0f, 700f);
        Destination = Counter.GameObject.AddComponent<CollectablesScreenspaceDestination>();
        Destination.template = IconTemplate = MakeImageTemplate("Coin icon");
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public Camera Camera { get; }
    public ObjectPoolsManager Pools { get; }
    public Canvas Canvas { get; }
    public RectTransform Counter { get; }
    public CollectablesScreenspaceDestination Destination { get; }
    public GameObject IconTemplate { get; }

    /// <summary>The counter's centre in screen pixels.</summary>
    public Vector2 CounterCentre => new(540f, 960f + 700f);

    /// <summary>Icons out of the pool right now.</summary>
    public int IconsOut => Pools.PoolOf(IconTemplate).LockedCount;

    /// <summary>The world point, <see cref="Depth"/> in front of the camera, that shows <paramref name="pixelsBelow"/> pixels straight below the counter's centre.</summary>
    public Vector3 WorldPointBelowCounter(float pixelsBelow)
        => Camera.ScreenToWorldPoint(new Vector3(CounterCentre.X, CounterCentre.Y - pixelsBelow, Depth));

    public static GameObject MakeImageTemplate(string name)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(40f, 40f);
        template.AddComponent<Image>();
        return template;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
