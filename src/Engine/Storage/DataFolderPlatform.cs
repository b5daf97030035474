namespace CoinTower.Engine.Storage;

/// <summary>The platform families whose data folders differ.</summary>
internal enum DataFolderPlatform
{
    Unix,
    Windows,
    MacOS,
}
