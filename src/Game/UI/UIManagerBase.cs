using CoinTower.Game.Core;

namespace CoinTower.Game.UI;

/// <summary>
/// The UI manager: holds the blend table the screens read when they fade. Without one in the scene every
/// screen switches at once.
/// </summary>
public abstract class UIManagerBase : Manager<UIManagerBase>
{
    /// <summary>The authored blend table; null behaves as an empty table.</summary>
    public UIScreensBlends? blends;

    private static readonly List<BlendSetting> NoBlends = new();

    /// <summary>The blend rows in list order (an empty list when no table is set).</summary>
    public List<BlendSetting> Blends => blends?.blends ?? NoBlends;

    /// <summary>
    /// The first row whose <c>from</c> is <paramref name="previous"/> and whose <c>to</c> is <paramref name="next"/>
    /// exactly, or null.
    /// </summary>
    public BlendSetting? FindBlend(GameState previous, GameState next)
    {
        var list = Blends;
        for (int i = 0; i < list.Count; i++)
        {
            var blend = list[i];
            if (blend is not null && blend.from == previous && blend.to == next) return blend;
        }
        return null;
    }
}
