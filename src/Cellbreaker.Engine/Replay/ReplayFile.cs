/*
 * Loads a recording in two passes and hands out the result as an immutable-looking object with its
 * frames still encoded. The first pass checks the header, then verifies and unpacks chunk after
 * chunk into one buffer. The second runs FrameCodec over that buffer, counting frames and
 * collecting checksums, and throws the decoded frames away. Damage in a whole chunk or record
 * raises ReplayFormatException, while a file that merely stops early loads with Complete set to
 * false.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Cellbreaker.Engine.Replay;

/// <summary>
/// A replay file read and checked whole before playback: its header, every frame and every
/// checksum. The file is a header and then compressed chunks of about a second each; a file
/// whose writer was killed ends inside a chunk and plays up to the last whole one.
/// </summary>
public sealed class ReplayFile
{
    public static ReadOnlySpan<byte> Magic => "CBREPLAY"u8;
    public const int FormatVersion = 1;
    /// <summary>
    /// 864,000 frames, or four hours at 60 frames a second.
    /// </summary>
    public const int MaxFrames = 4 * 60 * 60 * 60;
    /// <summary>
    /// Applies to a chunk's packed and unpacked length alike, and so bounds both arrays allocated
    /// for it.
    /// </summary>
    public const int MaxChunkBytes = 8 << 20;
    /// <summary>
    /// 256 MiB for all chunks together, which also keeps the total within an int for the cast in
    /// Load.
    /// </summary>
    public const long MaxRawBytes = 256L << 20;
    public const byte ChunkTag = (byte)'K';
    public const string Extension = ".cbreplay";

    private ReplayFile(ReplayHeader header, byte[] frames, int frameBytes, int frameCount, Dictionary<int, WorldChecksum> checksums, bool complete)
    {
        Header = header;
        FrameBytes = frames;
        FrameByteCount = frameBytes;
        FrameCount = frameCount;
        Checksums = checksums;
        Complete = complete;
    }

    public ReplayHeader Header { get; }

    /// <summary>Frames the recording holds.</summary>
    public int FrameCount { get; }

    /// <summary>False when the recording was cut off (the game was killed): it plays up to its last whole second.</summary>
    public bool Complete { get; }

    /// <summary>The checksums by the frame after which they were taken.</summary>
    public IReadOnlyDictionary<int, WorldChecksum> Checksums { get; }

    /// <summary>
    /// The unpacked records, still encoded. The array can be longer than its content, so reading
    /// has to stop at FrameByteCount.
    /// </summary>
    internal byte[] FrameBytes { get; }
    internal int FrameByteCount { get; }

    /// <summary>The last checksum of the recording (the state it ended in), if any.</summary>
    public WorldChecksum? Last
    {
        // Searches for the highest frame number because a dictionary promises no order; null when
        // there are no checksums. The scan runs again at each access.
        get
        {
            WorldChecksum? last = null;
            foreach (var c in Checksums.Values)
                if (last is null || c.Frame > last.Value.Frame) last = c;
            return last;
        }
    }

    /// <summary>Reads a replay file; any problem is one <see cref="ReplayFormatException"/> saying what is wrong.</summary>
    public static ReplayFile Load(string path)
    {
        try
        {
            // Sharing for reading and writing lets the file open while another handle is still
            // writing to it.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return Load(stream);
        }
        catch (ReplayFormatException ex) { throw new ReplayFormatException($"{path} cannot be played: {ex.Message}"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"{path} cannot be read: {ex.Message}");
        }
    }

    /// <summary>
    /// Reads from the stream's current position to its end and leaves it open. Messages from here
    /// do not name the file; the overload taking a path adds that.
    /// </summary>
    public static ReplayFile Load(Stream stream)
    {
        // Eight bytes of magic, two of format version and four of header length.
        Span<byte> head = stackalloc byte[14];
        if (ReadFull(stream, head) < head.Length || !head[..8].SequenceEqual(Magic)) throw new ReplayFormatException("it is not a replay file");
        int format = BinaryPrimitives.ReadUInt16LittleEndian(head[8..]);
        if (format != FormatVersion) throw new ReplayFormatException($"it is in replay format {format}; this game reads format {FormatVersion}");
        uint headerLength = BinaryPrimitives.ReadUInt32LittleEndian(head[10..]);
        // Checked before the array is allocated, so a damaged length cannot ask for a huge one.
        if (headerLength == 0 || headerLength > ReplayHeader.MaxBytes) throw new ReplayFormatException($"its header length {headerLength} is out of range");
        // The four extra bytes hold the hash that follows the header.
        var headerBytes = new byte[headerLength + 4];
        if (ReadFull(stream, headerBytes) < headerBytes.Length) throw new ReplayFormatException("its header is cut off");
        uint headerHash = BinaryPrimitives.ReadUInt32LittleEndian(headerBytes.AsSpan((int)headerLength));
        // Compared before parsing, so a damaged header is reported as such and not as some odd
        // field.
        if (StateHash.Of(headerBytes.AsSpan(0, (int)headerLength)) != headerHash) throw new ReplayFormatException("its header is damaged");
        var header = ReplayHeader.FromBytes(headerBytes.AsSpan(0, (int)headerLength));

        var raw = new MemoryStream();
        bool cut = false;
        // One byte of tag, then four each for unpacked length, packed length and hash.
        Span<byte> chunkHead = stackalloc byte[13];
        while (true)
        {
            int got = ReadFull(stream, chunkHead);
            // Nothing left at a chunk boundary is a normal stop here; whether the recording was
            // finished shows later by its end record. A partial chunk head means the file was cut.
            if (got == 0) break;
            if (got < chunkHead.Length) { cut = true; break; }
            if (chunkHead[0] != ChunkTag) throw new ReplayFormatException($"a chunk starts with an unknown mark at byte {stream.Position - got}");
            uint rawLength = BinaryPrimitives.ReadUInt32LittleEndian(chunkHead[1..]);
            uint packedLength = BinaryPrimitives.ReadUInt32LittleEndian(chunkHead[5..]);
            uint hash = BinaryPrimitives.ReadUInt32LittleEndian(chunkHead[9..]);
            if (rawLength == 0 || rawLength > MaxChunkBytes || packedLength == 0 || packedLength > MaxChunkBytes)
                throw new ReplayFormatException($"a chunk's length is out of range at byte {stream.Position - got}");
            if (raw.Length + rawLength > MaxRawBytes) throw new ReplayFormatException("the recording is larger than any game this long");
            var packed = new byte[packedLength];
            // The unfinished chunk is dropped and the earlier ones are kept. They only play if a
            // chunk ends on a record boundary, since half a record at the end makes the cursor
            // throw.
            if (ReadFull(stream, packed) < packed.Length) { cut = true; break; }
            if (StateHash.Of(packed) != hash) throw new ReplayFormatException($"a chunk is damaged at byte {stream.Position - packed.Length}");
            var unpacked = new byte[rawLength];
            try
            {
                using var inflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
                // The extra ReadByte catches data that unpacks to more than the stated length,
                // which filling the array alone would not notice.
                if (ReadFull(inflate, unpacked) != unpacked.Length || inflate.ReadByte() >= 0)
                    throw new ReplayFormatException("a chunk does not unpack to its stated length");
            }
            catch (InvalidDataException) { throw new ReplayFormatException("a chunk does not unpack"); }
            raw.Write(unpacked);
        }

        // GetBuffer avoids a copy but returns the stream's whole capacity, so the real length
        // travels along with it.
        var bytes = raw.GetBuffer();
        int length = (int)raw.Length;
        // A dry run over every record: bad input shows now, not half-way through playback.
        var cursor = new ByteCursor(bytes, 0, length);
        // These serve the check only. Frames are differences and names are numbered as they
        // appear, so playback has to start again with its own empty frame and table.
        var names = new FrameCodec.Names();
        var frame = new InputFrame();
        var checksums = new Dictionary<int, WorldChecksum>();
        int frames = 0;
        bool ended = false;
        while (!cursor.AtEnd)
        {
            byte tag = cursor.Byte();
            // Tested after a tag was read, so even a single byte behind the end record is refused.
            if (ended) throw new ReplayFormatException("records follow the recording's end");
            switch (tag)
            {
                case FrameCodec.FrameTag:
                    if (frames >= MaxFrames) throw new ReplayFormatException($"it holds more than {MaxFrames} frames");
                    FrameCodec.ReadFrame(ref cursor, frame, names);
                    frames++;
                    break;
                case FrameCodec.ChecksumTag:
                    var sum = FrameCodec.ReadChecksum(ref cursor);
                    // A checksum stands right after the frame it describes: once 60 frames are
                    // read, it must say 60. A second one for the same frame replaces the first.
                    if (sum.Frame != frames) throw new ReplayFormatException($"a checksum names frame {sum.Frame} after frame {frames}");
                    checksums[sum.Frame] = sum;
                    break;
                case FrameCodec.EndTag:
                    int total = cursor.Count(MaxFrames, "frame count");
                    if (total != frames) throw new ReplayFormatException($"it ends saying {total} frames but holds {frames}");
                    ended = true;
                    break;
                default:
                    // The cursor has already moved past the tag, hence the step back by one.
                    throw new ReplayFormatException($"unknown record {tag} at byte {cursor.Pos - 1}");
            }
        }
        // Both parts matter: a file stopping neatly between chunks has no end record, and one with
        // an end record can still be followed by a partial chunk.
        return new ReplayFile(header, bytes, length, frames, checksums, ended && !cut);
    }

    /// <summary>
    /// Stream.Read may return fewer bytes than asked for, so this repeats until the span is full or
    /// the stream ends. A result below the span's length therefore means the end was reached.
    /// </summary>
    private static int ReadFull(Stream s, Span<byte> into)
    {
        int total = 0;
        while (total < into.Length)
        {
            int n = s.Read(into[total..]);
            if (n <= 0) break;
            total += n;
        }
        return total;
    }
}
