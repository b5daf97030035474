using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Engine.Resources;

/// <summary>
/// A background load started by <see cref="ResourceStore.LoadAsync"/>, polled from the main thread once
/// per frame. Completion is only ever seen at a frame boundary: in a frame where any reader was told "not
/// done" (or where the load began), every later reader is told the same, and the finished load shows from
/// the next frame on. The asset is built on the main thread when it first shows, or on the worker right
/// after the read when the loader <see cref="IResourceLoader.BuildsOffMainThread"/>.
/// </summary>
public sealed class ResourceRequest
{
    private readonly IResourceLoader? _loader;
    private readonly Task<object?>? _read;
    private readonly int _generation;
    private object? _asset;
    private int _lastNotDoneFrame;
    private bool _done;

    internal ResourceRequest(string path, object asset, int generation)
    {
        ResourcePath = path;
        _asset = asset;
        _generation = generation;
        _lastNotDoneFrame = Time.FrameCount;
    }

    internal ResourceRequest(string path, IResourceLoader loader, int generation)
    {
        ResourcePath = path;
        _loader = loader;
        _generation = generation;
        _lastNotDoneFrame = Time.FrameCount;
        _read = loader.BuildsOffMainThread ? Task.Run(() => ResourceStore.ReadAndBuild(path, loader)) : Task.Run(() => loader.Read(path));
    }

    /// <summary>The path being loaded.</summary>
    public string ResourcePath { get; }

    /// <summary>
    /// True once the load has finished and a frame has begun since anyone was told otherwise; from then on
    /// it stays true. Main thread only.
    /// </summary>
    public bool IsDone
    {
        get
        {
            if (_done) return true;
            if (_generation != ResourceStore.Generation || (_read is null || _read.IsCompleted) && Time.FrameCount > _lastNotDoneFrame)
            {
                Finish();
                return true;
            }
            _lastNotDoneFrame = Time.FrameCount;
            return false;
        }
    }

    /// <summary>0 while reading, 0.9 once read and waiting for the next frame, 1 when done.</summary>
    public float Progress => IsDone ? 1f : _read?.IsCompleted ?? true ? 0.9f : 0f;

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
        if (_generation != ResourceStore.Generation)
        {
            Error = new ResourceLoadException(ResourcePath, $"The load of \"{ResourcePath}\" was abandoned when a new game session started.");
            return;
        }
        if (_read is null) return;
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
