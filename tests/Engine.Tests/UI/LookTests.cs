using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Engine.Tests.UI;

public class LookTests
{
    [Fact]
    public void Images_labels_and_world_labels_start_plain_with_their_own_shadow_offsets()
    {
        using var host = new HeadlessHost();
        var image = new GameObject("Image").AddComponent<Image>();
        var label = new GameObject("Label").AddComponent<Label>();
        var world = new GameObject("World").AddComponent<WorldLabel>();
        foreach (Drawable drawn in new Drawable[] { image, label, world })
        {
            Assert.Equal(Color.White, drawn.Color);
            Assert.Equal(0f, drawn.OutlineWidth);
            Assert.Equal(Color.Black, drawn.OutlineColor);
        }
        Assert.Equal(Color.Clear, image.ShadowColor);
        Assert.Equal(new Vector2(0f, -8f), image.ShadowOffset);
        Assert.Equal(new Vector2(0f, -4f), label.ShadowOffset);
        Assert.True(image.RaycastTarget, "an image catches the pointer");
        Assert.False(label.RaycastTarget, "a label never hides the button under it");
    }

    [Fact]
    public void A_clone_keeps_the_colour_outline_and_shadow_of_its_template()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("Badge");
        var image = template.AddComponent<Image>();
        var label = new GameObject("Caption").AddComponent<Label>();
        label.Transform.SetParent(template.Transform, worldPositionStays: false);
        var world = new GameObject("Tag").AddComponent<WorldLabel>();
        world.Transform.SetParent(template.Transform, worldPositionStays: false);
        var ink = Color.FromRgb(0x14213D);
        foreach (Drawable drawn in new Drawable[] { image, label, world })
        {
            drawn.Color = ink;
            drawn.OutlineWidth = 6f;
            drawn.OutlineColor = ink;
        }
        image.ShadowColor = ink;
        image.ShadowOffset = new Vector2(3f, -14f);
        label.ShadowOffset = new Vector2(0f, -5f);
        image.OutlineWidth = -2f;

        var clone = host.Scene.Instantiate(template);

        var clonedImage = clone.GetComponent<Image>()!;
        var clonedLabel = clone.GetComponentInChildren<Label>()!;
        var clonedWorld = clone.GetComponentInChildren<WorldLabel>()!;
        Assert.Equal(0f, clonedImage.OutlineWidth);
        Assert.Equal(ink, clonedImage.ShadowColor);
        Assert.Equal(new Vector2(3f, -14f), clonedImage.ShadowOffset);
        Assert.Equal(new Vector2(0f, -5f), clonedLabel.ShadowOffset);
        foreach (Drawable drawn in new Drawable[] { clonedLabel, clonedWorld })
        {
            Assert.Equal(ink, drawn.Color);
            Assert.Equal(6f, drawn.OutlineWidth);
            Assert.Equal(ink, drawn.OutlineColor);
        }
        Assert.Equal(ink, clonedImage.Color);
    }
}
