namespace CoinTower.Engine.Scenes;

/// <summary>
/// Marks a type whose instances are shared, never copied, when a template is cloned: meshes, materials,
/// textures, fonts and other heavy assets. Data assets are shared too.
/// </summary>
public interface ISharedAsset
{
}
