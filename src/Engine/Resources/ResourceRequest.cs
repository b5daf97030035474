using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Engine.Resources;

/// <summary>
/// A background load started by <see cref="ResourceStore.LoadAsync"/>, polled from the main thread once
/// per frame. Completion is only ever seen at a frame boundary: once the main thread first finds the
/// background work finished, <see cref="IsDone"/> turns true from the next frame on, so every reader
/// within one frame sees the same answer. The asset is built on the main thread at that moment.
/// </summary>
public sealed class ResourceRequest
{
    private readonly IResourceLoader? _loader;
    private readonly Task<object?>? _read;
    private readonly int _generation;
    private object? _asset;
    private int _visibleFrame = -1;
    private bool _done;

    internal ResourceRequest(string path, object asset, int generation)
    {
        ResourcePath = path;
        _asset = asset;
        _generation = generation;
        _visibleFrame = Time.FrameCount + 1;
    }

    internal ResourceRequest(string path, IResourceLoader loader, int generation)
    {
        ResourcePath = path;
        _loader = loader;
        _generation = generation;
        _read = Task.Run(() => loader.Read(path));
    }

    /// <summary>The path being loaded.</summary>
    public string ResourcePath { get; }

    /// <summary>True from the frame after the main thread first found the work finished; then never false again.</summary>
    public bool IsDone
    {
        get
        {
            if (_done) return true;
            if (_visibleFrame < 0)
            {
                if (_read is not null && !_read.IsCompleted) return false;
                _visibleFrame = Time.FrameCount + 1;
                return false;
            }
            if (Time.FrameCount < _visibleFrame) return false;
            Finish();
            return true;
        }
    }

    /// <summary>0 while reading, 0.9 once read and waiting for the next frame, 1 when done.</summary>
    public float Progress => IsDone ? 1f : _visibleFrame >= 0 || (_read?.IsCompleted ?? true) ? 0.9f : 0f;

    /// <summary>The loaded asset once <see cref="IsDone"/> (null before, and when the load failed).</summary>
    public object? Asset => IsDone && Error is null ? _asset : null;

    /// <summary>The loaded asset as a scene-object template; null before it is done, on failure, or for another kind of asset.</summary>
    public GameObject? Template => Asset as GameObject;

    /// <summary>Why the load failed (<see cref="ResourceNotFoundException"/> or <see cref="ResourceLoadException"/>), once done; else null.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Blocks until the background part has finished (tests); true if it did within <paramref name="timeout"/>.</summary>
    internal bool WaitForBackground(TimeSpan timeout)
    {
        if (_read is null) return true;
        try
        {
            return _read.Wait(timeout);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    private void Finish()
    {
        _done = true;
        if (_read is null) return;
        if (_generation != ResourceStore.Generation)
        {
            Error = new ResourceLoadException(ResourcePath, $"The load of \"{ResourcePath}\" was abandoned when a new game session started.");
            return;
        }
        try
        {
            _asset = ResourceStore.CompleteBackgroundLoad(ResourcePath, _loader!, _read);
        }
        catch (Exception e) when (e is ResourceNotFoundException or ResourceLoadException)
        {
            Error = e;
            Log.Error(e.Message);
        }
    }
}
