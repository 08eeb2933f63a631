using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Orders;

/// <summary>
/// Places the game's six customers, always in the same order (0 to 5), in their three views: walking side view,
/// standing front view and the dress-up figure. Measurements are the art's own, in art pixels from each file's pivot.
/// </summary>
public static class CustomerFigures
{
    public const int Count = 6;
    public const string WalkingFlag = "Walking";

    /// <summary>Starts or stops a side view's walk: its legs and arm swing, and the footsteps loop plays, while it walks.</summary>
    public static void Walk(SceneObject? figure, bool walking, SoundClip? footsteps)
    {
        var sound = SoundManager.instance;
        if (walking) sound?.PlayLoop(footsteps);
        else sound?.StopLoop();
        figure?.GetComponent<Animator>()?.SetBool(WalkingFlag, walking);
    }

    // every name a customer's views use, made once: the measuring, the till and the dress-up each build all six
    private static readonly string[] s_names = Names("");
    private static readonly string[] s_frontNames = Names("_front"), s_sideNames = Names("_side"), s_dressArt = Names("_dress");
    private static readonly string[] s_legArt = Names("_side_leg"), s_bodyArt = Names("_side_body"), s_armArt = Names("_side_arm");

    private static string[] Names(string view)
    {
        var names = new string[Count];
        for (int i = 0; i < Count; i++) names[i] = "customer" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + view;
        return names;
    }

    /// <summary>"customer<paramref name="index"/>_front": the front view's name and art.</summary>
    public static string FrontName(int index) => s_frontNames[index];

    /// <summary>"customer<paramref name="index"/>_side": the name of a walking view that stands beside a front view.</summary>
    public static string SideName(int index) => s_sideNames[index];

    private const float Px = 0.01f;
    private const float LegSwing = 20f, ArmSwing = 16f, Bob = 5f, StepsPerSecond = 1.6f;

    private static readonly int[] HipHeight = [154, 276, 278, 290, 266, 278];
    private static readonly Vector2 Shoulder = new(-6, 0);
    private static readonly int[] ShoulderY = [112, 189, 190, 196, 178, 198];

    private static readonly (float Y, float Scale)[] ShirtAt = [(193, 0.88f), (375, 1.06f), (380, 1.04f), (375, 1.28f), (340, 1.2f), (362, 1.3f)];
    private static readonly (float Y, float Scale)[] SkirtAt = [(142, 0.8f), (221, 1.1f), (225, 1.08f), (214, 1.33f), (198, 1.25f), (200, 1.35f)];
    private static readonly (float Y, float Scale)[] TieAt = [(253, 0.3f), (412, 0.63f), (414, 0.63f), (431, 0.67f), (397, 0.59f), (420, 0.68f)];

    /// <summary>
    /// The walking side view of customer <paramref name="index"/>, feet at <paramref name="position"/>: two legs (the back
    /// one darker), body and near arm, with an animator that walks while its flag "Walking" is true.
    /// </summary>
    public static SceneObject Side(SceneBuilder b, SceneObject? parent, int index, Vector3 position, float scale = 1f, int sortingOrder = 0)
    {
        Check(index);
        var root = b.Empty(s_names[index], parent, position);
        root.LocalScale = new Vector3(scale, scale, 1);
        // the hips carry every part, so the bob lifts the whole figure and the legs stay on the body
        var hips = b.Empty("Hips", root, new Vector3(0, HipHeight[index] * Px, 0));
        var backLeg = b.Sprite("BackLeg", s_legArt[index], new Vector3(-4 * Px, 0, 0), sortingOrder, hips);
        backLeg.Require<SpriteRenderer>().Color = new Color(0.7f, 0.7f, 0.7f, 1f);
        var frontLeg = b.Sprite("FrontLeg", s_legArt[index], new Vector3(4 * Px, 0, 0), sortingOrder + 1, hips);
        b.Sprite("Body", s_bodyArt[index], Vector3.Zero, sortingOrder + 2, hips);
        var arm = b.Sprite("Arm", s_armArt[index], new Vector3(Shoulder.X * Px, ShoulderY[index] * Px, 0), sortingOrder + 3, hips);

        root.AddComponent<Animator>()
            .With(new Oscillation(frontLeg, OscillationChannel.RotationZ, LegSwing, StepsPerSecond, 0f, WalkingFlag))
            .With(new Oscillation(backLeg, OscillationChannel.RotationZ, LegSwing, StepsPerSecond, 0.5f, WalkingFlag))
            .With(new Oscillation(arm, OscillationChannel.RotationZ, ArmSwing, StepsPerSecond, 0.5f, WalkingFlag))
            // highest when the legs pass each other, twice a stride
            .With(new Oscillation(hips, OscillationChannel.Hop, Bob * Px, StepsPerSecond, 0.25f, WalkingFlag));
        return root;
    }

    /// <summary>Customer <paramref name="index"/> standing and facing the player, feet at <paramref name="position"/>.</summary>
    public static SceneObject Front(SceneBuilder b, SceneObject? parent, int index, Vector3 position, float scale = 1f, int sortingOrder = 0)
    {
        Check(index);
        return b.Sprite(s_names[index], s_frontNames[index], position, sortingOrder, parent, scale);
    }

    /// <summary>
    /// The dress-up figure of customer <paramref name="index"/>, feet at <paramref name="position"/>. Its child 0 is the
    /// figure, whose children "Shirt", "Skirt" and "Tie" (drawn in that order over it) carry swappable meshes, dressed
    /// at first in shirt design 0, skirt cut 0 in fabric 0 and a tie in fabric 0.
    /// </summary>
    public static SceneObject Dress(SceneBuilder b, SceneObject? parent, int index, Vector3 position, float scale = 1f, int sortingOrder = 0)
    {
        Check(index);
        var root = b.Empty(s_names[index], parent, position);
        root.LocalScale = new Vector3(scale, scale, 1);
        var figure = b.Sprite("Figure", s_dressArt[index], Vector3.Zero, sortingOrder, root);
        Garment(b, figure, "Shirt", Wardrobe.ShirtPicture(0), ShirtAt[index], sortingOrder + 1);
        Garment(b, figure, "Skirt", Wardrobe.SkirtPicture(0, 0), SkirtAt[index], sortingOrder + 2);
        Garment(b, figure, "Tie", Wardrobe.TiePicture(0), TieAt[index], sortingOrder + 3);
        return root;
    }

    /// <summary>The renderer of the garment slot "Shirt", "Skirt" or "Tie" of a figure made by <see cref="Dress"/>.</summary>
    public static SpriteMeshRenderer Slot(SceneObject dressFigure, string slot) =>
        dressFigure.GetChild(0).FindChild(slot)?.Require<SpriteMeshRenderer>()
        ?? throw new ArgumentException($"no garment slot {slot}", nameof(slot));

    /// <summary>Puts <paramref name="art"/> on a garment slot.</summary>
    public static void Wear(SceneBuilder b, SpriteMeshRenderer slot, string art) => slot.Mesh = new SpriteMesh(art, b.Art(art));

    private static void Garment(SceneBuilder b, SceneObject figure, string name, string art, (float Y, float Scale) at, int sortingOrder)
    {
        var o = b.Empty(name, figure, new Vector3(0, at.Y * Px, 0));
        o.LocalScale = new Vector3(at.Scale, at.Scale, 1);
        var r = o.AddComponent<SpriteMeshRenderer>();
        r.SortingOrder = sortingOrder;
        Wear(b, r, art);
    }

    private static void Check(int index)
    {
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"customers are 0 to {Count - 1}");
    }
}
