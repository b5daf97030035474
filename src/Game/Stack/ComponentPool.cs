using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Stack;

/// <summary>
/// The <see cref="ObjectPool"/> for a template component: it hands out the clone's component of type
/// <typeparamref name="T"/> and switches that component's object on and off. Same rules (<see cref="ElementPool{T}"/>):
/// reuse in the order elements were given back, never destroys, never shrinks.
/// </summary>
public sealed class ComponentPool<T> : ElementPool<T> where T : Component
{
    private readonly T _template;

    /// <summary>A pool of clones of <paramref name="template"/>'s object; with <paramref name="dontPool"/> it clones on every request and keeps nothing.</summary>
    public ComponentPool(T template, bool dontPool) : base(dontPool)
    {
        ArgumentNullException.ThrowIfNull(template);
        _template = template;
    }

    protected override T Clone()
    {
        var clone = CurrentScene(_template).Instantiate(_template.GameObject);
        return clone.GetComponent<T>()
            ?? throw new InvalidOperationException($"The clone of '{_template.Name}' has no {typeof(T).Name} on its root.");
    }

    protected override void SetActive(T element, bool active) => element.GameObject.SetActive(active);

    protected override Transform TransformOf(T element) => element.Transform;
}
