using System.Globalization;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using SkiaSharp;

namespace Seamwright.Desktop.Host;

/// <summary>
/// The screenshot tour: while the built-in player plays in the window, keeps a picture of every scene visit once it
/// has settled and of every moment the scene's player marks, then lays them all out on one contact sheet.
/// </summary>
internal sealed class TourRecorder(string folder, string? fontFile)
{
    /// <summary>Frames a scene is given to settle (walk-ins, pop-ups growing) before its visit picture.</summary>
    public const int SettleFrames = 80;

    private readonly List<(string File, string Caption)> _shots = new();
    private int _loadCount = -1;
    private long _visitStartFrame;
    private bool _visitShot;
    private bool _loadingShot;

    /// <summary>Call after a frame's work and before it is shown: takes the pictures this frame is due for.</summary>
    public void AfterWork(Runtime runtime, AutoplayDriver autoplay, Func<string, bool> screenshot)
    {
        var scenes = runtime.Scenes;
        if (scenes.LoadCount != _loadCount)
        {
            _loadCount = scenes.LoadCount;
            _visitStartFrame = runtime.Time.FrameCount;
            // one picture of the loading screen is enough: it looks the same between every scene
            _visitShot = scenes.ActiveName == "LoadingScene" && _loadingShot;
        }
        var label = autoplay.TakeSnapshotRequest();
        if (label != null) Shoot(scenes.ActiveName, label, screenshot);
        if (!_visitShot && runtime.Time.FrameCount - _visitStartFrame >= SettleFrames)
        {
            _visitShot = true;
            if (scenes.ActiveName == "LoadingScene") _loadingShot = true;
            Shoot(scenes.ActiveName, "", screenshot);
        }
    }

    /// <summary>The run's last frame: the page the tour ends on.</summary>
    public void Finish(Runtime runtime, Func<string, bool> screenshot) => Shoot(runtime.Scenes.ActiveName, "end", screenshot);

    private void Shoot(string scene, string label, Func<string, bool> screenshot)
    {
        string caption = label.Length == 0 ? scene : scene + " - " + label;
        string file = Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "{0:000}-{1}.png", _shots.Count + 1, Safe(caption)));
        if (screenshot(file)) _shots.Add((file, caption));
        else Console.Error.WriteLine($"seamwright: could not write the tour picture '{file}'");
    }

    private static string Safe(string caption)
    {
        var chars = caption.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsLetterOrDigit(chars[i]) && chars[i] != '.' && chars[i] != '-') chars[i] = '_';
        return new string(chars);
    }

    /// <summary>Writes "contact-sheet.png" into the folder: every picture of the tour in order, captioned. Returns its path.</summary>
    public string? WriteContactSheet()
    {
        if (_shots.Count == 0) return null;
        const int thumbW = 480, thumbH = 270, captionH = 34, gap = 12, columns = 5;
        int rows = (_shots.Count + columns - 1) / columns;
        int width = gap + columns * (thumbW + gap), height = gap + rows * (thumbH + captionH + gap);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x2B, 0x2A, 0x3A));
        using var typeface = fontFile != null && File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : SKTypeface.Default;
        using var font = new SKFont(typeface, 20);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var sampling = new SKPaint { IsAntialias = true };
        for (int i = 0; i < _shots.Count; i++)
        {
            int x = gap + i % columns * (thumbW + gap), y = gap + i / columns * (thumbH + captionH + gap);
            using (var picture = SKBitmap.Decode(_shots[i].File))
            {
                if (picture != null)
                {
                    using var image = SKImage.FromBitmap(picture);
                    // keep the window's shape inside the cell, centred
                    float scale = Math.Min(thumbW / (float)picture.Width, thumbH / (float)picture.Height);
                    float w = picture.Width * scale, h = picture.Height * scale;
                    var dest = SKRect.Create(x + (thumbW - w) / 2, y + (thumbH - h) / 2, w, h);
                    canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
                }
            }
            canvas.DrawText($"{i + 1}. {_shots[i].Caption}", x + 4, y + thumbH + 24, SKTextAlign.Left, font, text);
        }
        string path = Path.Combine(folder, "contact-sheet.png");
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 90);
        using var stream = File.Create(path);
        data.SaveTo(stream);
        return path;
    }
}
