/*
 * Runs the whole game through GameHost.Run in a real window and judges it by its exit code and the
 * files it writes. Each test makes a path with a new Guid for its preferences and results, so no
 * earlier run can supply what is being looked for. The runs end by a frame count or a time limit
 * given in the arguments, without which an open window would have nothing here to close it. The
 * class shares a collection with other window tests, and xUnit does not run those in parallel.
 */
using System.Buffers.Binary;
using Seamwright.Desktop.Host;
using Seamwright.Desktop.Tests.Rendering;

namespace Seamwright.Desktop.Tests.Host;

[Collection("raylib window")]
public class WindowRunTests
{
    [DisplayFact]
    public void The_gallery_opens_in_a_window_and_the_last_frame_is_saved_as_a_png_of_the_window_size()
    {
        var dir = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "g.png");
        int code = GameHost.Run(new[] { "--gallery", "--exit-after-frames", "30", "--window", "960x540", "--screenshot", shot, "--prefs-file", Path.Combine(dir, "prefs.json") });
        Assert.Equal(0, code);

        var png = File.ReadAllBytes(shot);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // A PNG starts with 8 signature bytes, then the header chunk's length and type at 4 bytes
        // each, so the width sits at byte 16 and the height at 20, both big-endian.
        Assert.Equal(960, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)));
        Assert.Equal(540, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4)));
        // a drawn gallery compresses far worse than a blank frame
        Assert.True(png.Length > 40_000, $"the screenshot looks empty ({png.Length} bytes)");
    }

    [DisplayFact]
    public void The_tour_keeps_a_settled_picture_of_each_scene_visit_and_a_contact_sheet_of_them()
    {
        var dir = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));
        var tour = Path.Combine(dir, "tour");
        // the splash moves on after 2.5 s: stopping at 100 frames leaves it mid-visit, so the run ends short of its goal
        int code = GameHost.Run(new[] { "--autoplay", "--fixed-step", "--exit-after-frames", "100", "--window", "640x360", "--tour", tour, "--prefs-file", Path.Combine(dir, "prefs.json") });
        // A bare --fixed-step is 60 Hz, so 100 frames are about 1.67 s of play, short of the 2.5
        // s.
        Assert.Equal(GameHost.ExitAutoplayTimeout, code);

        // Sorted, because the order in which a folder lists its files is not guaranteed.
        var pictures = Directory.GetFiles(tour, "*.png").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "001-0.SplashScene.png", "002-0.SplashScene_-_end.png", "contact-sheet.png" }, pictures);
        var sheet = File.ReadAllBytes(Path.Combine(tour, "contact-sheet.png"));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, sheet[..4]);
        Assert.True(BinaryPrimitives.ReadInt32BigEndian(sheet.AsSpan(16, 4)) > 480);
    }

    [DisplayFact]
    public void The_till_started_without_a_level_draws_in_a_window()
    {
        var dir = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));
        // No --level is passed, which is the case under test; 90 frames at 60 Hz give the scene
        // 1.5 s to draw.
        int code = GameHost.Run(new[] { "--scene", "8.CashRegisterScene", "--fixed-step", "--exit-after-frames", "90", "--window", "640x360", "--prefs-file", Path.Combine(dir, "prefs.json") });
        Assert.Equal(0, code);
    }

    [DisplayFact]
    public void Under_tap_to_carry_the_built_in_player_sprays_and_irons_a_skirt_in_a_window_by_taps_alone()
    {
        var dir = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));
        var log = Path.Combine(dir, "log.txt");
        // the spray and the iron are carried, lifted over their shadows, with the button up between the taps
        int code = GameHost.Run(new[] { "--scene", "7.3.ClothIroningScene", "--state", "ItemSelectionScene.selectedItemNumber=1", "--level", "1", "--pref", "EasyDrag=1",
            "--autoplay", "--fixed-step", "--seed", "5", "--exit-after", "120", "--window", "640x360", "--prefs-file", Path.Combine(dir, "prefs.json"), "--log-file", log });
        // An autoplay run cut short returns ExitAutoplayTimeout, as the tour test shows, so 0
        // means the player got through within the 120 seconds.
        Assert.Equal(0, code);
        // Compares whole log lines, so extra text on that line would fail the test.
        Assert.Contains("LAST SCENE WAS 7.3.ClothIroningScene", File.ReadAllLines(log));
    }
}
