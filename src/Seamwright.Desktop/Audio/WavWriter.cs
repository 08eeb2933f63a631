/*
 * Lays out PCM samples as one in-memory WAV file. Two overloads return a new array and end in the
 * span overload, which checks its arguments, writes the header field by field and then copies the
 * samples. Multi-byte numbers go out little-endian whatever the machine, as RIFF requires.
 */
using System.Buffers.Binary;

namespace Seamwright.Desktop.Audio;

/// <summary>Encodes 16-bit PCM as a canonical RIFF WAV (44-byte header).</summary>
public static class WavWriter
{
    /// <summary>
    /// 12 bytes of RIFF and WAVE, 24 of the "fmt " chunk, 8 of the "data" chunk's header.
    /// </summary>
    public const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate, int channels = 1)
    {
        var bytes = new byte[HeaderSize + samples.Length * 2];
        Encode(samples, sampleRate, channels, bytes);
        return bytes;
    }

    /// <summary>
    /// Takes the default of one channel, so the sound is written as mono.
    /// </summary>
    public static byte[] Encode(RenderedSound sound) => Encode(sound.Samples, sound.SampleRate);

    /// <summary>Writes into <paramref name="destination"/>, which must hold the header and every sample.</summary>
    public static void Encode(ReadOnlySpan<short> samples, int sampleRate, int channels, Span<byte> destination)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        // Comes after the channel check, which keeps this division from being by zero.
        if (samples.Length % channels != 0) throw new ArgumentException("samples must hold whole frames", nameof(samples));
        int dataBytes = checked(samples.Length * 2);
        if (destination.Length < HeaderSize + dataBytes) throw new ArgumentException("destination is too small", nameof(destination));

        const short bitsPerSample = 16;
        int blockAlign = channels * bitsPerSample / 8;
        "RIFF"u8.CopyTo(destination);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(destination[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(destination[8..]);
        "fmt "u8.CopyTo(destination[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(destination[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(destination[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(destination[24..], sampleRate);
        // Bytes per second: 44100 Hz stereo has 4-byte frames, giving 176400.
        BinaryPrimitives.WriteInt32LittleEndian(destination[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(destination[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(destination[34..], bitsPerSample);
        "data"u8.CopyTo(destination[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[40..], dataBytes);

        // Bytes of a larger destination beyond the samples stay untouched.
        var data = destination.Slice(HeaderSize, dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], samples[i]);
    }
}
