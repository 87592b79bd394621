/*
 * Builds a PNG in memory from a PixelBuffer whose RGBA bytes already lie in file order, rows from
 * the top. Encode writes the signature, then the header, pixel and end chunks in that order
 * through WriteChunk, which frames each with its length and a checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Marrowdice.Engine.Rendering;

/// <summary>Writes a picture as a PNG file's bytes: 8-bit RGBA, rows unfiltered, one compressed data chunk.</summary>
public static class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(PixelBuffer picture)
    {
        using var file = new MemoryStream();
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        header[8] = 8;
        // Colour type 6 is RGBA; the three bytes after it stay zero: deflate, standard filtering,
        // no interlace.
        header[9] = 6;
        WriteChunk(file, "IHDR", header);
        using (var rows = new MemoryStream())
        {
            // Must be disposed before rows is read, because closing it flushes the last compressed
            // data and checksum.
            using (var zlib = new ZLibStream(rows, CompressionLevel.Optimal, leaveOpen: true))
            {
                var stride = picture.Width * 4;
                for (var y = 0; y < picture.Height; y++)
                {
                    // Each row starts with its filter type, 0 for none, so a 2-pixel row takes 9
                    // bytes.
                    zlib.WriteByte(0);
                    zlib.Write(picture.Rgba, y * stride, stride);
                }
            }
            WriteChunk(file, "IDAT", rows.ToArray());
        }
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>The CRC-32 a PNG chunk carries over its type and data.</summary>
    internal static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        // The checksum covers type and data together, but the length counts data alone.
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        file.Write(word);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // For n = 128, seven shifts leave 1 and the eighth step gives 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
