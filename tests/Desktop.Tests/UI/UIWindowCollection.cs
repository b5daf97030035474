using CoinTower.Desktop.UI;
using Raylib_cs;

namespace CoinTower.Desktop.Tests.UI;

/// <summary>
/// One raylib window for every UI drawing test, opened once and closed after the last of them: opening and
/// closing GL windows over and over in one process is what made the test host crash now and then under load.
/// </summary>
public sealed class UIWindowFixture : IDisposable
{
    private bool _open;

    /// <summary>Opens the window at this size, or resizes the open one.</summary>
    public void Ensure(int width, int height)
    {
        if (!_open)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
            Raylib.InitWindow(width, height, "Coin Tower UI test");
            _open = true;
            Fonts = new UIFonts(UIFonts.DefaultFolder);
        }
        else if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height)
        {
            Raylib.SetWindowSize(width, height);
        }
    }

    /// <summary>The game's fonts, loaded with the window.</summary>
    internal UIFonts Fonts { get; private set; } = null!;

    public void Dispose()
    {
        if (!_open) return;
        Fonts.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}

[CollectionDefinition(Name)]
public sealed class UIWindowCollection : ICollectionFixture<UIWindowFixture>
{
    public const string Name = "UI window";
}
