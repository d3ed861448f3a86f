/*
 * Turns InputFrame and WorldChecksum values into tagged byte records and back. WriteFrame compares
 * a frame with the one before, gathers the differences in a Has mask, then writes the mask and the
 * flagged fields; ReadFrame takes them in the same order and applies them in place. Both
 * directions carry state between records, the previous frame and a Names table, so a stream has to
 * be read in order from its first record. The private Move, Xor and Vec pairs mirror each other
 * byte for byte, so a change to one side needs the same change in the other.
 */
using System.Numerics;
using Cellbreaker.Engine.Input;

namespace Cellbreaker.Engine.Replay;

/// <summary>
/// The records of a replay's frame stream. Each frame says only what changed since the frame
/// before (a frame where nothing changed is two bytes); names of axes and virtual buttons are
/// written once and then referred to by number. Every count read back is bounded.
/// </summary>
internal static class FrameCodec
{
    /// <summary>
    /// First byte of a record. The writers here put out their own tag, while the readers expect the
    /// caller to have taken it and picked them by it.
    /// </summary>
    public const byte FrameTag = 1, ChecksumTag = 2, EndTag = 3;
    public const int MaxNames = 256, MaxNameLength = 64;

    /// <summary>
    /// The bit positions are part of the file format, so moving one changes what existing
    /// recordings mean. Masks below 128 fit in one byte of Var; flags from MoveStick up cost a
    /// second one.
    /// </summary>
    [Flags]
    private enum Has : uint
    {
        Dt = 1 << 0, Keys = 1 << 1, Mouse = 1 << 2, Scroll = 1 << 3, Axes = 1 << 4, Touches = 1 << 5,
        Screen = 1 << 6, MoveStick = 1 << 7, LookStick = 1 << 8, Presses = 1 << 9, Released = 1 << 10, Events = 1 << 11,
        /// <summary>
        /// Twelve set bits, 4095. ReadFrame refuses bits outside this mask, so a new flag also has
        /// to widen it.
        /// </summary>
        All = (1 << 12) - 1,
    }

    /// <summary>Names of the stream, in the order they first appeared.</summary>
    public sealed class Names
    {
        private readonly List<string> _list = new();
        /// <summary>
        /// Filled by Write alone; Read looks names up by number and only needs the list. A table
        /// that has been reading therefore does not recognise its names in Write or CanWrite.
        /// </summary>
        private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

        public int Count => _list.Count;

        public string this[int i] => _list[i];

        /// <summary>The number of <paramref name="name"/>; a new one is written out in full.</summary>
        public void Write(ByteBuffer b, string name)
        {
            if (_index.TryGetValue(name, out int id))
            {
                b.Var((uint)id);
                return;
            }
            // A name already in the table got its number above, so these limits stop new names
            // only. WriteFrame has put part of its record in the buffer by the time this throws;
            // CanWrite lets a caller ask beforehand.
            if (_list.Count >= MaxNames || name.Length > MaxNameLength) throw new InvalidOperationException($"replay name table cannot take '{name}'");
            // The next free number doubles as the sign that a name follows. With two names known,
            // a third is written as 2 plus its text, and later as 2 alone.
            id = _list.Count;
            _list.Add(name);
            _index[name] = id;
            b.Var((uint)id);
            b.Text(name);
        }

        public string Read(ref ByteCursor c)
        {
            // A number equal to the count is allowed, because that is how Write announces a new
            // name. With two names known, 0 and 1 look one up, 2 reads a new one and 3 is refused.
            int id = c.Count(_list.Count, "name number");
            if (id < _list.Count) return _list[id];
            if (_list.Count >= MaxNames) throw new ReplayFormatException("the recording names too many axes and buttons");
            var name = c.Text(MaxNameLength, "name");
            _list.Add(name);
            return name;
        }

        /// <summary>True when the name can be written (known, or room for a new one).</summary>
        public bool CanWrite(string name) => _index.ContainsKey(name) || (_list.Count < MaxNames && name.Length <= MaxNameLength);
    }

    /// <summary>
    /// Writes cur as its differences from prev, which must hold what the reader will have at this
    /// point; for the first record that is a fresh InputFrame, as ReplayFile.Load starts from one.
    /// Neither frame is altered, so moving prev forward is left to the caller. The lists in cur
    /// have to stay within InputFrame's limits, or ReadFrame will refuse the counts.
    /// </summary>
    public static void WriteFrame(ByteBuffer b, InputFrame cur, InputFrame prev, Names names)
    {
        Has has = 0;
        // Comparing bits rather than values tells 0 from -0 and lets a NaN equal itself, which a
        // plain float comparison would not.
        if (BitConverter.SingleToUInt32Bits(cur.Dt) != BitConverter.SingleToUInt32Bits(prev.Dt)) has |= Has.Dt;
        // Counted ahead of writing because the mask and the count both come before the key numbers
        // in the record.
        int toggled = 0;
        for (int i = 0; i < cur.Keys.Length; i++)
            if (cur.Keys[i] != prev.Keys[i]) toggled++;
        if (toggled > 0) has |= Has.Keys;
        if (cur.Mouse != prev.Mouse || cur.MouseSeen != prev.MouseSeen) has |= Has.Mouse;
        // Scroll, Presses, Released and Events belong to one frame only. They are tested against
        // empty instead of prev, so the same wheel step in two frames running is written twice.
        if (cur.Scroll != 0f) has |= Has.Scroll;
        int changedAxes = 0;
        // An axis that prev did not have yet counts as changed, even at zero. This test has to
        // stay the exact opposite of the skip in the writing loop below, or the count would not
        // match the entries.
        for (int i = 0; i < cur.AxisCount; i++)
            if (i >= prev.AxisCount || BitConverter.SingleToUInt32Bits(cur.AxisValue(i)) != BitConverter.SingleToUInt32Bits(prev.AxisValue(i))) changedAxes++;
        if (changedAxes > 0) has |= Has.Axes;
        if (!SameTouches(cur, prev)) has |= Has.Touches;
        if (cur.Screen != prev.Screen) has |= Has.Screen;
        if (cur.MoveStick != prev.MoveStick) has |= Has.MoveStick;
        if (cur.LookStick != prev.LookStick) has |= Has.LookStick;
        if (cur.Presses.Count > 0) has |= Has.Presses;
        if (cur.Released) has |= Has.Released;
        if (cur.Events.Count > 0) has |= Has.Events;

        b.Byte(FrameTag);
        b.Var((uint)has);
        if ((has & Has.Dt) != 0) b.F32(cur.Dt);
        if ((has & Has.Keys) != 0)
        {
            b.Var((uint)toggled);
            // Only the key's number is written, since the reader flips the state it already holds.
            for (int i = 0; i < cur.Keys.Length; i++)
                if (cur.Keys[i] != prev.Keys[i]) b.Var((uint)i);
        }
        if ((has & Has.Mouse) != 0)
        {
            b.Byte(cur.MouseSeen ? (byte)1 : (byte)0);
            Move(b, cur.Mouse, prev.Mouse);
        }
        if ((has & Has.Scroll) != 0) b.F32(cur.Scroll);
        if ((has & Has.Axes) != 0)
        {
            b.Var((uint)changedAxes);
            for (int i = 0; i < cur.AxisCount; i++)
            {
                if (i < prev.AxisCount && BitConverter.SingleToUInt32Bits(cur.AxisValue(i)) == BitConverter.SingleToUInt32Bits(prev.AxisValue(i))) continue;
                names.Write(b, cur.AxisName(i));
                b.F32(cur.AxisValue(i));
            }
        }
        if ((has & Has.Touches) != 0)
        {
            // One changed touch sends the whole list again; an empty list is written as a count of
            // 0, which clears the reader's touches.
            b.Var((uint)cur.Touches.Count);
            for (int i = 0; i < cur.Touches.Count; i++)
            {
                var t = cur.Touches[i];
                b.Zig(t.fingerId);
                Vec(b, t.position);
                Vec(b, t.deltaPosition);
                b.Byte((byte)t.phase);
            }
        }
        if ((has & Has.Screen) != 0) Vec(b, cur.Screen);
        if ((has & Has.MoveStick) != 0) Xor(b, cur.MoveStick, prev.MoveStick);
        if ((has & Has.LookStick) != 0) Xor(b, cur.LookStick, prev.LookStick);
        if ((has & Has.Presses) != 0)
        {
            b.Var((uint)cur.Presses.Count);
            for (int i = 0; i < cur.Presses.Count; i++)
            {
                names.Write(b, cur.Presses[i].Name);
                b.Byte(cur.Presses[i].Down ? (byte)1 : (byte)0);
            }
        }
        // Released has no block of its own, because its mask bit is the value.
        if ((has & Has.Events) != 0)
        {
            b.Var((uint)cur.Events.Count);
            for (int i = 0; i < cur.Events.Count; i++) b.Byte((byte)cur.Events[i].Kind);
        }
    }

    /// <summary>Reads one frame record (its tag already read) over <paramref name="f"/>, which holds the frame before.</summary>
    public static void ReadFrame(ref ByteCursor c, InputFrame f, Names names)
    {
        uint bits = c.Var();
        // An unknown field has no known length, so it could not be skipped to reach the next
        // record.
        if ((bits & ~(uint)Has.All) != 0) throw new ReplayFormatException($"a frame has fields this game does not know (byte {c.Pos})");
        var has = (Has)bits;
        // The one-frame fields are reset before the mask is applied. Everything else keeps the
        // previous frame's value when its bit is missing.
        f.Scroll = 0f;
        f.Presses.Clear();
        f.Events.Clear();
        f.Released = (has & Has.Released) != 0;
        if ((has & Has.Dt) != 0)
        {
            f.Dt = c.F32("a frame time");
            // F32 has already refused NaN and infinity, so these two comparisons cover the
            // remaining values. Both 0 and 10 pass.
            if (f.Dt < 0f || f.Dt > 10f) throw new ReplayFormatException($"a frame time of {f.Dt} s is out of range (byte {c.Pos})");
        }
        if ((has & Has.Keys) != 0)
        {
            int n = c.Count(f.Keys.Length, "count of keys");
            for (int i = 0; i < n; i++)
            {
                // The highest index is the length minus one, while the count above may equal the
                // length, as when the whole keyboard changes at once.
                int k = c.Count(f.Keys.Length - 1, "key");
                f.Keys[k] = !f.Keys[k];
            }
        }
        if ((has & Has.Mouse) != 0)
        {
            f.MouseSeen = c.Byte() != 0;
            f.Mouse = Move(ref c, f.Mouse, "the pointer");
        }
        if ((has & Has.Scroll) != 0) f.Scroll = c.F32("the wheel");
        if ((has & Has.Axes) != 0)
        {
            int n = c.Count(InputFrame.MaxAxes, "count of axes");
            for (int i = 0; i < n; i++)
            {
                var name = names.Read(ref c);
                // SetAxis finds the axis by name, so its place in the record does not matter, and
                // a name given twice keeps the later value.
                if (!f.SetAxis(name, c.F32("an axis"))) throw new ReplayFormatException("the recording uses too many axes");
            }
        }
        if ((has & Has.Touches) != 0)
        {
            int n = c.Count(InputFrame.MaxTouches, "count of touches");
            f.Touches.Clear();
            for (int i = 0; i < n; i++)
            {
                // Initialisers run in the order written, which has to match the order WriteFrame
                // uses: finger, position, move, then phase.
                var t = new Touch { fingerId = c.Zig(), position = Vec(ref c, "a touch"), deltaPosition = Vec(ref c, "a touch's move") };
                byte phase = c.Byte();
                if (phase > (byte)TouchPhase.Canceled) throw new ReplayFormatException($"a touch has an unknown phase {phase} (byte {c.Pos})");
                t.phase = (TouchPhase)phase;
                f.Touches.Add(t);
            }
        }
        if ((has & Has.Screen) != 0)
        {
            f.Screen = Vec(ref c, "the window size");
            if (f.Screen.X < 1 || f.Screen.Y < 1 || f.Screen.X > 16384 || f.Screen.Y > 16384) throw new ReplayFormatException($"a window size of {f.Screen.X}x{f.Screen.Y} is out of range");
        }
        if ((has & Has.MoveStick) != 0) f.MoveStick = Xor(ref c, f.MoveStick, "a stick");
        if ((has & Has.LookStick) != 0) f.LookStick = Xor(ref c, f.LookStick, "a stick");
        if ((has & Has.Presses) != 0)
        {
            int n = c.Count(InputFrame.MaxPresses, "count of button presses");
            // Tuple elements are evaluated left to right, so the name is taken before its up or
            // down byte.
            for (int i = 0; i < n; i++) f.Presses.Add((names.Read(ref c), c.Byte() != 0));
        }
        if ((has & Has.Events) != 0)
        {
            int n = c.Count(InputFrame.MaxEvents, "count of events");
            for (int i = 0; i < n; i++)
            {
                byte kind = c.Byte();
                if (kind < (byte)FrameEventKind.FocusLost || kind > (byte)FrameEventKind.AdDismissed) throw new ReplayFormatException($"a frame has an unknown event {kind} (byte {c.Pos})");
                f.Events.Add(new FrameEvent((FrameEventKind)kind));
            }
        }
    }

    /// <summary>
    /// Hashes take a fixed four bytes, as Var would need five for large values. Scene and Coins go
    /// through Zig, which keeps small negative numbers short: -1 becomes 1.
    /// </summary>
    public static void WriteChecksum(ByteBuffer b, in WorldChecksum s)
    {
        b.Byte(ChecksumTag);
        b.Var((uint)s.Frame);
        b.Zig(s.Scene);
        b.Var((uint)s.Objects);
        b.U32(s.Positions);
        b.U32(s.Health);
        b.U32(s.Counters);
        b.Zig(s.Coins);
        b.Var((uint)s.LogLines);
        b.U32(s.LogHash);
    }

    public static WorldChecksum ReadChecksum(ref ByteCursor c)
    {
        // The limits keep each count inside a non-negative int. Whether the frame number fits its
        // place in the stream is checked by ReplayFile.Load.
        int frame = c.Count(ReplayFile.MaxFrames, "frame number");
        int scene = c.Zig();
        int objects = c.Count(int.MaxValue, "object count");
        uint positions = c.U32(), health = c.U32(), counters = c.U32();
        int coins = c.Zig();
        int logLines = c.Count(int.MaxValue, "log line count");
        uint logHash = c.U32();
        return new WorldChecksum(frame, scene, objects, positions, health, counters, coins, logLines, logHash);
    }

    private static bool SameTouches(InputFrame a, InputFrame b)
    {
        if (a.Touches.Count != b.Touches.Count) return false;
        for (int i = 0; i < a.Touches.Count; i++)
        {
            var x = a.Touches[i];
            var y = b.Touches[i];
            if (x.fingerId != y.fingerId || x.position != y.position || x.deltaPosition != y.deltaPosition || x.phase != y.phase) return false;
        }
        return true;
    }

    // A pointer mostly moves by whole pixels: then only the step is written, as two small numbers.
    private const float MaxWholeStep = 1 << 20;

    /// <summary>
    /// Writes 0 and a whole step, or 1 and the full position. From (100, 50) to (103, 48) the step
    /// is (3, -2), stored as the bytes 0, 6, 3 instead of nine bytes.
    /// </summary>
    private static void Move(ByteBuffer b, Vector2 v, Vector2 from)
    {
        var d = v - from;
        // The last condition repeats the reader's addition, so a step that float rounding would
        // land elsewhere goes out as a full position. A NaN fails the first comparisons and takes
        // that way too.
        if (d.X == MathF.Round(d.X) && d.Y == MathF.Round(d.Y) && MathF.Abs(d.X) < MaxWholeStep && MathF.Abs(d.Y) < MaxWholeStep
            && from + d == v)
        {
            b.Byte(0);
            b.Zig((int)d.X);
            b.Zig((int)d.Y);
            return;
        }
        b.Byte(1);
        Vec(b, v);
    }

    private static Vector2 Move(ref ByteCursor c, Vector2 from, string what)
    {
        byte kind = c.Byte();
        if (kind == 0)
        {
            int dx = c.Zig(), dy = c.Zig();
            // Widened to long because Math.Abs throws OverflowException on int.MinValue, which Zig
            // can return.
            if (Math.Abs((long)dx) >= (long)MaxWholeStep || Math.Abs((long)dy) >= (long)MaxWholeStep) throw new ReplayFormatException($"{what} moves too far (byte {c.Pos})");
            return from + new Vector2(dx, dy);
        }
        if (kind == 1) return Vec(ref c, what);
        throw new ReplayFormatException($"{what} is written in an unknown way (byte {c.Pos})");
    }

    // A stick held steady changes in its low bits only: what changed is written, high bits first,
    // so the packer finds the runs of zeros.
    private static void Xor(ByteBuffer b, Vector2 v, Vector2 from)
    {
        // U32 writes the low byte first, so reversing puts the sign and exponent in front. Going
        // from 0.5 to 0.75 gives 0x00400000, stored as 00 40 00 00.
        b.U32(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(BitConverter.SingleToUInt32Bits(v.X) ^ BitConverter.SingleToUInt32Bits(from.X)));
        b.U32(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(BitConverter.SingleToUInt32Bits(v.Y) ^ BitConverter.SingleToUInt32Bits(from.Y)));
    }

    /// <summary>
    /// Undoes the writer's XOR, so from must hold the same bits the writer compared with. The
    /// finite check comes after it, because the stored word is only a difference and says nothing
    /// by itself.
    /// </summary>
    private static Vector2 Xor(ref ByteCursor c, Vector2 from, string what)
    {
        uint x = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(c.U32()) ^ BitConverter.SingleToUInt32Bits(from.X);
        uint y = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(c.U32()) ^ BitConverter.SingleToUInt32Bits(from.Y);
        var v = new Vector2(BitConverter.UInt32BitsToSingle(x), BitConverter.UInt32BitsToSingle(y));
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ReplayFormatException($"{what} is not a number (byte {c.Pos})");
        return v;
    }

    private static void Vec(ByteBuffer b, Vector2 v)
    {
        b.F32(v.X);
        b.F32(v.Y);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so X is read before Y, as written.
    /// </summary>
    private static Vector2 Vec(ref ByteCursor c, string what) => new(c.F32(what), c.F32(what));
}
