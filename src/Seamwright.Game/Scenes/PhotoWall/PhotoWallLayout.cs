/*
 * Builds the photo wall and plays a short visit to it. Build fills the fields of a PhotoWallScene,
 * whose Start hides the large view and starts loading previews into the pictures listed here. A
 * tap on a frame runs ShowPhoto with that frame's index, and a tap on the large view runs PutBack.
 * The autoplay follows the same path, finding the component in the running scene.
 */
using System.Collections;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>The photo wall: twelve wooden frames in three rows on the shop's wall, the way home, and the large view.</summary>
public static class PhotoWallLayout
{
    /// <summary>
    /// Must stay above PictureSize: static fields are initialised in textual order, so PictureSize
    /// would otherwise be computed from a zero vector.
    /// </summary>
    public static readonly Vector2 FrameSize = new(336, 252);
    // the opening of the frame art (304 × 208 of 400 × 300)
    public static readonly Vector2 PictureSize = FrameSize * new Vector2(304f / 400f, 208f / 300f);
    /// <summary>
    /// Has the 4:3 shape of FrameSize, so the same opening ratios fit: 1240 × 930 leaves about 942
    /// × 645 for the photo.
    /// </summary>
    private static readonly Vector2 BigFrame = new(1240, 930);

    public static void Build(SceneContext context)
    {
        var b = new SceneBuilder(context);
        b.Camera(5.4f, Palette.Wall).Aspect = 16f / 9f;
        SceneFurniture.Add(b);
        b.Backdrop(FrontEndLook.ArtOr(b, "shop_bg", "gallery_backdrop"));
        b.Empty("BackButton").AddComponent<BackButtonScript>().goToSceneName = SceneTable.NameOf(SceneTable.MainMenu)!;
        var ui = b.Empty("UIFunctions").AddComponent<UIFunctions>();
        var wall = b.Empty("PhotoWallScene").AddComponent<PhotoWallScene>();
        wall.pictureSize = PictureSize;
        wall.bigSize = BigFrame * new Vector2(304f / 400f, 208f / 300f);
        wall.emptyPicture = b.Art("photo_empty");

        var canvas = b.Canvas();
        FrontEndLook.Button(b, "HomeButton", canvas, "button_round_blue", new Vector2(-800, 330), new Vector2(160, 160), "icon_home", null, ui.GoToMainSceneButton);
        for (int i = 0; i < PhotoWallScene.FrameCount; i++)
        {
            // A copy for the tap handler: a for loop has one shared variable, so a lambda over i
            // would pass 12 from every frame.
            int frame = i;
            // Four columns, filled row by row: i = 0 lands at (-475, 225), i = 11 (column 3, row
            // 2) at (635, -325).
            var at = new Vector2(-475 + 370 * (i % 4), 225 - 275 * (i / 4));
            var button = b.Button(IndexedNames.Of("PhotoFrame", i), canvas, "photo_frame", at, FrameSize, () => wall.ShowPhoto(frame));
            // the picture lies in the frame's opening, the frame drawn over its edges
            var picture = b.Image("Picture", button.Owner, "photo_empty", Vector2.Zero, PictureSize + new Vector2(8, 8));
            picture.PreserveAspect = false;
            picture.RaycastTarget = false;
            FrontEndLook.Picture(b, "Frame", button.Owner, "photo_frame", Vector2.Zero, FrameSize).RaycastTarget = false;
            // Both lists share one index, which is also the photo's rank with the newest first;
            // ShowPhoto relies on them staying in step.
            wall.arrayOfFrames.Add(button.Owner);
            wall.arrayOfPictures.Add(picture);
        }

        // Far larger than the frames' area, so a tap beside the large photo also puts it back.
        var big = b.Button("bigPhoto", canvas, "backdrop_dim", Vector2.Zero, new Vector2(6000, 4000), wall.PutBack);
        big.Owner.Require<Image>().Color = new Color(0.1f, 0.07f, 0.12f, 0.75f);
        var bigPicture = b.Image("Picture", big.Owner, "photo_empty", new Vector2(0, -10), wall.bigSize + new Vector2(16, 16));
        bigPicture.RaycastTarget = false;
        FrontEndLook.Picture(b, "Frame", big.Owner, "photo_frame", new Vector2(0, -10), BigFrame).RaycastTarget = false;
        wall.bigPhoto = big.Owner;
        wall.bigPicture = bigPicture;
    }
}

/// <summary>Looks at the newest photo large, puts it back, and goes home.</summary>
public static class PhotoWallAutoplay
{
    public static IEnumerator Play(AutoplayContext ctx)
    {
        yield return ctx.Frames(3);
        var list = new List<PhotoWallScene>();
        ctx.Runtime.FindComponents(list);
        if (list.Count == 0) yield break;
        var wall = list[0];
        yield return ctx.Snapshot("wall");
        // False when there is no photo, or its preview has not arrived or could not be shown; the
        // tour then goes straight home.
        if (wall.Shelf.Shows(0))
        {
            yield return ctx.TapObject(wall.arrayOfFrames[0]);
            // Outlasts the 0.35 second growth of the large view, so the snapshot shows it at full
            // size.
            yield return ctx.Seconds(1f);
            yield return ctx.Snapshot("photo");
            yield return ctx.TapObject(wall.bigPhoto);
        }
        yield return ctx.TapWhenReady("HomeButton");
    }
}
