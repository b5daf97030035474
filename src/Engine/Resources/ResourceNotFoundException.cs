namespace CoinTower.Engine.Resources;

/// <summary>Nothing exists at a resource path; the message and <see cref="ResourcePath"/> name it.</summary>
public sealed class ResourceNotFoundException : KeyNotFoundException
{
    public ResourceNotFoundException(string resourcePath, string message) : base(message) => ResourcePath = resourcePath;

    /// <summary>The path that was asked for.</summary>
    public string ResourcePath { get; }
}
