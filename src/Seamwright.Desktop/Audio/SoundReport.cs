using System.Globalization;
using System.Text.Json;

namespace Seamwright.Desktop.Audio;

/// <summary>What a level meter shows of one clip: its peak, RMS and loudest 400 ms, and how far it sits off zero.</summary>
public readonly record struct ClipFigures(string Name, string Kind, double Seconds, double PeakDbfs, double RmsDbfs, double Loudest400msDb, double Dc)
{
    private const double FullScale = 32768;
    private const double Floor = -120;

    public static ClipFigures Measure(RenderedSound sound)
    {
        var s = sound.Samples;
        int peak = 0;
        double sum = 0, squares = 0;
        foreach (short x in s)
        {
            peak = Math.Max(peak, Math.Abs((int)x));
            sum += x;
            squares += (double)x * x;
        }
        int n = Math.Max(1, s.Length);
        return new ClipFigures(sound.Name, KindOf(sound), s.Length / (double)sound.SampleRate,
            Decibels(peak / FullScale), Decibels(Math.Sqrt(squares / n) / FullScale),
            LoudnessMeter.Loudest(s, sound.SampleRate, sound.Loop), sum / n / FullScale);
    }

    public static string KindOf(RenderedSound sound) => sound.Role == SoundRole.Music ? "music" : sound.Loop ? "loop" : "effect";

    private static double Decibels(double amplitude) => amplitude > 0 ? Math.Max(Floor, 20 * Math.Log10(amplitude)) : Floor;

    /// <summary>One line of JSON, with the keys in the order the report gives them.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("name", Name);
            w.WriteString("kind", Kind);
            Number(w, "seconds", Seconds, 4);
            Number(w, "peak_dbfs", PeakDbfs, 2);
            Number(w, "rms_dbfs", RmsDbfs, 2);
            Number(w, "loudest_400ms_db", Loudest400msDb, 2);
            Number(w, "dc", Dc, 5);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    // plain decimals, as a person reads them off a meter: no exponents, no negative zero
    private static void Number(Utf8JsonWriter w, string key, double value, int digits)
    {
        double rounded = Math.Round(value, digits);
        w.WritePropertyName(key);
        w.WriteRawValue(rounded == 0 ? "0" : rounded.ToString("0." + new string('#', digits), CultureInfo.InvariantCulture));
    }
}

/// <summary>Renders the whole bank to WAV files and prints each clip's figures, for checking the mix by ear and by meter.</summary>
public static class SoundReport
{
    public static void Write(SoundBank bank, string directory, TextWriter output)
    {
        Directory.CreateDirectory(directory);
        foreach (string name in bank.ClipNames)
        {
            var sound = bank.FindSound(name)!;
            File.WriteAllBytes(Path.Combine(directory, name + ".wav"), WavWriter.Encode(sound));
            output.WriteLine(ClipFigures.Measure(sound).ToJson());
        }
    }
}
