/*
 * Reads back the bytes that IconFiles.Ico and IconFiles.Icns build and follows their offsets and
 * lengths as an icon reader would. Both builders get Picture as the source of image bytes, so the
 * tests can make the same bytes again and compare them. No real image is needed, since the
 * containers carry the pictures as plain bytes.
 */
using System.Buffers.Binary;
using Seamwright.Icons;

namespace Seamwright.Desktop.Tests.Packaging;

public class IconFilesTests
{
    // a stand-in picture per size, each of a different length, so a wrong offset or length shows
    private static byte[] Picture(int size) => Enumerable.Range(0, 40 + size % 97).Select(i => (byte)(size + i)).ToArray();

    [Fact]
    public void The_ico_directory_points_at_each_picture_with_its_size()
    {
        int[] sizes = [16, 48, 256];
        var ico = IconFiles.Ico(sizes, Picture);
        var span = ico.AsSpan();
        // The 6-byte header is three little-endian 16-bit numbers: reserved 0, type 1 for icons,
        // and the count of pictures.
        Assert.Equal(new ushort[] { 0, 1, 3 }, new[] { BinaryPrimitives.ReadUInt16LittleEndian(span), BinaryPrimitives.ReadUInt16LittleEndian(span[2..]), BinaryPrimitives.ReadUInt16LittleEndian(span[4..]) });
        int end = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            var entry = span.Slice(6 + 16 * i, 16);
            // The side is stored in one byte, which cannot hold 256; the format writes 0 for it.
            int side = sizes[i] >= 256 ? 0 : sizes[i];
            Assert.Equal((side, side), (entry[0], entry[1]));
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(Picture(sizes[i]), ico.AsSpan(offset, length).ToArray());
            end = Math.Max(end, offset + length);
        }
        // Nothing may trail the picture that ends last.
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void The_icns_entries_follow_each_other_with_lengths_that_count_their_headers()
    {
        (string, int)[] entries = [("ic07", 128), ("ic10", 1024)];
        var icns = IconFiles.Icns(entries, Picture);
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        int at = 8;
        foreach (var (type, size) in entries)
        {
            Assert.Equal(type, System.Text.Encoding.ASCII.GetString(icns, at, 4));
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // The length includes the 8 bytes of type and length. Picture(128) has 40 + 31 = 71
            // bytes, so its entry says 79 and the next one starts at 8 + 79 = 87.
            Assert.Equal(Picture(size), icns.AsSpan(at + 8, length - 8).ToArray());
            at += length;
        }
        Assert.Equal(icns.Length, at);
    }
}
