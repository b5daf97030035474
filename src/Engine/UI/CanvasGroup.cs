using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.UI;

/// <summary>
/// Opacity and input for a whole subtree of the canvas. <see cref="Alpha"/> multiplies the opacity of every
/// element below (groups below multiply in turn); <see cref="BlocksRaycasts"/> off lets the pointer pass
/// through the subtree to whatever lies under it; <see cref="Interactable"/> off makes the buttons, sliders
/// and toggles below ignore the pointer while still catching it. A fully transparent group still catches
/// the pointer unless its blocks-input flag is off. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [Authored] private float _alpha = 1f;
    [Authored] private bool _interactable = true;
    [Authored] private bool _blocksRaycasts = true;
    [Authored] private bool _ignoreParentGroups;

    /// <summary>Opacity of the subtree, 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathUtil.Clamp01(value);
    }

    /// <summary>Whether the selectables below respond to the pointer.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>Whether the elements below can be hit by the pointer at all.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    /// <summary>When set, groups above this one do not affect its subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => _ignoreParentGroups = value;
    }
}
