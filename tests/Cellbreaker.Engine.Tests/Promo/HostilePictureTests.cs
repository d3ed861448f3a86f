using System.Buffers.Binary;
using Cellbreaker.Engine.Platform.Promotion;
using Cellbreaker.PromoServer;
using SkiaSharp;

namespace Cellbreaker.Engine.Tests.Promo;

/// <summary>Pictures a hostile server could put in an archive, and good ones to spoil.</summary>
internal static class HostilePictures
{
    /// <summary>Starts like a JPEG (start of image, an application marker) and then is only text.</summary>
    public static readonly byte[] ShortFakeJpeg = [0xFF, 0xD8, 0xFF, 0xE0, .. "JFIF hello w"u8];

    /// <summary>A 48x32 gradient: enough blocks and rows that mutations land in the image data too.</summary>
    public static byte[] Rgba(int width = 48, int height = 32)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                rgba[i] = (byte)(x * 255 / (width - 1));
                rgba[i + 1] = (byte)(y * 255 / (height - 1));
                rgba[i + 2] = 128;
                rgba[i + 3] = 255;
            }
        return rgba;
    }

    public static byte[] Png(int width = 48, int height = 32) => PngEncoder.Encode(width, height, Rgba(width, height));

    public static byte[] Jpeg(int width = 48, int height = 32)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, Rgba(width, height));
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }

    /// <summary>The picture with the size in its header replaced (the data stays what it was).</summary>
    public static byte[] ClaimPngSize(byte[] png, int width, int height)
    {
        var b = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    public static byte[] ClaimJpegSize(byte[] jpeg, int width, int height)
    {
        var b = (byte[])jpeg.Clone();
        for (int i = 2; i + 9 < b.Length; i++)
        {
            if (b[i] != 0xFF || b[i + 1] is not (0xC0 or 0xC1 or 0xC2)) continue;
            BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(i + 5), (ushort)height);
            BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(i + 7), (ushort)width);
            return b;
        }
        throw new InvalidOperationException("no frame header in the picture");
    }

    /// <summary>A real PNG of <paramref name="side"/> squared blank pixels: a few kilobytes that inflate to many megabytes.</summary>
    public static byte[] BlankPng(int side) => PngEncoder.Encode(side, side, new byte[side * side * 4]);

    /// <summary>A PNG whose image data is a few bytes for a picture of the largest size allowed.</summary>
    public static byte[] StarvedPng(int side)
    {
        var small = PngEncoder.Encode(1, 1, new byte[4]);
        return ClaimPngSize(small, side, side);
    }

    /// <summary>A copy of <paramref name="good"/> spoilt the way transfers and tampering spoil files.</summary>
    public static byte[] Mutate(byte[] good, Random random)
    {
        var b = new List<byte>(good);
        int changes = 1 + random.Next(4);
        for (int c = 0; c < changes && b.Count > 0; c++)
        {
            int at = random.Next(b.Count);
            switch (random.Next(6))
            {
                case 0: b[at] = (byte)random.Next(256); break;
                case 1: b[at] ^= (byte)(1 << random.Next(8)); break;
                case 2: b.RemoveRange(at, Math.Min(b.Count - at, 1 + random.Next(16))); break;
                case 3: b.InsertRange(at, Enumerable.Range(0, 1 + random.Next(16)).Select(_ => (byte)random.Next(256))); break;
                case 4: b.RemoveRange(at, b.Count - at); break; // cut off
                default:
                    // A length or size field blown up: four bytes of 0xFF or 0x00.
                    byte fill = random.Next(2) == 0 ? (byte)0xFF : (byte)0;
                    for (int i = at; i < Math.Min(b.Count, at + 4); i++) b[i] = fill;
                    break;
            }
        }
        return b.ToArray();
    }
}

/// <summary>
/// Downloaded pictures decode or are refused with one line; a picture that claims more than its
/// data can hold, or more pixels than allowed, is refused from its header before any decoding.
/// </summary>
public sealed class HostilePictureTests
{
    private const int MaxSide = 4096;

    [Fact]
    public void Good_pictures_decode_to_their_pixels()
    {
        var want = HostilePictures.Rgba();

        Assert.True(PictureDecoder.TryDecode(HostilePictures.Png(), MaxSide, out var png, out var reason), reason);
        Assert.Equal((48, 32), (png!.Width, png.Height));
        Assert.Equal(want, png.Rgba);

        Assert.True(PictureDecoder.TryDecode(HostilePictures.Jpeg(), MaxSide, out var jpg, out reason), reason);
        Assert.Equal((48, 32), (jpg!.Width, jpg.Height));
        Assert.Equal(want.Length, jpg.Rgba.Length);
        // A lossy copy: every channel near the original.
        int worst = 0;
        for (int i = 0; i < want.Length; i++) worst = Math.Max(worst, Math.Abs(want[i] - jpg.Rgba[i]));
        Assert.InRange(worst, 0, 40);
    }

    public static IEnumerable<object[]> Hostile => new (string, Func<byte[]>, string, bool)[]
    {
        // name, bytes, the reason it must be refused for, refused by the header before decoding
        ("empty", () => Array.Empty<byte>(), "not a PNG or JPEG", true),
        ("text", () => "hello, world"u8.ToArray(), "not a PNG or JPEG", true),
        ("a JPEG start and some text", () => HostilePictures.ShortFakeJpeg, "cut off", true),
        ("a PNG signature and noise", PromoArchiveKit.FakePng, "cut off", true),
        ("a JPEG start alone", () => new byte[] { 0xFF, 0xD8, 0xFF }, "cut off", true),
        ("a PNG cut in half", () => HostilePictures.Png()[..(HostilePictures.Png().Length / 2)], "cut off", true),
        ("a PNG without its end", () => HostilePictures.Png()[..^12], "cut off", true),
        ("a JPEG cut in half", () => HostilePictures.Jpeg()[..^20], "cut off", false),
        ("a PNG claiming 100000 x 100000", () => HostilePictures.ClaimPngSize(HostilePictures.Png(), 100_000, 100_000), "over 4096", true),
        ("a PNG claiming 5000 x 1", () => HostilePictures.ClaimPngSize(HostilePictures.Png(), 5000, 1), "over 4096", true),
        ("a PNG claiming a negative width", () => HostilePictures.ClaimPngSize(HostilePictures.Png(), -1, 32), "no size", true),
        ("a PNG claiming no height", () => HostilePictures.ClaimPngSize(HostilePictures.Png(), 48, 0), "no size", true),
        ("a JPEG claiming 60000 x 60000", () => HostilePictures.ClaimJpegSize(HostilePictures.Jpeg(), 60_000, 60_000), "over 4096", true),
        ("a JPEG claiming no height", () => HostilePictures.ClaimJpegSize(HostilePictures.Jpeg(), 48, 0), "no size", true),
        ("a PNG of 4096 x 4096 from a few bytes", () => HostilePictures.StarvedPng(4096), "only", true),
        ("a JPEG of 4096 x 4096 from a small one's data", () => HostilePictures.ClaimJpegSize(HostilePictures.Jpeg(), 4096, 4096), "only", true),
        ("a blank PNG bomb of 5000 x 5000", () => HostilePictures.BlankPng(5000), "over 4096", true),
        ("a PNG with a lying size", () => HostilePictures.ClaimPngSize(HostilePictures.Png(), 64, 32), "not a readable picture", false),
    }.Select(c => new object[] { c.Item1, c.Item2, c.Item3, c.Item4 });

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_picture_is_refused_with_one_line(string name, Func<byte[]> make, string why, bool byHeader)
    {
        var bytes = make();

        Assert.False(PictureDecoder.TryDecode(bytes, MaxSide, out var image, out var reason), name);
        Assert.Null(image);
        Assert.Contains(why, reason);
        Assert.DoesNotContain('\n', reason);
        // A refusal from the header alone costs no decoding and no picture-sized allocation.
        Assert.Equal(!byHeader, PictureDecoder.TryReadHeader(bytes, MaxSide, out _, out _, out _));
    }

    [Theory]
    [InlineData("png", 1)]
    [InlineData("jpeg", 2)]
    public void Spoilt_copies_of_a_good_picture_decode_or_are_refused_with_one_line(string kind, int seed)
    {
        var good = kind == "png" ? HostilePictures.Png() : HostilePictures.Jpeg();
        var random = new Random(seed);
        int decoded = 0, refused = 0, refusedByDecoder = 0;
        for (int i = 0; i < 300; i++)
        {
            var bytes = HostilePictures.Mutate(good, random);
            if (PictureDecoder.TryDecode(bytes, MaxSide, out var image, out var reason))
            {
                // What decodes stays within the pixel budget its header promised.
                Assert.True(PictureDecoder.TryReadHeader(bytes, MaxSide, out int w, out int h, out _));
                Assert.Equal((w, h), (image!.Width, image.Height));
                Assert.Equal((long)w * h * 4, image.Rgba.LongLength);
                Assert.Equal("", reason);
                decoded++;
            }
            else
            {
                Assert.Null(image);
                Assert.False(string.IsNullOrWhiteSpace(reason), $"mutation {i}: refused without a reason");
                Assert.DoesNotContain('\n', reason);
                refused++;
                if (PictureDecoder.TryReadHeader(bytes, MaxSide, out _, out _, out _)) refusedByDecoder++;
            }
        }
        // Some copies get past the header check, so the decoder itself meets spoilt data.
        Assert.True(decoded + refusedByDecoder > 0 && refused > 0, $"{decoded} decoded, {refused} refused, {refusedByDecoder} of them by the decoder");
    }
}
