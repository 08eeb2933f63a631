/*
 * Reads an encoded WAV back byte by byte to check its 44-byte header and 16-bit samples, then
 * checks which arguments Encode refuses.
 */
using System.Buffers.Binary;
using System.Text;
using Seamwright.Desktop.Audio;

namespace Seamwright.Desktop.Tests.Audio;

public class WavWriterTests
{
    [Theory]
    [InlineData(44100, 1)]
    [InlineData(22050, 2)]
    public void The_header_describes_the_samples_that_follow_it(int rate, int channels)
    {
        // Both extremes and small negative values show up errors in sign or byte order. Eight
        // samples divide evenly into mono or stereo frames.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 12345, -12345, 7];
        var wav = WavWriter.Encode(samples, rate, channels);

        string Tag(int at) => Encoding.ASCII.GetString(wav, at, 4);
        int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(at));
        int I16(int at) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(at));

        Assert.Equal(44 + samples.Length * 2, wav.Length);
        Assert.Equal(("RIFF", wav.Length - 8, "WAVE"), (Tag(0), I32(4), Tag(8)));
        Assert.Equal(("fmt ", 16, 1), (Tag(12), I32(16), I16(20)));
        // For 22050 Hz stereo this expects 88200 bytes a second and 4 bytes a frame.
        Assert.Equal((channels, rate, rate * channels * 2, channels * 2, 16), (I16(22), I32(24), I32(28), I16(32), I16(34)));
        Assert.Equal(("data", samples.Length * 2), (Tag(36), I32(40)));
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], (short)I16(44 + 2 * i));
    }

    [Fact]
    public void Partial_frames_and_short_buffers_are_refused()
    {
        // Three samples cannot fill stereo frames, and four samples need 44 + 8 = 52 bytes where
        // the buffer has 51. Assert.Throws accepts only the exact exception type, so the zero rate
        // must raise the more specific one.
        Assert.Throws<ArgumentException>(() => WavWriter.Encode(new short[3], 44100, channels: 2));
        Assert.Throws<ArgumentException>(() => WavWriter.Encode(new short[4], 44100, 1, new byte[44 + 7]));
        Assert.Throws<ArgumentOutOfRangeException>(() => WavWriter.Encode(new short[4], 0));
    }
}
