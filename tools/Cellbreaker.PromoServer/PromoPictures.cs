using System.IO.Compression;

namespace Cellbreaker.PromoServer;

/// <summary>
/// Promotion pictures painted in code, one per made-up app, and the archive that carries them.
/// Each picture is named after its app's store id, as the game expects.
/// </summary>
public static class PromoPictures
{
    /// <summary>Store ids of the sample apps (a reserved domain, so no real app is promoted).</summary>
    public static IReadOnlyList<string> SampleIds { get; } = new[]
    {
        "com.example.blockdrop",
        "com.example.skyracer",
        "com.example.farmtown",
        "com.example.tinychef",
        "com.example.deepdive",
        "com.example.starminer",
        "com.example.knightrun",
        "com.example.wordgarden",
    };

    private static readonly (byte R, byte G, byte B)[] s_colours =
    {
        (0xE5, 0x39, 0x35), (0x1E, 0x88, 0xE5), (0x43, 0xA0, 0x47), (0xFB, 0x8C, 0x00),
        (0x00, 0x89, 0x7B), (0x8E, 0x24, 0xAA), (0x6D, 0x4C, 0x41), (0xC0, 0xCA, 0x33),
    };

    /// <summary>The first <paramref name="count"/> sample pictures as (file name, PNG bytes).</summary>
    public static List<(string Name, byte[] Data)> Samples(int count, int size = 256)
    {
        count = Math.Clamp(count, 0, SampleIds.Count);
        var list = new List<(string, byte[])>(count);
        for (int i = 0; i < count; i++) list.Add((SampleIds[i] + ".png", Picture(i, size)));
        return list;
    }

    /// <summary>A square icon: a diagonal gradient of the app's colour with a light disc and a band.</summary>
    public static byte[] Picture(int index, int size = 256)
    {
        var (r, g, b) = s_colours[index % s_colours.Length];
        var px = new byte[size * size * 4];
        float c = size / 2f, radius = size * (0.22f + 0.03f * (index % 4));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float t = (x + y) / (2f * size);
                float shade = 1.15f - 0.5f * t;
                float rr = r * shade, gg = g * shade, bb = b * shade;
                float dx = x - c, dy = y - c * 0.9f;
                if (dx * dx + dy * dy < radius * radius) { rr = 250; gg = 248; bb = 240; }
                if (y > size * 0.74f && y < size * 0.86f && x > size * 0.15f && x < size * 0.85f)
                {
                    rr = 20; gg = 24; bb = 36;
                }
                int i = (y * size + x) * 4;
                px[i] = (byte)Math.Clamp(rr, 0, 255);
                px[i + 1] = (byte)Math.Clamp(gg, 0, 255);
                px[i + 2] = (byte)Math.Clamp(bb, 0, 255);
                px[i + 3] = 255;
            }
        }
        return PngEncoder.Encode(size, size, px);
    }

    /// <summary>A zip archive holding the given files at its top level.</summary>
    public static byte[] Archive(IEnumerable<(string Name, byte[] Data)> files)
    {
        var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in files)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                using var s = entry.Open();
                s.Write(data);
            }
        }
        return output.ToArray();
    }
}
