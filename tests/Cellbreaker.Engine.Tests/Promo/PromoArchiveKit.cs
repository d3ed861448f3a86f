using System.IO.Compression;
using Cellbreaker.PromoServer;

namespace Cellbreaker.Engine.Tests.Promo;

/// <summary>Builds archives entry by entry, including the kinds of entry a hostile server would send.</summary>
internal sealed class PromoArchiveKit
{
    private readonly List<(string Name, byte[] Data, int Attributes, bool Stored)> _entries = new();

    public static byte[] Png(int index = 0, int size = 16) => PromoPictures.Picture(index, size);

    public PromoArchiveKit Add(string name, byte[] data) { _entries.Add((name, data, 0, false)); return this; }

    public PromoArchiveKit AddPicture(string name, int index = 0) => Add(name, Png(index));

    /// <summary>An entry whose Unix mode says it is a symbolic link to <paramref name="target"/>.</summary>
    public PromoArchiveKit AddLink(string name, string target)
    {
        _entries.Add((name, System.Text.Encoding.UTF8.GetBytes(target), unchecked((int)0xA1FF0000), true));
        return this;
    }

    public byte[] Build()
    {
        var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data, attributes, stored) in _entries)
            {
                var entry = zip.CreateEntry(name, stored ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
                if (attributes != 0) entry.ExternalAttributes = attributes;
                using var s = entry.Open();
                s.Write(data);
            }
        }
        return output.ToArray();
    }

    /// <summary>
    /// Rewrites the inflated size that the local and central headers claim for every entry, as a
    /// zip bomb does to slip past a check of the declared size.
    /// </summary>
    public static byte[] ClaimSize(byte[] zip, uint claimed)
    {
        var z = (byte[])zip.Clone();
        for (int i = 0; i + 28 < z.Length; i++)
        {
            uint sig = BitConverter.ToUInt32(z, i);
            if (sig == 0x04034b50) BitConverter.GetBytes(claimed).CopyTo(z, i + 22);
            else if (sig == 0x02014b50) BitConverter.GetBytes(claimed).CopyTo(z, i + 24);
        }
        return z;
    }

    /// <summary>A file that starts like a picture and then is not one.</summary>
    public static byte[] FakePng() => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5, 6, 7, 8 };
}
