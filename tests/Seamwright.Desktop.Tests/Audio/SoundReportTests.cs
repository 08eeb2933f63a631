/*
 * Runs the sound report into a temporary folder and checks both of its products: one JSON line per
 * clip, whose figures are measured again here from the samples, and one WAV file per clip. A
 * second test covers the command-line option that asks for the report.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Seamwright.Desktop.Audio;
using Seamwright.Desktop.CommandLine;

namespace Seamwright.Desktop.Tests.Audio;

public class SoundReportTests : IClassFixture<RenderedBank>
{
    /// <summary>
    /// The order counts too, since the comparison below goes through the properties in sequence.
    /// </summary>
    private static readonly string[] Keys = ["name", "kind", "seconds", "peak_dbfs", "rms_dbfs", "loudest_400ms_db", "dc"];
    private readonly SoundBank _bank;

    public SoundReportTests(RenderedBank fixture) => _bank = fixture.Bank;

    [Fact]
    public void Every_clip_is_written_as_WAV_and_reported_on_one_JSON_line()
    {
        string dir = Path.Combine(Path.GetTempPath(), "seamwright-sound-report-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            // The "new" folder and its parent do not exist yet, so the report has to create them.
            SoundReport.Write(_bank, Path.Combine(dir, "new"), output);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

            Assert.Equal(_bank.ClipNames.Count, lines.Length);
            foreach (string line in lines)
            {
                using var json = JsonDocument.Parse(line);
                var root = json.RootElement;
                Assert.Equal(Keys, root.EnumerateObject().Select(p => p.Name));
                var sound = _bank.FindSound(root.GetProperty("name").GetString()!)!;
                // The music is tested first because it loops as well and would otherwise be
                // expected as a plain loop.
                string kind = sound.Name == "musicLoop" ? "music" : sound.Loop ? "loop" : "effect";
                Assert.Equal(kind, root.GetProperty("kind").GetString());
                Assert.Equal(sound.Length, root.GetProperty("seconds").GetDouble(), tolerance: 1e-3);
                // Decibels against full scale: a peak of 0.5 reads about -6.02.
                Assert.Equal(20 * Math.Log10(Signal.Peak(sound.Samples)), root.GetProperty("peak_dbfs").GetDouble(), tolerance: 0.01);
                Assert.Equal(20 * Math.Log10(Signal.Rms(sound.Samples)), root.GetProperty("rms_dbfs").GetDouble(), tolerance: 0.01);
                Assert.Equal(LoudnessMeter.Loudest(sound.Samples, Synthesizer.SampleRate, sound.Loop), root.GetProperty("loudest_400ms_db").GetDouble(), tolerance: 0.01);
                Assert.Equal(Signal.Mean(sound.Samples), root.GetProperty("dc").GetDouble(), tolerance: 1e-5);

                var wav = File.ReadAllBytes(Path.Combine(dir, "new", sound.Name + ".wav"));
                // Header fields at their fixed offsets: format 1 for plain PCM, one channel, 16
                // bits per sample.
                Assert.Equal((1, 1, 16), (BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)), BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)),
                    BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34))));
                Assert.Equal(WavWriter.Encode(sound), wav);
            }
        }
        finally
        {
            // Write may fail before the folder exists, and deleting a missing folder would throw
            // and hide that first failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_option_takes_a_folder_and_is_listed()
    {
        Assert.Equal("out", OptionParser.Parse(["--sound-report", "out"]).SoundReport);
        // The option without a folder is a usage error, not a report to some default place.
        Assert.Throws<UsageException>(() => OptionParser.Parse(["--sound-report"]));
        Assert.Contains("--sound-report DIR", OptionParser.Usage);
    }
}
