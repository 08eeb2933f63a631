/*
 * Checks the camera button's photos from the press to the saved file. Some tests play the whole
 * game through PhotoRun, headless or in a window, and then search the saved pictures for the
 * customer's and the button's colours. Others drive PhotoAlbum directly with a bare runtime, or
 * call PicturesFolder and SizeFor as plain functions. An album test has to follow the order Take,
 * AfterFrame, Settle before it looks at the jobs or the folder.
 */
using Seamwright.Desktop.Photos;
using Seamwright.Desktop.Tests.Rendering;
using Seamwright.Engine;
using SkiaSharp;

namespace Seamwright.Desktop.Tests.Photos;

[Collection("game statics")]
public class PhotoTests
{
    /// <summary>
    /// Expects skin and hair colour inside the customer's rectangle and none of the button's edge
    /// colour inside the button's. The rectangles come from the run's dump in window pixels, so
    /// screenHeight is the height of the window, not of the photo.
    /// </summary>
    private static void ShowsTheCustomerAndNoButton(PhotoRun run, string photo, int screenHeight)
    {
        using var picture = SKBitmap.Decode(photo);
        Assert.NotNull(picture);
        Assert.True(picture.Height >= 1024 && picture.Width >= 512, $"{picture.Width}x{picture.Height}");
        var customer = run.RectOf("customer0_dress");
        Assert.True(PhotoRun.Count(picture, customer, PhotoRun.Skin, screenHeight) > 2000, "no skin where the customer stands");
        Assert.True(PhotoRun.Count(picture, customer, PhotoRun.Hair, screenHeight) > 2000, "no hair where the customer stands");
        // where the camera and Next are on screen, the photo shows the shop
        Assert.Equal(0, PhotoRun.Count(picture, run.RectOf("PhotoButton"), PhotoRun.ButtonLip, screenHeight));
    }

    [Fact]
    public void A_headless_press_saves_one_picture_of_the_customer_without_the_buttons()
    {
        // 1280x720: the photo is still drawn at least 1080 tall
        var run = PhotoRun.Play(window: false, width: 1280, height: 720);
        Assert.Equal(0, run.Exit);
        // two presses a frame apart: the second came while the first photo was on its way
        var photo = Assert.Single(run.Photos());
        Assert.Matches(@"^Seamwright \d{4}-\d\d-\d\d \d\d-\d\d-\d\d\.png$", Path.GetFileName(photo));
        ShowsTheCustomerAndNoButton(run, photo, 720);
        Assert.False(run.Shown("photoFailed"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_the_sign_one_line_and_the_game_goes_on()
    {
        // An ordinary file takes the place of the parent folder, so creating "Seamwright" beneath
        // it has to fail without any change to permissions.
        var blocker = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "a file where the folder should be");
        var run = PhotoRun.Play(window: false, picturesDir: Path.Combine(blocker, "Seamwright"));
        Assert.Equal(0, run.Exit);
        // Exactly one line may report the failure, although the script presses the camera twice.
        Assert.Single(run.Log.Split('\n'), l => l.StartsWith("The photo could not be saved: ", StringComparison.Ordinal));
        Assert.True(run.Shown("photoFailed"));
        Assert.True(run.Shown("nextButton"));
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
    }

    /// <summary>
    /// Expected values assume the home folder /home/ann. The first four rows are accepted: $HOME is
    /// expanded, a trailing slash and a comment are dropped, an escaped quote is unescaped, and the
    /// last of two assignments wins. The null rows are refused: the home folder itself, command
    /// substitutions, another variable, a relative path, "..", a value without quotes, text after
    /// the closing quote, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ann/Bilder")]
    [InlineData("# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/data/photos/\"  # mine\n", "/data/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/My\\\"Pics\"\n", "/home/ann/My\"Pics")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/a\"\nXDG_PICTURES_DIR=\"$HOME/b\"\n", "/home/ann/b")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"\n", null)]
    [InlineData("XDG_PICTURES_DIR=\"$(rm -rf ~)\"\n", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/`id`\"\n", null)]
    [InlineData("XDG_PICTURES_DIR=\"$USER/x\"\n", null)]
    [InlineData("XDG_PICTURES_DIR=\"Pictures\"\n", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/../../etc\"\n", null)]
    [InlineData("XDG_PICTURES_DIR=$HOME/Pictures\n", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Pictures\" ; rm x\n", null)]
    [InlineData("", null)]
    public void The_pictures_folder_is_read_from_user_dirs_as_data(string text, string? expected)
    {
        Assert.Equal(expected, PicturesFolder.FromUserDirs(text, "/home/ann"));
    }

    [Theory]
    [InlineData(2)]
    // saved on as many workers at once, they race for the same names
    [InlineData(24)]
    public void Photos_in_the_same_second_get_numbers_and_never_replace_a_file(int photos)
    {
        var dir = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var stamp = new DateTime(2026, 12, 25, 9, 30, 5);
        // The plain name is already taken, so numbering has to begin at (2), and the content
        // "older" shows later whether the file was overwritten.
        File.WriteAllText(Path.Combine(dir, "Seamwright 2026-12-25 09-30-05.png"), "older");
        var log = new Engine.Testing.ListLog();
        // The fixed clock gives every photo the same second, which forces the name collision.
        var album = new PhotoAlbum(dir, log, new PhotoPainter(null, null), () => stamp);
        var runtime = Engine.Runtime.CreateForTests();
        // A scene with just a camera, run for one frame, gives the album something to draw.
        runtime.Scenes.Register("Photo", 1, c => new Game.Shared.SceneBuilder(c).Camera());
        runtime.Scenes.LoadAsync("Photo");
        runtime.RunFrame(1 / 60f);

        // ToArray makes all the Take calls happen here, before AfterFrame; a lazy sequence would
        // ask for the photos only when the assertion walks it.
        var jobs = Enumerable.Range(0, photos).Select(_ => album.Take()).ToArray();
        album.AfterFrame(runtime);
        album.Settle();
        Assert.All(jobs, j => Assert.True(j.Succeeded));
        var expected = Enumerable.Range(2, photos).Select(n => $"Seamwright 2026-12-25 09-30-05 ({n}).png").Append("Seamwright 2026-12-25 09-30-05.png");
        // GetFiles promises no order, so both sides are sorted. Two photos must leave the plain
        // name, (2) and (3): no gap, no duplicate and no leftover file.
        Assert.Equal(expected.Order(StringComparer.Ordinal), Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("older", File.ReadAllText(Path.Combine(dir, "Seamwright 2026-12-25 09-30-05.png")));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_frame_without_a_photo_costs_the_album_nothing()
    {
        var album = new PhotoAlbum(Path.GetTempPath(), new Engine.Testing.ListLog(), new PhotoPainter(null, null));
        var runtime = Engine.Runtime.CreateForTests();
        // One unmeasured round first, so that one-time allocations of a first call do not count
        // against the loop.
        album.AfterFrame(runtime);
        album.Settle();
        // The counter covers this thread alone, which is the one that makes the calls; even a
        // single small object in a hundred rounds would fail the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            album.AfterFrame(runtime);
            album.Settle();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Columns are window width and height, then photo width and height. A window under 1080 tall
    /// is scaled up in proportion: 800x600 times 1.8 gives 1440x1080. One of 1080 or more keeps its
    /// size.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(1280, 720, 1920, 1080)]
    [InlineData(1440, 1080, 1440, 1080)]
    [InlineData(2560, 1440, 2560, 1440)]
    [InlineData(800, 600, 1440, 1080)]
    public void A_photo_has_the_window_shape_and_is_at_least_1080_tall(int w, int h, int pw, int ph)
    {
        Assert.Equal((pw, ph), PhotoAlbum.SizeFor(w, h));
    }
}

[Collection("raylib window")]
public class PhotoWindowTests
{
    [DisplayFact]
    public void In_the_window_one_press_saves_one_picture_of_the_customer_and_the_screen_still_shows_the_buttons()
    {
        var run = PhotoRun.Play(window: true);
        Assert.Equal(0, run.Exit);
        var photo = Assert.Single(run.Photos());
        using var picture = SKBitmap.Decode(photo);
        Assert.True(picture.Width >= 512 && picture.Height >= 512);
        var customer = run.RectOf("customer0_dress");
        Assert.True(PhotoRun.Count(picture, customer, PhotoRun.Skin, 1080) > 2000);
        Assert.True(PhotoRun.Count(picture, customer, PhotoRun.Hair, 1080) > 2000);
        Assert.Equal(0, PhotoRun.Count(picture, run.RectOf("PhotoButton"), PhotoRun.ButtonLip, 1080));
        // the check above sees the button where the screen shows it
        using var screen = SKBitmap.Decode(run.Screenshot);
        Assert.True(PhotoRun.Count(screen, run.RectOf("PhotoButton"), PhotoRun.ButtonLip, 1080) > 100);
    }

    [DisplayFact]
    public void The_camera_flash_brightens_the_shop_and_darkens_no_part_of_it()
    {
        // a few frames after a press once the scene's fade has lifted, against the same moment without one
        var flash = PhotoRun.Play(window: true, exitAfter: 2.56f, pressAt: 2.5f);
        var plain = PhotoRun.Play(window: true, exitAfter: 2.56f, pressAt: null);
        using var lit = SKBitmap.Decode(flash.Screenshot);
        using var scene = SKBitmap.Decode(plain.Screenshot);
        double litSum = 0, sceneSum = 0;
        int samples = 0, darker = 0;
        // Every seventh pixel in each direction is enough for a mean and keeps the slow GetPixel
        // calls down; a 1920x1080 screenshot gives 275 x 155 = 42625 samples.
        for (int y = 0; y < scene.Height; y += 7)
        {
            for (int x = 0; x < scene.Width; x += 7)
            {
                float a = Luma(lit.GetPixel(x, y)), b = Luma(scene.GetPixel(x, y));
                litSum += a;
                sceneSum += b;
                samples++;
                // A drop of up to 8 brightness levels is tolerated. The final check then allows
                // fewer than one point in 200 beyond that, which is below 213 of 42625.
                if (a < b - 8) darker++;
            }
        }
        Assert.True(litSum / samples > sceneSum / samples + 25, $"mean brightness {litSum / samples:0} with the flash, {sceneSum / samples:0} without");
        Assert.True(darker < samples / 200, $"{darker} of {samples} points darker under the flash");
    }

    /// <summary>
    /// The weights add up to 1, so the result stays within 0 to 255 and the thresholds of 8 and 25
    /// are on that scale.
    /// </summary>
    private static float Luma(SKColor c) => 0.2126f * c.Red + 0.7152f * c.Green + 0.0722f * c.Blue;
}
