using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Stack;

/// <summary>
/// Keeps its object at the top of the visible coin column, for things that sit above the stack. It follows
/// the coin the stack last announced as its top, which changes with the column's one-coin steps only (not
/// with knock-offs or the shatter).
/// </summary>
public class TopOfStackTracker : Behaviour
{
    public CoinStack_Jellified? stack;

    /// <summary>The coin last announced as the top; none until the stack reports one.</summary>
    [Runtime] public Transform? topOfStack;

    protected override void Awake()
    {
        if (stack is not null) stack.StackTopmostTransformChangedEvent += OnTopChanged;
    }

    protected override void OnDestroy()
    {
        if (stack is not null) stack.StackTopmostTransformChangedEvent -= OnTopChanged;
    }

    protected override void LateUpdate()
    {
        if (topOfStack is null) return;
        Transform.Position = topOfStack.Position;
    }

    private void OnTopChanged(Transform top) => topOfStack = top;
}
