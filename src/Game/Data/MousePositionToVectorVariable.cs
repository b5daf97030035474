using System.Numerics;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Data;

/// <summary>
/// Writes the pointer's position (screen pixels from the bottom-left, z 0) to a vector variable every frame
/// tick. <see cref="OffsetType.Constant"/> adds a fixed offset given as a fraction of the screen.
/// <see cref="OffsetType.Adaptive"/> with an offset makes the value follow the pointer's movements while it is
/// held, from wherever the value was (it does not jump to the pointer), kept on the screen; after a clamp it
/// moves back as soon as the pointer turns round.
/// </summary>
public class MousePositionToVectorVariable : Behaviour
{
    public VectorVariable? variable;
    public bool useOffset;

    /// <summary>With <see cref="OffsetType.Constant"/>: the offset as a fraction of the screen's width and height.</summary>
    public Vector2 offset;

    public OffsetType offsetType;

    /// <summary>The screen's size in pixels, taken on start.</summary>
    [Runtime] public Vector2 screenSize;

    /// <summary>With <see cref="OffsetType.Adaptive"/>: the value minus the pointer, kept while the pointer is held.</summary>
    [Runtime] public Vector2 newOffset;

    public bool UseOffset
    {
        get => useOffset;
        set => useOffset = value;
    }

    protected override void Start() => screenSize = new Vector2(Screen.Width, Screen.Height);

    protected override void Update()
    {
        if (variable is null) return;
        var pointer = Pointer.Position;
        if (offsetType == OffsetType.Constant)
        {
            var position = useOffset ? pointer + offset * new Vector2(Screen.Width, Screen.Height) : pointer;
            variable.Value = new Vector3(position, 0f);
            return;
        }
        if (!useOffset)
        {
            variable.Value = new Vector3(pointer, 0f);
            return;
        }
        var current = new Vector2(variable.Value.X, variable.Value.Y);
        if (Pointer.Pressed)
        {
            newOffset = current - pointer;
            return;
        }
        if (!Pointer.Held) return;
        var moved = pointer + newOffset;
        moved = new Vector2(Math.Clamp(moved.X, 0f, screenSize.X), Math.Clamp(moved.Y, 0f, screenSize.Y));
        variable.Value = new Vector3(moved, 0f);
        newOffset = moved - pointer;
    }
}
