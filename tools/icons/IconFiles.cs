using System.Buffers.Binary;

namespace Seamwright.Icons;

/// <summary>The icon containers of Windows and macOS, holding PNG pictures as both read them today.</summary>
public static class IconFiles
{
    // an ICO whose entries are PNGs (read by Windows since Vista); 256 is written as 0 in the one-byte sizes
    public static byte[] Ico(int[] sizes, Func<int, byte[]> png)
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sizes.Length);
        int offset = 6 + 16 * sizes.Length;
        foreach (int s in sizes)
        {
            var data = png(s);
            w.Write((byte)(s >= 256 ? 0 : s)); w.Write((byte)(s >= 256 ? 0 : s));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(data.Length); w.Write(offset);
            offset += data.Length;
        }
        foreach (int s in sizes) w.Write(png(s));
        w.Flush();
        return ms.ToArray();
    }

    // an ICNS of PNG entries; every length in it is big-endian and counts its own 8-byte header
    public static byte[] Icns((string Type, int Size)[] entries, Func<int, byte[]> png)
    {
        var parts = entries.Select(e => (e.Type, Data: png(e.Size))).ToList();
        int total = 8 + parts.Sum(p => 8 + p.Data.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int at = 8;
        foreach (var (type, data) in parts)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + data.Length);
            data.CopyTo(bytes, at + 8);
            at += 8 + data.Length;
        }
        return bytes;
    }
}
