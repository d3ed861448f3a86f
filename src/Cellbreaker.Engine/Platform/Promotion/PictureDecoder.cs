using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Cellbreaker.Engine.Rendering;
using SkiaSharp;

namespace Cellbreaker.Engine.Platform.Promotion;

/// <summary>A decoded picture: straight (not premultiplied) RGBA, row 0 at the top.</summary>
public sealed record DecodedPicture(int Width, int Height, byte[] Rgba);

/// <summary>
/// Turns downloaded PNG and JPEG bytes into an RGBA picture, and says why when the bytes are not
/// one. The bytes come from a server the game does not control, so nothing is handed to a decoder
/// before our own reading of the header agrees: a PNG or JPEG signature, a size within
/// <c>maxSide</c> on either side, and enough data for the picture it declares. The decoding
/// itself is Skia's (libpng and libjpeg-turbo, both fuzzed without pause), which stops at the
/// end of the data instead of spinning on a file that only starts like a picture.
/// </summary>
public static class PictureDecoder
{
    private static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Deflate packs at most about 1032 bytes into one; a PNG with less data than that cannot hold its rows.</summary>
    private const int MaxDeflateRatio = 1032;

    /// <summary>Starts like a PNG or a JPEG file.</summary>
    public static bool HasPictureSignature(ReadOnlySpan<byte> bytes)
        => bytes.StartsWith(PngSignature) || (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF);

    /// <summary>
    /// Reads the size from the header and checks the data can hold it, without decoding. False
    /// with a short reason for anything that is not a whole, plausible PNG or JPEG.
    /// </summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> bytes, int maxSide, out int width, out int height, out string reason)
    {
        width = height = 0;
        return bytes.StartsWith(PngSignature)
            ? TryReadPng(bytes, maxSide, out width, out height, out reason)
            : HasPictureSignature(bytes)
                ? TryReadJpeg(bytes, maxSide, out width, out height, out reason)
                : Refuse("not a PNG or JPEG picture", out reason);
    }

    private static bool TooLarge(int width, int height, int maxSide, out string reason)
    {
        reason = width > maxSide || height > maxSide ? $"picture is {width}x{height}, over {maxSide} on a side" : "";
        return reason.Length > 0;
    }

    /// <summary>Decodes the whole picture; false with a short reason when it is not a usable picture.</summary>
    public static bool TryDecode(byte[] bytes, int maxSide, out DecodedPicture? image, out string reason)
    {
        image = null;
        if (!TryReadHeader(bytes, maxSide, out int width, out int height, out reason)) return false;
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            if (codec is null) return Refuse("not a readable picture", out reason);
            if (codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
                return Refuse("not a PNG or JPEG picture", out reason);
            // The decoder reads the same header; a size other than ours means a file that lies somewhere.
            if (codec.Info.Width != width || codec.Info.Height != height)
                return Refuse($"the picture says {width}x{height} and decodes as {codec.Info.Width}x{codec.Info.Height}", out reason);

            var pixels = new byte[(long)width * height * 4];
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            SKCodecResult result;
            try
            {
                result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            }
            finally
            {
                handle.Free();
            }
            if (result != SKCodecResult.Success)
                return Refuse(result == SKCodecResult.IncompleteInput ? "the picture is cut off" : $"damaged picture ({result})", out reason);
            image = new DecodedPicture(width, height, pixels);
            reason = "";
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
        {
            // A build without the decoder's native library shows no promotion pictures rather than crash.
            return Refuse($"the picture decoder cannot be loaded ({OneLine(ex.Message)})", out reason);
        }
    }

    /// <summary>The picture in a file as a texture, or null with the reason in <paramref name="reason"/>.</summary>
    public static Texture2D? LoadFile(string path, int maxSide, long maxBytes, out string reason)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                reason = "file not found";
                return null;
            }
            if (info.Length > maxBytes)
            {
                reason = $"file is {info.Length} bytes, over {maxBytes}";
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = OneLine(ex.Message);
            return null;
        }
        if (!TryDecode(bytes, maxSide, out var image, out reason)) return null;
        return new Texture2D(Path.GetFileName(path), image!.Width, image.Height, image.Rgba);
    }

    internal static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    private static bool Refuse(string why, out string reason)
    {
        reason = why;
        return false;
    }

    /// <summary>IHDR first, every chunk within the data, an image data chunk that can hold the rows, an end chunk.</summary>
    private static bool TryReadPng(ReadOnlySpan<byte> bytes, int maxSide, out int width, out int height, out string reason)
    {
        width = height = 0;
        int at = PngSignature.Length;
        long imageData = 0;
        int bitsPerPixel = 0;
        bool first = true;
        while (true)
        {
            if (bytes.Length - at < 12) return Refuse("the picture is cut off", out reason);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(bytes[at..]);
            var type = bytes.Slice(at + 4, 4);
            if (length > int.MaxValue || length > bytes.Length - at - 12L) return Refuse("the picture is cut off", out reason);
            var body = bytes.Slice(at + 8, (int)length);
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return Refuse("not a readable picture (no header chunk)", out reason);
                uint w = BinaryPrimitives.ReadUInt32BigEndian(body), h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return Refuse("not a readable picture (no size)", out reason);
                width = (int)w;
                height = (int)h;
                if (TooLarge(width, height, maxSide, out reason)) return false;
                bitsPerPixel = PngBitsPerPixel(body[8], body[9]);
                if (bitsPerPixel == 0) return Refuse("not a readable picture (unknown pixel format)", out reason);
                first = false;
            }
            else if (type.SequenceEqual("IDAT"u8)) imageData += length;
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + (int)length;
        }
        if (imageData == 0) return Refuse("not a readable picture (no image data)", out reason);
        // Every row is a filter byte and its pixels; deflate cannot shrink them below this.
        long raw = height * (1 + ((long)width * bitsPerPixel + 7) / 8);
        if (imageData < raw / MaxDeflateRatio)
            return Refuse($"the picture claims {width}x{height} with only {imageData} bytes of image data", out reason);
        reason = "";
        return true;
    }

    private static int PngBitsPerPixel(byte depth, byte colourType)
    {
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        bool depthOk = colourType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        return channels > 0 && depthOk ? channels * depth : 0;
    }

    /// <summary>Segments within the data up to a frame header with a size and a scan with data after it.</summary>
    private static bool TryReadJpeg(ReadOnlySpan<byte> bytes, int maxSide, out int width, out int height, out string reason)
    {
        width = height = 0;
        int at = 2;
        bool sawFrame = false, progressive = false;
        while (true)
        {
            // Fill bytes (0xFF runs) may stand before a marker.
            while (at < bytes.Length && bytes[at] == 0xFF && at + 1 < bytes.Length && bytes[at + 1] == 0xFF) at++;
            if (bytes.Length - at < 4) return Refuse("the picture is cut off", out reason);
            if (bytes[at] != 0xFF) return Refuse("not a readable picture (no marker where one belongs)", out reason);
            byte marker = bytes[at + 1];
            if (marker == 0x00) return Refuse("not a readable picture (no marker where one belongs)", out reason);
            if (marker == 0xD9 || marker == 0xD8) return Refuse("not a readable picture (no frame or scan)", out reason);
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) { at += 2; continue; }
            int length = BinaryPrimitives.ReadUInt16BigEndian(bytes[(at + 2)..]);
            if (length < 2 || length > bytes.Length - at - 2) return Refuse("the picture is cut off", out reason);
            var body = bytes.Slice(at + 4, length - 2);
            bool isFrame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (isFrame)
            {
                if (sawFrame) return Refuse("not a readable picture (two frames)", out reason);
                if (body.Length < 6) return Refuse("not a readable picture (short frame header)", out reason);
                height = BinaryPrimitives.ReadUInt16BigEndian(body[1..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(body[3..]);
                int components = body[5];
                if (width == 0 || height == 0) return Refuse("not a readable picture (no size)", out reason);
                if (TooLarge(width, height, maxSide, out reason)) return false;
                if (components is < 1 or > 4 || body.Length < 6 + 3 * components)
                    return Refuse("not a readable picture (bad frame header)", out reason);
                sawFrame = true;
                progressive = marker is 0xC2 or 0xC6 or 0xCA or 0xCE;
            }
            else if (marker == 0xDA)
            {
                if (!sawFrame) return Refuse("not a readable picture (a scan before the frame)", out reason);
                long scanData = bytes.Length - (at + 2 + length);
                // A baseline scan spends at least two bits on every 8x8 block of the first
                // component; a progressive one can say more with less, but never nothing.
                long blocks = ((width + 7L) / 8) * ((height + 7L) / 8);
                long least = progressive ? 1 : blocks / 4;
                if (scanData < least)
                    return Refuse($"the picture claims {width}x{height} with only {scanData} bytes of image data", out reason);
                reason = "";
                return true;
            }
            at += 2 + length;
        }
    }
}
