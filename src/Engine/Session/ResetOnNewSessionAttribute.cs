namespace CoinTower.Engine.Session;

/// <summary>
/// Marks a static, parameterless method that puts a type's static state back to how a fresh process
/// would have it. <see cref="GameSession.ResetStatics"/> finds and runs every such method in the
/// CoinTower assemblies, so nobody keeps a list by hand.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class ResetOnNewSessionAttribute : Attribute
{
}
