/*
 * Builds the customer figures on a bare bench scene and checks their parts, drawing order, clothes
 * and walking animation. The figures are made in the bench callback while the scene loads, and
 * kept in lists so that the assertions can reach them afterwards. The walk is then driven only
 * through the animator's flag, at rest, walking and at rest again, so those steps depend on their
 * order.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Orders;
using static Seamwright.Game.Tests.Orders.OrdersFixture;

namespace Seamwright.Game.Tests.Orders;

public class CustomerFiguresTests
{
    [Fact]
    public void Every_customer_builds_in_all_three_views_and_the_side_view_walks_only_while_walking()
    {
        // Both lists are filled in index order by the callback, so sides[i] and dresses[i] belong
        // to customer i once Load has returned.
        var sides = new List<SceneObject>();
        var dresses = new List<SceneObject>();
        var h = Run(bench: (b, _) =>
        {
            for (int i = 0; i < CustomerFigures.Count; i++)
            {
                sides.Add(CustomerFigures.Side(b, null, i, new Vector3(i, -3, 0), 0.7f));
                CustomerFigures.Front(b, null, i, new Vector3(i, 0, 0));
                dresses.Add(CustomerFigures.Dress(b, null, i, new Vector3(i, 2, 0)));
            }
        }).Load(Bench).Frames(2);

        for (int i = 0; i < CustomerFigures.Count; i++)
        {
            var side = sides[i];
            var hips = side.FindChild("Hips")!;
            // drawn far to near: the far leg, the near leg, the body over both, the arm over the body
            var drawn = new[] { "BackLeg", "FrontLeg", "Body", "Arm" }.Select(part => hips.FindChild(part)!.Require<SpriteRenderer>().SortingOrder).ToList();
            Assert.Equal(drawn.Order(), drawn);
            // The sorted comparison alone would accept equal orders, such as 1, 2, 2, 3. With no
            // duplicates either, each part lies strictly above the one before.
            Assert.Equal(drawn.Count, drawn.Distinct().Count());
            Assert.Equal($"customer{i}_side_leg", hips.FindChild("BackLeg")!.Require<SpriteRenderer>().Sprite!.Name);
            Assert.True(hips.FindChild("BackLeg")!.Require<SpriteRenderer>().Color.R < 1f, "the far leg is darker");

            var figure = dresses[i].GetChild(0);
            Assert.Equal($"customer{i}_dress", figure.Require<SpriteRenderer>().Sprite!.Name);
            // The freshly built dress view wears garment 0 of each kind, and the slots must stack
            // shirt, skirt, tie from back to front.
            var order = new[] { "Shirt", "Skirt", "Tie" }.Select(s => CustomerFigures.Slot(dresses[i], s)).ToList();
            Assert.Equal([Wardrobe.ShirtPicture(0), Wardrobe.SkirtPicture(0, 0), Wardrobe.TiePicture(0)], order.Select(r => r.Mesh!.Name));
            Assert.True(order[0].SortingOrder < order[1].SortingOrder && order[1].SortingOrder < order[2].SortingOrder);
        }

        // The flag has not been set yet, so a full second must leave the leg at 0 degrees.
        var leg = sides[2].FindChild("Hips")!.FindChild("FrontLeg")!;
        h.Seconds(1f);
        Assert.Equal(0f, leg.LocalRotationZ, 3);

        var animator = sides[2].Require<Animator>();
        animator.SetBool(CustomerFigures.WalkingFlag, true);
        var angles = new List<float>();
        // The angle is sampled on each frame, since a single reading could fall where the leg
        // passes through 0. Sixty frames must show both sides of the swing, past 10 and past -10,
        // within 20.5 either way.
        for (int f = 0; f < 60; f++) { h.Frames(1); angles.Add(leg.LocalRotationZ); }
        Assert.True(angles.Max() > 10f && angles.Min() < -10f, "the leg swings both ways while walking");
        Assert.All(angles, a => Assert.InRange(a, -20.5f, 20.5f));

        animator.SetBool(CustomerFigures.WalkingFlag, false);
        // The leg is given 1.5 seconds to come back, and is compared to one decimal instead of
        // three.
        h.Seconds(1.5f);
        Assert.Equal(0f, leg.LocalRotationZ, 1);
    }

    /// <summary>
    /// Valid customers are 0 to 5, so 6 and -1 are the nearest values outside on either side.
    /// </summary>
    [Fact]
    public void A_customer_outside_the_six_is_refused()
    {
        Run(bench: (b, _) =>
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => CustomerFigures.Side(b, null, 6, Vector3.Zero));
            Assert.Throws<ArgumentOutOfRangeException>(() => CustomerFigures.Dress(b, null, -1, Vector3.Zero));
        }).Load(Bench);
    }
}
