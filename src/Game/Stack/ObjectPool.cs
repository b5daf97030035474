using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Stack;

/// <summary>
/// Reuses clones of one template object instead of making and destroying them, by the rules of
/// <see cref="ElementPool{T}"/>.
/// </summary>
public sealed class ObjectPool : ElementPool<GameObject>
{
    private readonly GameObject _template;

    /// <summary>A pool of clones of <paramref name="template"/>; with <paramref name="dontPool"/> it clones on every request and keeps nothing.</summary>
    public ObjectPool(GameObject template, bool dontPool) : base(dontPool)
    {
        ArgumentNullException.ThrowIfNull(template);
        _template = template;
    }

    protected override GameObject Clone() => CurrentScene(_template).Instantiate(_template);

    protected override void SetActive(GameObject element, bool active) => element.SetActive(active);

    protected override Transform TransformOf(GameObject element) => element.Transform;
}
