/*
 * Runs the whole game once through GameHost with a scripted press on the camera button, and keeps
 * what the run left behind for tests to examine. Play writes the input script, starts the game and
 * blocks until it exits, then loads the log and the inspect dump into a PhotoRun. The other
 * members read that result: RectOf and Shown look objects up in the dump, and Count looks for a
 * colour within such a rectangle of a saved picture.
 */
using System.Text.Json;
using Seamwright.Desktop.Host;
using SkiaSharp;

namespace Seamwright.Desktop.Tests.Photos;

/// <summary>The dress-up scene of customer 0 in a skirt, one press on the camera, and what came of it.</summary>
internal sealed class PhotoRun
{
    private const string Dir = "seamwright-tests";
    public const string Skin = "#f7c9a3", Hair = "#e07418", ButtonLip = "#3fa8f4";

    public required string Pictures { get; init; }
    public required int Exit { get; init; }
    public required string Log { get; init; }
    public required JsonElement Inspect { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>
    /// Each call works in a fresh GUID-named folder, so runs never read each other's output. A null
    /// picturesDir puts the photos inside that folder, and a null pressAt gives an empty script,
    /// for a run without any press.
    /// </summary>
    public static PhotoRun Play(bool window, string? picturesDir = null, int width = 1920, int height = 1080, float exitAfter = 2.5f, float? pressAt = 1.0f)
    {
        var dir = Path.Combine(Path.GetTempPath(), Dir, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var pictures = picturesDir ?? Path.Combine(dir, "pictures");
        // the camera button, at its place beside Next at any window size
        float s = Math.Min(width / 1920f, height / 1080f);
        // The offset from the centre grows with the smaller of the two scales: 1920x1080 gives
        // "1360 940", and 1280x720, with s = 0.667, gives "907 627".
        string at = $"{width / 2f + 400 * s:0} {height / 2f + 400 * s:0}";
        var script = Path.Combine(dir, "press.txt");
        string T(float t) => t.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        // With pressAt 1.0 the button is pressed at 1.00 and again at 1.02, the second release
        // coming at 1.04. Times are written in the invariant culture so that a machine with
        // decimal commas produces the same script.
        File.WriteAllText(script, pressAt is { } p ? $"{T(p)} press {at}\n{T(p)} release\n{T(p + 0.02f)} press {at}\n{T(p + 0.04f)} release\n" : "");
        var args = new List<string>
        {
            "--scene", "9.CharacterDressUpScene", "--state", "ItemSelectionScene.selectedItemNumber=1", "--fixed-step",
            "--window", $"{width}x{height}", "--exit-after", exitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input-script", script, "--pictures-dir", pictures,
            "--prefs-file", Path.Combine(dir, "prefs.json"), "--log-file", Path.Combine(dir, "log.txt"), "--inspect", Path.Combine(dir, "inspect.json"),
        };
        string? shot = null;
        // The path is assigned while the argument list is built, so a headless run leaves shot,
        // and with it Screenshot, null.
        if (window) args.AddRange(["--screenshot", shot = Path.Combine(dir, "screen.png")]);
        else args.Add("--headless");
        int exit = GameHost.Run(args.ToArray());
        // The document is disposed when Play returns, so the root is cloned below to stay readable
        // afterwards.
        using var inspect = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "inspect.json")));
        return new PhotoRun
        {
            Pictures = pictures, Exit = exit, Log = File.ReadAllText(Path.Combine(dir, "log.txt")),
            Inspect = inspect.RootElement.Clone(), Screenshot = shot,
        };
    }

    public string[] Photos() => Directory.Exists(Pictures) ? Directory.GetFiles(Pictures) : [];

    /// <summary>The screen rectangle of the first object whose sprite or name says <paramref name="what"/>.</summary>
    public SKRectI RectOf(string what)
    {
        foreach (var o in Inspect.GetProperty("objects").EnumerateArray())
        {
            bool match = o.GetProperty("name").GetString() == what
                || o.TryGetProperty("sprite", out var sp) && sp.GetProperty("name").GetString() == what;
            // Inactive objects and those without a screen rectangle are passed over, so a later
            // match can still be found.
            if (!match || !o.GetProperty("activeInHierarchy").GetBoolean() || !o.TryGetProperty("screenRect", out var r)) continue;
            var v = r.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            return SKRectI.Round(SKRect.Create(v[0], v[1], v[2], v[3]));
        }
        throw new InvalidOperationException($"nothing active shows {what}");
    }

    public bool Shown(string name) => Inspect.GetProperty("objects").EnumerateArray()
        .Any(o => o.GetProperty("name").GetString() == name && o.GetProperty("activeInHierarchy").GetBoolean());

    /// <summary>Pixels of exactly <paramref name="hex"/> (give or take rounding) inside <paramref name="rect"/> of a picture scaled from the screen.</summary>
    public static int Count(SKBitmap picture, SKRectI rect, string hex, int screenHeight)
    {
        var want = SKColor.Parse(hex);
        // One factor serves both axes, which holds only while the picture has the window's shape.
        // A 1080 tall photo of a 720 tall window gives k = 1.5, so a rectangle from 100 to 200 is
        // searched from 150 to 300. The loops are clamped to the picture, so a rectangle wholly
        // outside it counts 0.
        float k = picture.Height / (float)screenHeight;
        int n = 0;
        for (int y = Math.Max(0, (int)(rect.Top * k)); y < Math.Min(picture.Height, (int)(rect.Bottom * k)); y++)
        {
            for (int x = Math.Max(0, (int)(rect.Left * k)); x < Math.Min(picture.Width, (int)(rect.Right * k)); x++)
            {
                var c = picture.GetPixel(x, y);
                if (Math.Abs(c.Red - want.Red) <= 2 && Math.Abs(c.Green - want.Green) <= 2 && Math.Abs(c.Blue - want.Blue) <= 2) n++;
            }
        }
        return n;
    }
}
