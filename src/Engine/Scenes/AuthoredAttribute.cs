namespace CoinTower.Engine.Scenes;

/// <summary>
/// Marks a non-public field as authored: set when the object is made (in content code or a level file)
/// and copied when a template is cloned. Public instance fields are authored without the attribute.
/// Every other field is runtime state and starts fresh in a clone.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class AuthoredAttribute : Attribute
{
}

/// <summary>Keeps a public field out of cloning and saving: it is runtime state despite being public.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class RuntimeAttribute : Attribute
{
}
