/*
 * Encodes an RGBA8 pixel buffer as a PNG file: the signature, then IHDR, IDAT and IEND chunks in
 * that order. Pixels are compressed in memory first, since a chunk states its length before its
 * data. Chunk frames each block and checksums it through Update.
 */
using System.IO.Compression;

namespace Threematch.Engine;

/// <summary>A minimal PNG writer for RGBA8 buffers (art previews and headless checks; no window needed).</summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeTable();

    public static void Write(string path, byte[] rgba, int width, int height)
    {
        // Checked before File.Create, so a short buffer leaves an existing file untouched; surplus
        // bytes are ignored.
        if (rgba.Length < width * height * 4) throw new ArgumentException("buffer smaller than the image", nameof(rgba));
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var fs = File.Create(path);
        fs.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });

        // Bytes 10 to 12 stay zero: deflate, standard filtering, no interlacing.
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)width);
        BigEndian(ihdr, 4, (uint)height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(fs, "IHDR", ihdr);

        using var raw = new MemoryStream();
        // Disposal flushes the compressed tail, so it must come before ToArray.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Each row starts with its filter type, 0 for none, so a 2-pixel row is 9 bytes
                // before compression.
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        Chunk(fs, "IDAT", raw.ToArray());
        Chunk(fs, "IEND", Array.Empty<byte>());
    }

    public static void Write(string path, Canvas canvas) => Write(path, canvas.pixels, canvas.width, canvas.height);

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data, but not the length.
        uint crc = 0xFFFFFFFF;
        crc = Update(crc, typeBytes);
        crc = Update(crc, data);
        var c = new byte[4];
        BigEndian(c, 0, crc ^ 0xFFFFFFFF);
        s.Write(c);
    }

    private static uint Update(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // The polynomial is bit-reversed to match the right shifts here and in Update.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static void BigEndian(byte[] b, int at, uint v)
    {
        // Most significant byte first: 258 becomes 0, 0, 1, 2.
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
