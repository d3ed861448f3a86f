using Cellbreaker.Engine.Rendering;
using StbImageSharp;

namespace Cellbreaker.Engine.Platform.Promotion;

/// <summary>
/// Turns PNG and JPEG bytes into an RGBA picture with a managed decoder, and says why when the
/// bytes are not one. Only those two formats count: a file named .png must really be a picture.
/// </summary>
public static class PictureDecoder
{
    private static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Starts like a PNG or a JPEG file.</summary>
    public static bool HasPictureSignature(ReadOnlySpan<byte> bytes)
        => bytes.StartsWith(PngSignature) || (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF);

    /// <summary>Decodes the whole picture; false with a short reason when it is not a usable picture.</summary>
    public static bool TryDecode(byte[] bytes, int maxSide, out ImageResult? image, out string reason)
    {
        image = null;
        if (!HasPictureSignature(bytes))
        {
            reason = "not a PNG or JPEG picture";
            return false;
        }
        try
        {
            // The header alone tells the size, so an oversized picture is refused before it is allocated.
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is not { } i || i.Width <= 0 || i.Height <= 0)
            {
                reason = "not a readable picture";
                return false;
            }
            if (i.Width > maxSide || i.Height > maxSide)
            {
                reason = $"picture is {i.Width}x{i.Height}, over {maxSide} on a side";
                return false;
            }
            var result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (result is null || result.Data is null || result.Width != i.Width || result.Height != i.Height
                || result.Data.Length != (long)result.Width * result.Height * 4)
            {
                reason = "not a readable picture";
                return false;
            }
            image = result;
            reason = "";
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder reports damaged data with plain exceptions of several kinds.
            reason = $"damaged picture ({OneLine(ex.Message)})";
            return false;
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
        return new Texture2D(Path.GetFileName(path), image!.Width, image.Height, image.Data);
    }

    internal static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
