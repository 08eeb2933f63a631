using System.Numerics;
using Seamwright.Engine.Tweens;
using static Seamwright.Engine.Tests.Tweens.TweenFixture;

namespace Seamwright.Engine.Tests.Tweens;

public class TweenKindTests
{
    // Every item sits under a parent at (10, 0, 0) with scale 2, so world and local values differ:
    // local (1, 2, 0) is world (12, 4, 0). Mid values are at half time with the default out-quad ease (0.75 of the way).
    private sealed record Case(Action<SceneObject, SceneObject>? Setup, Func<SceneObject, Tween> Make, Func<SceneObject, Vector4> Read, Vector4 Mid, Vector4 End);

    private static Vector4 V(Vector3 v) => new(v, 0);
    private static Vector4 V(float x) => new(x, 0, 0, 0);
    private static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["move"] = new(null, o => o.TweenMove(new Vector3(16, 8, 0), 1f), o => V(o.Position), new(15, 7, 0, 0), new(16, 8, 0, 0)),
        ["move x"] = new(null, o => o.TweenMoveX(16, 1f), o => V(o.Position), new(15, 4, 0, 0), new(16, 4, 0, 0)),
        ["move y"] = new(null, o => o.TweenMoveY(8, 1f), o => V(o.Position), new(12, 7, 0, 0), new(12, 8, 0, 0)),
        ["local move"] = new(null, o => o.TweenLocalMove(new Vector3(5, 6, 0), 1f), o => V(o.LocalPosition), new(4, 5, 0, 0), new(5, 6, 0, 0)),
        ["local move x"] = new(null, o => o.TweenLocalMoveX(5, 1f), o => V(o.LocalPosition), new(4, 2, 0, 0), new(5, 2, 0, 0)),
        ["local move y"] = new(null, o => o.TweenLocalMoveY(6, 1f), o => V(o.LocalPosition), new(1, 5, 0, 0), new(1, 6, 0, 0)),
        ["scale float"] = new(null, o => o.TweenScale(3f, 1f), o => V(o.LocalScale), new(2.5f, 2.5f, 2.5f, 0), new(3, 3, 3, 0)),
        ["scale vector"] = new(null, o => o.TweenScale(new Vector3(3, 5, 1), 1f), o => V(o.LocalScale), new(2.5f, 4, 1, 0), new(3, 5, 1, 0)),
        ["scale x"] = new(null, o => o.TweenScaleX(3f, 1f), o => V(o.LocalScale), new(2.5f, 1, 1, 0), new(3, 1, 1, 0)),
        ["scale y"] = new(null, o => o.TweenScaleY(5f, 1f), o => V(o.LocalScale), new(1, 4, 1, 0), new(1, 5, 1, 0)),
        // parent turned 30°: the rotation targets are world angles, the local angle is 30° less
        ["rotate world z"] = new((p, _) => p.RotationZ = 30, o => o.TweenRotate(new Vector3(0, 0, 90), 1f),
            o => new(o.RotationZ, o.LocalRotationZ, 0, 0), new(75, 45, 0, 0), new(90, 60, 0, 0)),
        ["rotate add"] = new((p, _) => p.RotationZ = 30, o => o.TweenRotateAdd(360f, 1f),
            o => new(o.RotationZ, o.LocalRotationZ, 0, 0), new(300, 270, 0, 0), new(390, 360, 0, 0)),
        ["sprite colour"] = new((_, o) => o.AddComponent<SpriteRenderer>(), o => o.Require<SpriteRenderer>().TweenColor(new Color(0, 0.5f, 1, 0), 1f),
            o => V(o.Require<SpriteRenderer>().Color), new(0.25f, 0.625f, 1, 0.25f), new(0, 0.5f, 1, 0)),
        ["image colour"] = new((_, o) => o.AddComponent<Image>(), o => o.Require<Image>().TweenColor(new Color(0, 0.5f, 1, 0), 1f),
            o => V(o.Require<Image>().Color), new(0.25f, 0.625f, 1, 0.25f), new(0, 0.5f, 1, 0)),
        ["image fill"] = new((_, o) => o.AddComponent<Image>(), o => o.Require<Image>().TweenFill(0.2f, 1f),
            o => V(o.Require<Image>().FillAmount), V(0.4f), V(0.2f)),
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_kind_is_three_quarters_of_the_way_at_half_time_and_exact_at_the_end(string name)
    {
        var c = Cases[name];
        var f = new TweenFixture();
        var parent = f.Make("parent", new Vector3(10, 0, 0));
        parent.LocalScale = new Vector3(2, 2, 2);
        var item = f.Make("item", new Vector3(1, 2, 0), parent);
        c.Setup?.Invoke(parent, item);
        int completed = 0;
        c.Make(item).SetEase(Ease.OutQuad).OnComplete(() => completed++);

        f.Frames(30);
        Near(c.Mid, c.Read(item));
        Assert.Equal(0, completed);

        f.Frames(30);
        Assert.Equal(c.End, c.Read(item));
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var f = new TweenFixture();
        var item = f.Make();
        var tween = item.TweenLocalMoveX(10, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        f.Run(0.5f);
        Near(7.5f, item.LocalPosition.X);
    }

    [Theory]
    // from, to, the angle half-way at linear ease, counted on from the start (so −180 is reached turning down from −170)
    [InlineData(-39.4f, 170f, -114.7f)]
    [InlineData(170f, -170f, 180f)]
    [InlineData(-170f, 170f, -180f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(350f, 10f, 360f)]
    [InlineData(0f, 90f, 45f)]
    [InlineData(720f, 45f, 742.5f)]
    public void Rotate_takes_the_shorter_way(float from, float to, float expectedMid)
    {
        var f = new TweenFixture();
        var item = f.Make();
        item.RotationZ = from;
        item.TweenRotate(new Vector3(0, 0, to), 1f).SetEase(Ease.Linear);

        f.Run(0.25f);
        float quarter = item.RotationZ;
        f.Run(0.25f);
        SameAngle(expectedMid, item.RotationZ);
        // a quarter of the way is half of the half-way turn: the long way round would land elsewhere
        SameAngle(from + (expectedMid - from) / 2f, quarter);

        f.Run(0.5f);
        Assert.Equal(to, item.RotationZ);
    }

    [Theory]
    // start (world z), added turn, parent's turn
    [InlineData(30f, 360f, 0f)]
    [InlineData(-45f, -720f, 0f)]
    [InlineData(30f, 360f, 25f)]
    public void Rotate_add_turns_by_the_whole_amount(float start, float degrees, float parentTurn)
    {
        var f = new TweenFixture();
        var parent = f.Make("parent");
        parent.RotationZ = parentTurn;
        var item = f.Make("item", default, parent);
        item.RotationZ = start;
        item.TweenRotateAdd(degrees, 1f).SetEase(Ease.Linear);

        f.Frames(30);
        Near(start + degrees / 2f, item.RotationZ, 1e-3f);
        f.Frames(30);
        Near(start + degrees, item.RotationZ, 1e-4f);
        Assert.Equal(0, item.Runtime.Tweens.Count);
    }

    [Theory]
    // world or local, ease, hops, height, time of the reading, expected x and y at that time; start (0, 1, 0), end (4, 3, 0)
    [InlineData(false, Ease.Linear, 1, 2f, 0.5f, 2f, 4f)]          // apex: the line's 2 plus the height
    [InlineData(false, Ease.Linear, 1, -1f, 0.5f, 2f, 1f)]         // a dip
    [InlineData(false, Ease.Linear, 2, 2f, 0.25f, 1f, 3.5f)]       // first of two apexes
    [InlineData(false, Ease.Linear, 2, 2f, 0.5f, 2f, 2f)]          // between two hops: on the line
    [InlineData(false, Ease.OutQuad, 1, 2f, 0.29289322f, 2f, 4f)]  // out-quad reaches progress 0.5 at 1 − √½
    [InlineData(true, Ease.Linear, 1, 2f, 0.5f, 2f, 4f)]
    [InlineData(true, Ease.OutQuad, 3, 1.5f, 0.29289322f, 2f, 3.5f)] // progress 0.5 with three hops: q = 0.5, the second apex
    public void Jump_hops_above_the_straight_line_and_ends_exactly_at_its_end(bool local, Ease ease, int hops, float height, float at, float x, float y)
    {
        var f = new TweenFixture();
        var parent = f.Make("parent", new Vector3(10, 0, 0));
        parent.LocalScale = new Vector3(2, 2, 2);
        // the world jump uses a root, the local one a child of the scaled parent
        var item = local ? f.Make("item", new Vector3(0, 1, 0), parent) : f.Make("item", new Vector3(0, 1, 0));
        var end = new Vector3(4, 3, 0);
        var tween = local ? item.TweenLocalJump(end, height, hops, 1f) : item.TweenJump(end, height, hops, 1f);
        tween.SetEase(ease);

        f.Run(at);
        Near(new Vector3(x, y, 0), local ? item.LocalPosition : item.Position);

        f.Run(1f - at);
        Assert.Equal(end, local ? item.LocalPosition : item.Position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Tweens_on_different_axes_of_one_object_combine()
    {
        var f = new TweenFixture();
        var item = f.Make();
        item.TweenMoveX(4, 1f).SetEase(Ease.Linear);
        item.TweenMoveY(-2, 2f).SetEase(Ease.Linear);
        f.Run(1f);
        Assert.Equal(new Vector3(4, -1, 0), item.Position);
    }
}
