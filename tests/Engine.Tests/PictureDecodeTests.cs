using System.Buffers.Binary;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Rendering;

namespace Marrowdice.Engine.Tests;

public sealed class PictureDecodeTests
{
    // Sizes a PNG's header claims, on both sides of the cap: width, height -> decoded.
    public static TheoryData<int, int, bool> Claims => new()
    {
        { 64, 48, true },
        { Sprite.MaxSide, 1, true },
        { Sprite.MaxSide + 1, 1, false },
        { 1, Sprite.MaxSide + 1, false },
        { 16384, 16384, false },
        { Sprite.MaxSide + 1, Sprite.MaxSide + 1, false },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_picture_is_refused_by_the_size_its_header_claims_before_it_is_decoded(int width, int height, bool decoded)
    {
        using var scene = new TestScene();
        // A small picture whose header is made to claim the size: a decoder that believed it would allocate it all.
        var png = PngFile.Encode(decoded ? new PixelBuffer(width, height) : new PixelBuffer(1, 1));
        if (!decoded) Claim(png, width, height);

        var sprite = Sprite.Decode("claimed", png);

        Assert.Equal(decoded, sprite is not null);
        if (decoded) Assert.Equal((width, height), (sprite!.Width, sprite.Height));
        else Assert.Contains(scene.Log.At(LogLevel.Warning), m => m.Contains($"{width} x {height} pixels"));
    }

    [Fact]
    public void A_JPEG_is_refused_by_the_size_its_header_claims_too()
    {
        using var scene = new TestScene();
        // Start of image, then a baseline frame header: 8 bits, 16384 rows of 16384 pixels, three components.
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x11, 0x08, 0x40, 0x00, 0x40, 0x00, 0x03, 0x01, 0x11, 0x00, 0x02, 0x11, 0x00, 0x03, 0x11, 0x00];

        Assert.Null(Sprite.Decode("claimed.jpg", jpeg));
        Assert.Contains(scene.Log.At(LogLevel.Warning), m => m.Contains("16384 x 16384 pixels"));
    }

    [Fact]
    public void A_picture_at_the_cap_decodes_to_its_pixels()
    {
        var picture = new PixelBuffer(Sprite.MaxSide, Sprite.MaxSide);
        picture.Blend(Sprite.MaxSide - 1, Sprite.MaxSide - 1, new Color(1, 0, 0), 1);

        var sprite = Sprite.Decode("at the cap", PngFile.Encode(picture));

        Assert.Equal(new Color(1, 0, 0), sprite!.Pixels[Sprite.MaxSide - 1, Sprite.MaxSide - 1]);
    }

    // Width and height stand at bytes 16 to 23, the header chunk's checksum after its 13 bytes of data.
    private static void Claim(byte[] png, int width, int height)
    {
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), PngFile.Crc(png.AsSpan(12, 17)));
    }
}
