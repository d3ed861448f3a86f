/*
 * Checks how loading copes with replay bytes that are cut short, altered or made up. The listed
 * cases mostly start from one shared 200-frame recording: Patched alters bytes in a copy and
 * leaves the stored hashes as they were, while WithRecords keeps the header and builds a chunk
 * whose lengths and hash are right, so the fault lies in the records. A seeded random run then
 * goes beyond the list and also plays whatever still loads.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Cellbreaker.Engine.Replay;

namespace Cellbreaker.Engine.Tests.Replay;

/// <summary>A damaged or hostile replay file gets one clear error and never takes the game down.</summary>
public sealed class ReplayFileSafetyTests
{
    private static readonly byte[] Good = ReplayFixture.Record(200);

    /// <summary>The offset of the first chunk: magic, format, header length, header, header hash.</summary>
    private static int FirstChunk(byte[] file) => 14 + (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(10)) + 4;

    /// <summary>The good file's header followed by one chunk holding <paramref name="records"/>, packed and hashed as the writer does.</summary>
    private static byte[] WithRecords(params byte[] records)
    {
        var head = Good.AsSpan(0, FirstChunk(Good)).ToArray();
        var packed = new MemoryStream();
        // The deflate stream must be disposed before the packed bytes are read, since only then is
        // its last block written; leaveOpen keeps the memory stream usable for Length.
        using (var d = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) d.Write(records);
        // Chunk head: the mark at 0, the unpacked length at 1, the packed length at 5 and the hash
        // at 9, which covers the packed bytes and not the records.
        var chunk = new byte[13];
        chunk[0] = ReplayFile.ChunkTag;
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(1), (uint)records.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(5), (uint)packed.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(9), StateHash.Of(packed.ToArray()));
        return head.Concat(chunk).Concat(packed.ToArray()).ToArray();
    }

    private static byte[] Patched(Action<byte[]> patch)
    {
        // Good is shared by the tests, so the patch works on a copy.
        var copy = Good.ToArray();
        patch(copy);
        return copy;
    }

    /// <summary>
    /// Numbers in the records are packed seven bits to a byte, lowest first: 0xC0 0x84 0x3D is 64 +
    /// 4 * 128 + 61 * 16384 = 1,000,000 touches. Frame times are little-endian floats, so 0x00 0x00
    /// 0x70 0x42 is 60 seconds. The text in each row must occur in the error, which proves that the
    /// intended check refused the file and not an earlier one.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged()
    {
        int chunk = FirstChunk(Good);
        return new()
        {
            { "empty", Array.Empty<byte>(), "not a replay file" },
            { "a picture", new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, 0, 0, 0, 0 }, "not a replay file" },
            { "a later format", Patched(b => b[8] = 99), "format 99" },
            { "a header length of 4 GB", Patched(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(10), uint.MaxValue)), "header length" },
            { "a header cut short", Good.AsSpan(0, 30).ToArray(), "header is cut off" },
            { "a changed header byte", Patched(b => b[20] ^= 0x20), "header is damaged" },
            { "a chunk claiming 4 GB", Patched(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(chunk + 1), uint.MaxValue)), "length is out of range" },
            { "a changed chunk byte", Patched(b => b[chunk + 20] ^= 0x01), "chunk is damaged" },
            { "an unknown chunk mark", Patched(b => b[chunk] = (byte)'Z'), "unknown mark" },
            { "an unknown record", WithRecords(9), "unknown record 9" },
            { "a key past the last key", WithRecords(1, 2, 1, 0xFF, 0x7F), "key" },
            { "a frame time that is not a number", WithRecords(1, 1, 0x00, 0x00, 0xC0, 0x7F), "frame time is not a number" },
            { "a frame time of a minute", WithRecords(1, 1, 0x00, 0x00, 0x70, 0x42), "out of range" },
            { "a million touches", WithRecords(1, 0x20, 0xC0, 0x84, 0x3D), "count of touches" },
            { "a name that is too long", WithRecords(1, 0x10, 1, 0, 0xFF, 0x01), "name length" },
            { "a frame cut in the middle", WithRecords(1, 0x04, 0), "in the middle of a record" },
            { "fields this game does not know", WithRecords(1, 0x80, 0x80, 0x04), "does not know" },
            { "a checksum of a frame it does not hold", WithRecords(2, 50, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0), "names frame 50" },
            { "an end that miscounts", WithRecords(1, 0, 3, 5), "saying 5 frames" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused_with_one_clear_error(string what, byte[] file, string says)
    {
        // Throws accepts exactly this type, so an error of another kind fails the case.
        var ex = Assert.Throws<ReplayFormatException>(() => ReplayFixture.Load(file));
        Assert.True(ex.Message.Contains(says, StringComparison.Ordinal), $"{what}: \"{ex.Message}\"");
    }

    [Fact]
    public void Bytes_changed_anywhere_give_an_error_or_a_playable_file_never_a_crash()
    {
        // The fixed seed gives the same 300 files on every run, so a failure can be repeated.
        var rng = new Random(11);
        for (int round = 0; round < 300; round++)
        {
            var copy = Good.ToArray();
            for (int n = rng.Next(1, 4); n > 0; n--) copy[rng.Next(copy.Length)] = (byte)rng.Next(256);
            // About one file in three is also cut, possibly down to nothing.
            if (rng.Next(3) == 0) copy = copy.AsSpan(0, rng.Next(copy.Length)).ToArray();
            try
            {
                var file = ReplayFixture.Load(copy);
                // Playing is part of the test, as a changed file may load and fail only later.
                // Whether the run matches the recording is not checked.
                new ReplayPlayer(file).RunToEnd(new Host(new HostOptions { Seed = 7 }));
            }
            catch (ReplayFormatException) { }
        }
    }

    [Fact]
    public void A_file_that_cannot_be_opened_names_itself_in_the_error()
    {
        // The fresh Guid makes a path where no file exists, and nothing is created that would need
        // deleting.
        var path = Path.Combine(Path.GetTempPath(), $"cb-missing-{Guid.NewGuid():N}.cbreplay");
        var ex = Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path));
        Assert.Contains(path, ex.Message);
    }
}
