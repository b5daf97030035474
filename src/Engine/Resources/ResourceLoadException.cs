namespace CoinTower.Engine.Resources;

/// <summary>
/// A resource exists but could not be loaded (its loader failed, or it is not the kind of asset asked
/// for); the message names the path and the reason, <see cref="Exception.InnerException"/> holds the cause.
/// </summary>
public sealed class ResourceLoadException : Exception
{
    public ResourceLoadException(string resourcePath, string message, Exception? inner = null) : base(message, inner)
        => ResourcePath = resourcePath;

    /// <summary>The path that was asked for.</summary>
    public string ResourcePath { get; }
}
