/*
 * Draws two-colour diagonal bands pixel by pixel and wraps them in a minimal PNG: signature, IHDR,
 * one IDAT and an empty IEND. The rows are compressed in full first, because a chunk begins with
 * the length of its data.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Marrowdice.Server.Pages;

/// <summary>The house advertisements' pictures, drawn in code (diagonal bands in two colours) and written as PNG.</summary>
public static class BannerPicture
{
    public const int Width = 960, Height = 360;

    public static byte[] Png(uint firstColour, uint secondColour)
    {
        var rows = new MemoryStream();
        // Has to be disposed before rows is read, since closing writes the end of the zlib data.
        using (var zlib = new ZLibStream(rows, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Byte 0 of each row is the PNG filter type and stays 0, meaning no filter; the pixels
            // make it 2881 bytes long.
            var row = new byte[1 + Width * 3];
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    // Integer division makes bands of 60: a sum of 59 gives the first colour, 60
                    // the second, 120 the first again.
                    var colour = (x + y) / 60 % 2 == 0 ? firstColour : secondColour;
                    row[1 + x * 3] = (byte)(colour >> 16);
                    row[2 + x * 3] = (byte)(colour >> 8);
                    row[3 + x * 3] = (byte)colour;
                }
                zlib.Write(row);
            }
        }
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", rows.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        // The checksum covers the type and the data but not the length, so these two are joined
        // first.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        png.Write(number);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
