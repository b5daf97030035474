using CoinTower.Desktop.Input;
using CoinTower.Engine.Input;

namespace CoinTower.Desktop.Tests.Input;

/// <summary>
/// A scripted source as the window would hand it over: keys and pad only while the window has focus (what is
/// pressed in the background is dropped), the pointer always.
/// </summary>
internal sealed class ScriptedWindowEvents : IInputSource, IWindowEvents
{
    private readonly ScriptedInputSource _script;
    private bool _focused = true;

    public ScriptedWindowEvents(ScriptedInputSource script) => _script = script;

    public void Pump(bool focused) => _focused = focused;

    public PointerSample Read() => _script.Read();

    public void ReadControls(ControlSample controls)
    {
        _script.ReadControls(controls);
        if (!_focused) controls.Clear();
    }
}
