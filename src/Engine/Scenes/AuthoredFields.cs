using System.Collections.Concurrent;
using System.Reflection;

namespace CoinTower.Engine.Scenes;

/// <summary>
/// The authored fields of a component type: public instance fields without <see cref="RuntimeAttribute"/>,
/// and non-public ones with <see cref="AuthoredAttribute"/>, from the type up to (not including) the engine
/// base classes. Events and other compiler-made fields are never authored. Cloning and level files use
/// this one rule.
/// </summary>
public static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static FieldInfo[] Compute(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(field.FieldType) && !field.IsDefined(typeof(AuthoredAttribute))) continue;
                bool authored = field.IsPublic ? !field.IsDefined(typeof(RuntimeAttribute)) : field.IsDefined(typeof(AuthoredAttribute));
                if (authored) fields.Add(field);
            }
        }
        return fields.ToArray();
    }
}
