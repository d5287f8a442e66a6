/*
 * Checks the arithmetic that places UI elements: anchors and pivots against a given parent
 * rectangle, stacks that position their children, and the rules for moving elements in the tree.
 * The anchor cases call RectIn directly and need no scene. The stack tests build a canvas through
 * UIFixture and read Rect, which is in canvas pixels and reflects earlier property changes without
 * another frame.
 */
using System.Numerics;
using Velmar.Engine.UI;

namespace Velmar.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Spans (100, 50) to (500, 250), with its centre at (300, 150); the expected rectangles below
    /// are worked out from these corners.
    /// </summary>
    private static readonly UIRect Parent = new(100f, 50f, 400f, 200f);

    /// <summary>
    /// Columns are anchor min, anchor max, pivot, position, size and expected rectangle. In the
    /// first row the centre (300, 150) plus (10, -20) is (310, 130), less half the size gives (260,
    /// 110). In the stretched row the width is 400 - 20 = 380 and the height 200 - 20 = 180.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UIRect> Cases => new()
    {
        // Both anchors at the centre, centred pivot: the size around the parent's centre, moved by the position.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10f, -20f), new(100f, 40f), new(260f, 110f, 100f, 40f) },
        // Top-left anchor and pivot: position from the parent's corner.
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5f, 6f), new(50f, 60f), new(105f, 56f, 50f, 60f) },
        // Bottom-right anchor with its pivot: the element hangs inside that corner.
        { Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(50f, 60f), new(450f, 190f, 50f, 60f) },
        // Stretched anchors: the size is what the element exceeds its parent by.
        { Vector2.Zero, Vector2.One, Vector2.Zero, new(10f, 10f), new(-20f, -20f), new(110f, 60f, 380f, 180f) },
        // Stretched across only, 30 px tall at the top.
        { Vector2.Zero, new(1f, 0f), Vector2.Zero, Vector2.Zero, new(0f, 30f), new(100f, 50f, 400f, 30f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_place_an_element_in_its_parent(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, UIRect expected)
    {
        var element = new UIElement { AnchorMin = anchorMin, AnchorMax = anchorMax, Pivot = pivot, AnchoredPosition = position, Size = size };

        Assert.Equal(expected, element.RectIn(Parent));
    }

    [Fact]
    public void A_vertical_stack_lines_children_up_inside_its_padding_skipping_hidden_ones()
    {
        var f = new UIFixture();
        StackPanel stack = null!;
        UIElement a = null!, hidden = null!, b = null!, nested = null!;
        f.Load((scene, _) =>
        {
            var canvas = UIFixture.WorldCanvas(scene, "Canvas", 1f);
            // The padding is left, top, right, bottom, which leaves children a width of 300 - 20 -
            // 20 = 260 and a first top edge at 30.
            stack = canvas.Add(new StackPanel { Spacing = 10f, Padding = new UIPadding(20f, 30f, 20f, 0f) });
            stack.SetRect(0f, 0f, 300f, 500f);
            a = stack.Add(new UIElement("A") { Size = new Vector2(50f, 40f) });
            hidden = stack.Add(new UIElement("Hidden") { Size = new Vector2(50f, 999f), Visible = false });
            b = stack.Add(new UIElement("B") { Size = new Vector2(50f, 60f) });
            nested = b.Add(new UIElement("Nested"));
            nested.Stretch(UIPadding.All(5f));
        });

        Assert.Equal(new UIRect(20f, 30f, 260f, 40f), a.Rect);
        // B starts at 30 + 40 + 10 = 80: the hidden child takes neither its height nor a second
        // spacing.
        Assert.Equal(new UIRect(20f, 80f, 260f, 60f), b.Rect);
        Assert.Equal(new UIRect(25f, 85f, 250f, 50f), nested.Rect);
        Assert.DoesNotContain(hidden, stack.Canvas!.DrawOrder);

        // Without stretching children keep their width, centred; fitting the content shrinks the stack.
        stack.StretchChildren = false;
        stack.FitContent = true;
        // The 50 px child is centred in the 260 px inside the padding: 20 + (260 - 50) / 2 = 125.
        Assert.Equal(new UIRect(125f, 80f, 50f, 60f), b.Rect);
        Assert.Equal(30f + 40f + 10f + 60f, stack.Rect.Height);

        // A change after layout is seen at the next read.
        hidden.Visible = true;
        // Now shown between A and B, the child pushes B down by its own height and one more
        // spacing, from 80 to 1089.
        Assert.Equal(80f + 999f + 10f, b.Rect.Y);
    }

    [Fact]
    public void A_horizontal_stack_stretches_children_to_its_height()
    {
        var stack = new StackPanel(StackOrientation.Horizontal) { Spacing = 4f, Padding = UIPadding.All(2f) };
        // This local is the fixture; the canvas itself is c, inside the callback.
        var canvas = new UIFixture();
        UIElement a = null!, b = null!;
        canvas.Load((scene, _) =>
        {
            var c = UIFixture.WorldCanvas(scene, "Canvas", 1f);
            c.Add(stack).SetRect(10f, 10f, 200f, 50f);
            a = stack.Add(new UIElement("A") { Size = new Vector2(30f, 5f) });
            b = stack.Add(new UIElement("B") { Size = new Vector2(40f, 5f) });
        });

        Assert.Equal(new UIRect(12f, 12f, 30f, 46f), a.Rect);
        // B starts after the left edge 10, padding 2, A's width 30 and spacing 4, which is 46. Its
        // height is 50 less the padding on both sides, also 46.
        Assert.Equal(new UIRect(46f, 12f, 40f, 46f), b.Rect);
    }

    [Fact]
    public void Adding_an_element_under_its_own_descendant_throws_and_moving_it_reparents()
    {
        var parent = new UIElement("Parent");
        var child = parent.Add(new UIElement("Child"));
        var other = new UIElement("Other");

        // Accepting this would close a loop in the tree, so Add refuses an ancestor of the
        // element.
        Assert.Throws<ArgumentException>(() => child.Add(parent));
        // Add takes the child from its former parent first, so it is never listed under both.
        other.Add(child);
        Assert.Empty(parent.Children);
        Assert.Same(other, child.Parent);
    }
}
