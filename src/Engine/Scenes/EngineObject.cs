namespace CoinTower.Engine.Scenes;

/// <summary>
/// Anything with a name that the engine can clone or destroy: scene objects, their components and data
/// assets. A destroyed object stays a valid C# reference but reports <see cref="IsDestroyed"/>.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed (immediately, or at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    /// <summary>True when <paramref name="obj"/> is null or destroyed: the usual "is it gone?" check.</summary>
    public static bool IsNullOrDestroyed(EngineObject? obj) => obj is null || obj.IsDestroyed;

    public override string ToString() => Name;

    /// <summary>Clones <paramref name="template"/> into the current scene.</summary>
    public static GameObject Instantiate(GameObject template) => CurrentScene.Instantiate(template);

    public static GameObject Instantiate(GameObject template, Transform? parent) => CurrentScene.Instantiate(template, parent);

    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => CurrentScene.Instantiate(template, position, rotation, parent);

    /// <summary>Destroys an object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        var scene = SceneOf(target) ?? Scene.Current;
        if (scene is null) target.IsDestroyed = true;
        else scene.Destroy(target);
    }

    /// <summary>Destroys an object or component now.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        var scene = SceneOf(target) ?? Scene.Current ?? new Scene();
        scene.DestroyImmediate(target);
    }

    private static Scene CurrentScene => Scene.Current ?? throw new InvalidOperationException("There is no current scene.");

    private static Scene? SceneOf(EngineObject target) => target switch
    {
        GameObject go => go.Scene,
        Component { IsAttached: true } c => c.GameObject.Scene,
        _ => null,
    };
}
