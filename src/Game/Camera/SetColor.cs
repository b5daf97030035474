using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;

namespace CoinTower.Game.Camera;

/// <summary>
/// Gives one renderer its own colour without a material copy: the colour is written into one property
/// block shared by every <see cref="SetColor"/> and handed to the renderer, which keeps its own copy of the
/// values, so each renderer shows its own colour while the block and the material stay shared.
/// </summary>
public sealed class SetColor : Behaviour
{
    /// <summary>The shader's colour property.</summary>
    private static readonly string colorPropName = ShaderProperty.BaseColorName;

    private static MaterialPropertyBlock? propertyBlock;
    private static int propertyID;

    /// <summary>The colour to show.</summary>
    public Color materialColor = Color.White;

    /// <summary>The renderer to colour.</summary>
    public Renderer? renderer;

    /// <summary>The block every <see cref="SetColor"/> writes through; null until the first one has.</summary>
    public static MaterialPropertyBlock? SharedPropertyBlock => propertyBlock;

    /// <summary>Sets <see cref="materialColor"/> and shows it.</summary>
    public void SetInstanceColor(Color color)
    {
        materialColor = color;
        SetInstanceColor();
    }

    /// <summary>The authoring editor calls this after a field changed.</summary>
    public void OnValidate() => SetInstanceColor();

    protected override void Start() => SetInstanceColor();

    private void SetInstanceColor()
    {
        propertyBlock ??= new MaterialPropertyBlock();
        if (propertyID == 0) propertyID = ShaderProperty.ToId(colorPropName);
        propertyBlock.SetColor(propertyID, materialColor);
        renderer?.SetPropertyBlock(propertyBlock);
    }

    [ResetOnNewSession]
    private static void ResetShared()
    {
        propertyBlock = null;
        propertyID = 0;
    }
}
