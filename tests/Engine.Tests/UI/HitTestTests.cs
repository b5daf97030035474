using System.Numerics;
using CoinTower.Engine.UI;

namespace CoinTower.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>Two overlapping boxes at the screen centre; the front one is the later sibling inside a group.</summary>
    private sealed class Stack : IDisposable
    {
        public readonly UITestScene Ui = new();
        public readonly Image Back;
        public readonly Image Front;
        public readonly CanvasGroup Group;
        public readonly Vector2 Centre = new(270, 480);

        public Stack()
        {
            Back = Ui.Box(Ui.Root, "back", new Vector2(540, 960), new Vector2(600, 600));
            var screen = RectTransform.Create("screen", Ui.Root);
            screen.Stretch();
            Group = screen.GameObject.AddComponent<CanvasGroup>();
            Front = Ui.Box(screen, "front", new Vector2(540, 960), new Vector2(300, 300));
            Ui.Host.Step();
        }

        public Graphic? Hit(Vector2 point)
        {
            Ui.Host.Scene.UI.Tree.Refresh();
            return Ui.Host.Scene.UI.Tree.HitTest(point);
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void TheTopmostElement_IsHitFirst_AndTheOneBelowWhereOnlyItIs()
    {
        using var stack = new Stack();
        Assert.Same(stack.Front, stack.Hit(stack.Centre));
        Assert.Same(stack.Back, stack.Hit(stack.Centre + new Vector2(100, 0)));
        Assert.Null(stack.Hit(new Vector2(10, 10)));
    }

    [Fact]
    public void AFullyTransparentGroup_StillBlocksThePointer()
    {
        using var stack = new Stack();
        stack.Group.Alpha = 0f;
        stack.Front.Color = Color.Clear;
        Assert.Same(stack.Front, stack.Hit(stack.Centre));
    }

    [Fact]
    public void AGroupWithBlocksInputOff_LetsThePointerThrough_ToTheElementBelow()
    {
        using var stack = new Stack();
        stack.Group.BlocksRaycasts = false;
        Assert.Same(stack.Back, stack.Hit(stack.Centre));
    }

    [Fact]
    public void AGroupThatIgnoresItsParents_BlocksAgain_InsideAPassThroughGroup()
    {
        using var stack = new Stack();
        stack.Group.BlocksRaycasts = false;
        var inner = stack.Front.GameObject.AddComponent<CanvasGroup>();
        inner.IgnoreParentGroups = true;
        Assert.Same(stack.Front, stack.Hit(stack.Centre));
    }

    [Theory]
    [InlineData("not a raycast target")]
    [InlineData("image disabled")]
    [InlineData("object inactive")]
    [InlineData("group disabled")]
    public void ElementsThatCannotCatchThePointer_AreSkipped(string why)
    {
        using var stack = new Stack();
        switch (why)
        {
            case "not a raycast target": stack.Front.RaycastTarget = false; break;
            case "image disabled": stack.Front.Enabled = false; break;
            case "object inactive": stack.Front.GameObject.SetActive(false); break;
            case "group disabled":
                stack.Group.BlocksRaycasts = false;
                stack.Group.Enabled = false;
                Assert.Same(stack.Front, stack.Hit(stack.Centre));
                return;
        }
        Assert.Same(stack.Back, stack.Hit(stack.Centre));
    }

    [Fact]
    public void ALabelOnAButton_DoesNotHideTheButton()
    {
        using var stack = new Stack();
        var text = RectTransform.Create("caption", stack.Front.RectTransform);
        text.Stretch();
        text.GameObject.AddComponent<Label>().Text = "PLAY";
        Assert.Same(stack.Front, stack.Hit(stack.Centre));
    }

    [Fact]
    public void AHigherSortOrderCanvas_IsHitBeforeALowerOne()
    {
        using var stack = new Stack();
        var overlay = Canvas.Create("overlay");
        overlay.SortOrder = 5;
        var veil = stack.Ui.Box(overlay.RectTransform, "veil", new Vector2(540, 960), new Vector2(100, 100));
        stack.Ui.Canvas.SortOrder = 1;
        Assert.Same(veil, stack.Hit(stack.Centre));
        overlay.SortOrder = 0;
        Assert.Same(stack.Front, stack.Hit(stack.Centre));
    }

    [Fact]
    public void GroupAlpha_MultipliesDownTheTree()
    {
        using var stack = new Stack();
        stack.Group.Alpha = 0.5f;
        stack.Front.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var tree = stack.Ui.Host.Scene.UI.Tree;
        tree.Refresh();
        for (int i = 0; i < tree.Count; i++)
        {
            var element = tree[i];
            float expected = element.Graphic == stack.Front ? 0.25f : element.Graphic == stack.Back ? 1f : element.Alpha;
            Assert.Equal(expected, element.Alpha);
        }
    }

    [Fact]
    public void An_element_with_two_of_a_kind_takes_the_first_group_and_the_first_enabled_graphic()
    {
        using var stack = new Stack();
        var go = stack.Front.GameObject;
        go.AddComponent<CanvasGroup>().Alpha = 0.5f;
        go.AddComponent<CanvasGroup>().Alpha = 0.1f;
        stack.Front.Enabled = false;
        var second = go.AddComponent<Image>();
        var third = go.AddComponent<Image>();
        var tree = stack.Ui.Host.Scene.UI.Tree;
        tree.Refresh();

        int at = -1;
        for (int i = 0; i < tree.Count; i++)
            if (tree[i].Rect.GameObject == go) at = i;
        Assert.True(at >= 0, "the element is listed");
        Assert.Equal(0.5f, tree[at].Alpha);
        Assert.Same(second, tree[at].Graphic);
        Assert.NotSame(third, tree[at].Graphic);
    }

    [Fact]
    public void A_held_button_shrinks_itself_and_what_it_holds_about_its_centre_as_drawn()
    {
        using var ui = new UITestScene();
        var button = ui.Button(ui.Root, "button", new Vector2(540, 960), new Vector2(400, 200));
        button.PressedScale = 0.8f;
        var caption = ui.Box(button.GetComponent<RectTransform>()!, "caption", new Vector2(200, 100), new Vector2(100, 50));
        var beside = ui.Box(ui.Root, "beside", new Vector2(200, 300), new Vector2(100, 100));
        ui.Host.Step();
        var box = UITestScene.ScreenRect(button.GetComponent<RectTransform>()!);
        var centre = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
        ui.Host.Input.Press(centre);
        ui.Host.Step(60);
        Assert.Equal(0.8f, button.VisualScale, 3);

        var tree = ui.Host.Scene.UI.Tree;
        tree.Refresh();
        Matrix4x4? Visual(Graphic graphic)
        {
            for (int i = 0; i < tree.Count; i++)
                if (tree[i].Graphic == graphic) return tree[i].Visual;
            return null;
        }
        var corner = new Vector3(box.X, box.Y, 0f);
        var expected = new Vector3(centre + (new Vector2(box.X, box.Y) - centre) * 0.8f, 0f);
        Assert.True(Vector3.Distance(expected, Vector3.Transform(corner, Visual(button.TargetGraphic!)!.Value)) < 0.5f, "the button's corner moves in towards its centre");
        Assert.True(Vector3.Distance(new Vector3(centre, 0f), Vector3.Transform(new Vector3(centre, 0f), Visual(caption)!.Value)) < 0.5f, "its caption shrinks about the same centre");
        Assert.True(Vector3.Distance(expected, Vector3.Transform(corner, Visual(caption)!.Value)) < 0.5f, "and by the same amount");
        Assert.Equal(Matrix4x4.Identity, Visual(beside));
    }
}
