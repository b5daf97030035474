using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Stack;

/// <summary>
/// Copies a template under a parent for the authoring tools, whether the parent is live in a scene or part
/// of another template still being built (a level made in code before it is registered).
/// </summary>
public static class TemplateCopy
{
    /// <summary>
    /// A copy of <paramref name="template"/> as a child of <paramref name="parent"/>, at the template's own
    /// local place. Into a template the copy is a template clone (no scene, no callbacks run): it belongs to
    /// the template and runs nothing until the template is instantiated. A scratch scene per copy would cost
    /// a physics world each (hundreds of kilobytes a stair step).
    /// </summary>
    public static GameObject Into(GameObject template, Transform parent)
    {
        var scene = parent.GameObject.Scene;
        if (scene is not null) return scene.Instantiate(template, parent);
        var copy = GameObject.CloneAsTemplate(template);
        copy.Transform.SetParent(parent, worldPositionStays: false);
        return copy;
    }
}
