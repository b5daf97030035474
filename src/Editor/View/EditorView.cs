using CoinTower.Engine.Scenes;

namespace CoinTower.Editor.View;

/// <summary>Runs an <see cref="EditorSession"/> once a frame, in the scene's update (after the input is read at the frame's start).</summary>
public sealed class EditorView : Behaviour
{
    /// <summary>The session this view runs.</summary>
    [Runtime] public EditorSession? session;

    protected override void Update() => session?.Frame();
}
