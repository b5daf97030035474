namespace CoinTower.Engine.Hosting;

/// <summary>
/// The start-up choices a host passes to the game: whether an autopilot plays, how many levels it plays
/// (null: no limit), the random seed (null: the game's own), where the player's data lives, and whether
/// anything is drawn.
/// </summary>
public sealed record GameOptions(bool Autoplay, int? Levels, int? Seed, string DataFolder, bool Headless);
