namespace CoinTower.Game.Stack;

/// <summary>
/// A part that takes elements from the <see cref="ObjectPoolsManager"/> and can have them made before play needs
/// them. The manager finds every one in the scene, switched on or not, at the first level load and asks each as
/// every level loads, so a part first switched on in play (the HUD's coin counter at the first tap, the reward burst
/// at the level's end) finds its elements made, in the frames of the load rather than in play. A part made after the
/// first load is not asked: it makes its elements at its own start.
/// </summary>
public interface IPoolUser
{
    /// <summary>Makes what this part will take from <paramref name="pools"/>; nothing when it is made already.</summary>
    void MakeAhead(ObjectPoolsManager pools);
}
