using System.Numerics;
using CoinTower.Content.Items;
using CoinTower.Content.Levels;
using CoinTower.Editor.Document;
using CoinTower.Editor.View;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Input;
using CoinTower.Tests.Shared;

namespace CoinTower.Editor.Tests;

/// <summary>An editor on a level file in a scratch folder, in a headless scene driven by the scripted input.</summary>
internal sealed class EditorFixture : IDisposable
{
    private readonly TempFolder _folder = new();

    public EditorFixture(string? text = null, string name = "test-level.json")
    {
        Host = new HeadlessHost(1280, 720);
        Path = _folder.File(name);
        if (text is not null) File.WriteAllText(Path, text);
        Catalog = TrackItems.Catalog(new TrackObjectKit());
        Session = new EditorSession(LevelDocument.Open(Path, Catalog));
        Session.Build(Host.Scene);
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    public string Path { get; }

    public TrackItemCatalog Catalog { get; }

    public EditorSession Session { get; }

    public LevelDocument Document => Session.Document;

    public ScriptedInputSource Input => Host.Input;

    /// <summary>Where <paramref name="world"/> shows on the screen, pixels from the bottom-left (the pointer's frame).</summary>
    public Vector2 Screen(Vector3 world)
    {
        var p = Session.Camera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over a few frames and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 6)
    {
        Input.Press(from);
        Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            Input.Move(Vector2.Lerp(from, to, i / (float)frames));
            Host.Step();
        }
        Input.Release();
        Host.Step();
    }

    public void Click(Vector2 at)
    {
        Input.Tap(at);
        Host.Step();
    }

    /// <summary>Clicks the centre of the widget <paramref name="id"/> as laid out now.</summary>
    public void ClickWidget(string id)
    {
        var widget = Session.Widget(id) ?? throw new InvalidOperationException($"No widget \"{id}\" is shown; shown: {string.Join(", ", Session.Widgets.Where(w => w.Id is not null).Select(w => w.Id))}");
        Click(new Vector2(widget.X + widget.Width * 0.5f, Host.Scene is null ? 0 : CoinTower.Engine.Input.Screen.Height - (widget.Y + widget.Height * 0.5f)));
    }

    /// <summary>Taps the keys, holding <paramref name="modifiers"/> meanwhile.</summary>
    public void Key(InputButton key, params InputButton[] modifiers)
    {
        foreach (var m in modifiers) Input.PressButton(m);
        Input.TapButton(key);
        Host.Step();
        foreach (var m in modifiers) Input.ReleaseButton(m);
        Host.Step();
    }

    public void Dispose()
    {
        Session.Dispose();
        Host.Dispose();
        _folder.Dispose();
    }
}
