/*
 * Checks the axis-aligned boxes that the engine reports for plain bounds, sprites and polygon
 * colliders, and the tolerance of colour equality. The box and colour tests build values directly.
 * The sprite and collider tests need a GameHarness, because a SceneObject is created against its
 * runtime, and sprite sizes come from GeneratedAssets filled before the harness is made. Expected
 * numbers are worked out by hand from pixel size, pivot, scale and rotation, so a change to any of
 * those conventions shows up here.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Testing;

namespace Seamwright.Engine.Tests.Core;

public class GeometryTests
{
    [Theory]
    // touching on an edge or a corner counts as overlapping
    [InlineData(0, 0, 1, 1, 1, 0, 2, 1, true)]
    [InlineData(0, 0, 1, 1, 1, 1, 2, 2, true)]
    [InlineData(0, 0, 1, 1, 1.001f, 0, 2, 1, false)]
    [InlineData(0, 0, 1, 1, 0.2f, 0.2f, 0.4f, 0.4f, true)]
    [InlineData(0, 0, 1, 1, 0, 1.5f, 1, 2, false)]
    public void Boxes_overlap_when_every_axis_meets(float ax0, float ay0, float ax1, float ay1, float bx0, float by0, float bx1, float by1, bool expected)
    {
        var a = new Bounds(new Vector3(ax0, ay0, 0), new Vector3(ax1, ay1, 0));
        var b = new Bounds(new Vector3(bx0, by0, 0), new Vector3(bx1, by1, 0));
        // Asked both ways round, since overlap must not depend on which box is the receiver. In
        // the third row the boxes are only 0.001 apart on x, so a tolerance that large would fail
        // it.
        Assert.Equal(expected, a.Intersects(b));
        Assert.Equal(expected, b.Intersects(a));
    }

    [Fact]
    public void Contains_includes_the_surface()
    {
        var box = new Bounds(new Vector3(-1, -1, 0), new Vector3(1, 1, 0));
        Assert.True(box.Contains(new Vector3(1, 1, 0)));
        Assert.True(box.Contains(Vector3.Zero));
        Assert.False(box.Contains(new Vector3(1.01f, 0, 0)));
        // The box has no depth, so z must be exactly 0 to be inside; a 2D caller that passes a
        // point with another z gets false.
        Assert.False(box.Contains(new Vector3(0, 0, 0.1f)));
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 2f, 1f)]     // plain 2 x 1 sprite
    [InlineData(90f, 1f, 1f, 1f, 2f)]    // a quarter turn swaps the extents
    [InlineData(45f, 1f, 1f, 2.1213f, 2.1213f)]
    [InlineData(0f, 2f, 3f, 4f, 3f)]     // scale applies per axis
    [InlineData(0f, -1f, 1f, 2f, 1f)]    // a mirrored sprite keeps its box
    public void Sprite_bounds_are_the_box_of_the_transformed_rectangle(float rotation, float sx, float sy, float width, float height)
    {
        var assets = new GeneratedAssets();
        // 200 by 100 pixels come out as 2 by 1 units, which is 100 pixels to a unit.
        assets.Add("card", 200, 100);
        var h = new GameHarness(assets: assets);
        // The box stays aligned to the axes while the sprite turns. At 45 degrees the 2 x 1
        // rectangle therefore needs (2 + 1) * 0.7071 = 2.1213 both ways.
        var o = new SceneObject(h.Runtime, "card") { LocalPosition = new Vector3(3, -2, 0), LocalEulerAngles = new Vector3(0, 0, rotation), LocalScale = new Vector3(sx, sy, 1) };
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = h.Runtime.Assets.Sprite("card");

        var b = sr.Bounds;
        Assert.Equal(width, b.Size.X, 3);
        Assert.Equal(height, b.Size.Y, 3);
        // The default pivot leaves the centre on the object's position whatever the rotation or
        // mirroring.
        Assert.Equal(3f, b.Center.X, 3);
        Assert.Equal(-2f, b.Center.Y, 3);
    }

    [Fact]
    public void Bounds_follow_the_pivot_and_the_parents_transform()
    {
        var assets = new GeneratedAssets();
        assets.Add("hand", 100, 200, new Vector2(0.5f, 1f)); // pivot at the top middle
        var h = new GameHarness(assets: assets);
        var parent = new SceneObject(h.Runtime, "arm") { LocalPosition = new Vector3(1, 1, 0), LocalScale = new Vector3(2, 2, 1) };
        var hand = new SceneObject(h.Runtime, "hand", parent) { LocalPosition = new Vector3(1, 0, 0) };
        var sr = hand.AddComponent<SpriteRenderer>();
        sr.Sprite = h.Runtime.Assets.Sprite("hand");

        var b = sr.Bounds;
        // The parent's scale applies to the child's offset too: x = 1 + 2 * 1 = 3. The 1 x 2
        // sprite becomes 2 x 4 and hangs down from its top pivot, so x runs from 2 to 4 and y from
        // 1 - 4 = -3 to 1.
        Assert.Equal(new Vector3(3, 1, 0), hand.Position);
        Assert.Equal(2f, b.Min.X, 4);
        Assert.Equal(4f, b.Max.X, 4);
        Assert.Equal(-3f, b.Min.Y, 4);
        Assert.Equal(1f, b.Max.Y, 4);
    }

    [Fact]
    public void Collider_bounds_come_from_its_points()
    {
        var h = new GameHarness();
        var o = new SceneObject(h.Runtime, "scissor") { LocalPosition = new Vector3(1, 0, 0), LocalEulerAngles = new Vector3(0, 0, 90) };
        // The quarter turn swaps the 2 x 0.5 box to 0.5 wide and 2 high around (1, 0), which gives
        // x from 1 - 0.25 to 1 + 0.25 and y from -1 to 1.
        var col = o.AddComponent<PolygonCollider2D>().Box(new Vector2(2, 0.5f));
        Assert.Equal(0.75f, col.Bounds.Min.X, 4);
        Assert.Equal(1.25f, col.Bounds.Max.X, 4);
        Assert.Equal(-1f, col.Bounds.Min.Y, 4);
        Assert.Equal(1f, col.Bounds.Max.Y, 4);
    }

    [Theory]
    [InlineData(1, 1, 1, 1, 1, 1, 1, 1, true)]
    [InlineData(0, 1, 0, 1, 0, 1, 0, 1.000001f, true)]   // squared difference 1e-12, below 1e-10
    [InlineData(0, 1, 0, 1, 0, 1, 0, 1.0001f, false)]    // 1e-8, not below
    [InlineData(1, 1, 1, 0, 1, 1, 1, 1, false)]          // clear is not white
    public void Colours_are_equal_when_their_squared_difference_is_below_1e_10(float r1, float g1, float b1, float a1, float r2, float g2, float b2, float a2, bool equal)
    {
        var x = new Color(r1, g1, b1, a1);
        var y = new Color(r2, g2, b2, a2);
        // Both operators are asserted so that they stay exact opposites. Alpha counts like the
        // other channels: the last row differs in nothing else.
        Assert.Equal(equal, x == y);
        Assert.Equal(!equal, x != y);
    }
}
