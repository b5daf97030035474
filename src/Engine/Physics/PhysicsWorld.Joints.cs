namespace CoinTower.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private void FlushJoints()
    {
    }

    private void OnSimRemoved(SimBody sim)
    {
    }
}
