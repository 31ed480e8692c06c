/*
 * Writes the difference between two input snapshots as tagged records and plays such records back
 * onto a snapshot. Write emits a record for each part that changed and closes the frame with End;
 * Read applies records to the caller's state until it meets that End, and what has no record keeps
 * its value. Names are numbered in the order they first appear, so one instance must follow a
 * stream from its first frame without skipping any, and another stream needs a new instance.
 * Writing uses _ids and reading uses _names; the two never meet.
 */
using System.Numerics;

namespace SnowClear.Platform.Runtime.Replay;

/// <summary>
/// A frame of input as the changes from the frame before: a few bytes when little moves, one
/// when nothing does. Names of axes and buttons are written once and then referred to by number.
/// </summary>
internal sealed class InputCodec
{
    /// <summary>
    /// The values go into the replay file and follow from the order here, so a new record belongs
    /// at the end; one put in the middle would change the meaning of saved files. End is 0, so a
    /// frame without changes is a single zero byte.
    /// </summary>
    private enum Op : byte
    {
        End,
        Delta,
        Focus,
        Name,
        Axis,
        AxisGone,
        ButtonDown,
        ButtonUp,
        KeyDown,
        KeyUp,
        Mouse,
        Pointer,
        PointerDelta,
        Scroll,
        Touches,
        Pad,
        Device,
        ScreenSize,
        HostAction,
    }

    /// <summary>
    /// Numbers given while writing: a name's number is the count of names before it.
    /// </summary>
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Names met while reading; the position in the list is the number, so it must grow in the
    /// order the writer gave them.
    /// </summary>
    private readonly List<string> _names = [];

    // ---- writing ----

    public void Write(BinaryWriter w, InputSnapshot was, InputSnapshot now, float? delta, bool? focus, IReadOnlyList<int>? actions = null)
    {
        // Actions are events and not held state, so they are compared with nothing and written in
        // each frame that has them.
        for (int i = 0; i < (actions?.Count ?? 0); i++)
        {
            w.Write((byte)Op.HostAction);
            w.Write7BitEncodedInt(actions![i]);
        }
        // Null means "as in the last frame"; the caller decides that, and the reader then keeps
        // its earlier delta.
        if (delta is float d)
        {
            w.Write((byte)Op.Delta);
            w.Write(d);
        }
        if (focus is bool f)
        {
            w.Write((byte)Op.Focus);
            w.Write(f);
        }
        foreach (var (name, value) in now.Axes)
        {
            // Comparing bits keeps a step from 0 to -0, which == would miss, and does not write an
            // unchanged NaN again each frame.
            if (!was.Axes.TryGetValue(name, out float old) || BitConverter.SingleToInt32Bits(old) != BitConverter.SingleToInt32Bits(value))
            {
                // Id may write a Name record of its own, so it has to run before the op byte;
                // otherwise that record would land in the middle of this one.
                int id = Id(w, name);
                w.Write((byte)Op.Axis);
                w.Write7BitEncodedInt(id);
                w.Write(value);
            }
        }
        // An axis that is gone differs from one at 0: the reader must drop the key for the two
        // snapshots to match.
        foreach (var name in was.Axes.Keys)
        {
            if (!now.Axes.ContainsKey(name))
            {
                int id = Id(w, name);
                w.Write((byte)Op.AxisGone);
                w.Write7BitEncodedInt(id);
            }
        }
        foreach (var name in now.Buttons)
        {
            if (!was.Buttons.Contains(name))
            {
                int id = Id(w, name);
                w.Write((byte)Op.ButtonDown);
                w.Write7BitEncodedInt(id);
            }
        }
        foreach (var name in was.Buttons)
        {
            if (!now.Buttons.Contains(name))
            {
                int id = Id(w, name);
                w.Write((byte)Op.ButtonUp);
                w.Write7BitEncodedInt(id);
            }
        }
        // A key is stored by its index in Keys. Both arrays have the same length, fixed in
        // InputSnapshot.
        for (int k = 0; k < now.Keys.Length; k++)
        {
            if (now.Keys[k] != was.Keys[k])
            {
                w.Write((byte)(now.Keys[k] ? Op.KeyDown : Op.KeyUp));
                w.Write7BitEncodedInt(k);
            }
        }
        byte mouse = Mask(now.Mouse);
        if (mouse != Mask(was.Mouse))
        {
            w.Write((byte)Op.Mouse);
            w.Write(mouse);
        }
        WriteVector(w, Op.Pointer, was.Pointer, now.Pointer);
        WriteVector(w, Op.PointerDelta, was.PointerDelta, now.PointerDelta);
        WriteVector(w, Op.Scroll, was.Scroll, now.Scroll);
        WriteVector(w, Op.ScreenSize, was.ScreenSize, now.ScreenSize);
        // Touches are not compared finger by finger: one difference writes the whole list, and an
        // empty list writes a count of 0 that clears the reader's.
        if (!SameTouches(now.Touches, was.Touches))
        {
            w.Write((byte)Op.Touches);
            w.Write7BitEncodedInt(now.Touches.Count);
            foreach (var t in now.Touches)
            {
                w.Write7BitEncodedInt(t.FingerId);
                WriteRaw(w, t.Position);
                WriteRaw(w, t.DeltaPosition);
                w.Write((byte)t.Phase);
            }
        }
        // A change in one field writes the whole pad, in the order Read takes it.
        if (now.Pad != was.Pad)
        {
            w.Write((byte)Op.Pad);
            WriteRaw(w, now.Pad.LeftStick);
            WriteRaw(w, now.Pad.RightStick);
            w.Write(now.Pad.LeftTrigger);
            w.Write(now.Pad.RightTrigger);
            w.Write7BitEncodedInt((int)now.Pad.Buttons);
        }
        // Both values share a record, so a change in either writes both.
        if (now.LastDevice != was.LastDevice || now.MousePresent != was.MousePresent)
        {
            w.Write((byte)Op.Device);
            w.Write((byte)now.LastDevice);
            w.Write(now.MousePresent);
        }
        w.Write((byte)Op.End);
    }

    /// <summary>
    /// Returns the number of a name, writing a Name record on first use. The first name gets 0, the
    /// next 1, and the reader reaches the same numbers by adding to its list.
    /// </summary>
    private int Id(BinaryWriter w, string name)
    {
        if (!_ids.TryGetValue(name, out int id))
        {
            id = _ids.Count;
            _ids[name] = id;
            w.Write((byte)Op.Name);
            w.Write(name);
        }
        return id;
    }

    /// <summary>
    /// Order counts: the same touches in another order are a change.
    /// </summary>
    private static bool SameTouches(List<Touch> a, List<Touch> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] != b[i])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Packs button i into bit i, so buttons 0 and 2 give 1 + 4 = 5. One byte has room for eight
    /// buttons.
    /// </summary>
    private static byte Mask(bool[] buttons)
    {
        int m = 0;
        for (int i = 0; i < buttons.Length; i++)
        {
            m |= buttons[i] ? 1 << i : 0;
        }
        return (byte)m;
    }

    /// <summary>
    /// Writes nothing when both components match bit for bit; otherwise both are written, even if
    /// one moved.
    /// </summary>
    private static void WriteVector(BinaryWriter w, Op op, Vector2 was, Vector2 now)
    {
        if (BitConverter.SingleToInt32Bits(was.X) != BitConverter.SingleToInt32Bits(now.X)
            || BitConverter.SingleToInt32Bits(was.Y) != BitConverter.SingleToInt32Bits(now.Y))
        {
            w.Write((byte)op);
            WriteRaw(w, now);
        }
    }

    private static void WriteRaw(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    // ---- reading ----

    /// <summary>Applies one frame's changes to <paramref name="state"/>; the delta stays as it was unless the frame changed it.</summary>
    public void Read(BinaryReader r, InputSnapshot state, ref float delta, out bool? focus, List<int>? actions = null)
    {
        // Focus and actions belong to this frame alone, so they are reset here, while delta
        // carries over.
        focus = null;
        actions?.Clear();
        // Ends at End or by exception: a stream that stops early makes the reads throw
        // EndOfStreamException, which ReplayFile.Load reports as a file cut short.
        while (true)
        {
            var op = (Op)r.ReadByte();
            switch (op)
            {
                case Op.End:
                    return;
                case Op.HostAction:
                    // The number is read even when the caller passes no list, or the next byte
                    // would be taken for an op.
                    int action = r.Read7BitEncodedInt();
                    actions?.Add(action);
                    break;
                case Op.Delta:
                    delta = r.ReadSingle();
                    break;
                case Op.Focus:
                    focus = r.ReadBoolean();
                    break;
                case Op.Name:
                    // Changes no state; it only gives the next number to a name that later records
                    // use.
                    _names.Add(r.ReadString());
                    break;
                case Op.Axis:
                    // C# evaluates the index before the right-hand side, so the number is read
                    // before the value, as Write stores them.
                    state.Axes[NameAt(r)] = r.ReadSingle();
                    break;
                case Op.AxisGone:
                    state.Axes.Remove(NameAt(r));
                    break;
                case Op.ButtonDown:
                    state.Buttons.Add(NameAt(r));
                    break;
                case Op.ButtonUp:
                    state.Buttons.Remove(NameAt(r));
                    break;
                case Op.KeyDown:
                case Op.KeyUp:
                    int key = r.Read7BitEncodedInt();
                    // As uint a negative number becomes a huge one, so a single comparison refuses
                    // both ends.
                    if ((uint)key >= (uint)state.Keys.Length)
                    {
                        throw new InvalidDataException($"key number {key} is not a key");
                    }
                    state.Keys[key] = op == Op.KeyDown;
                    break;
                case Op.Mouse:
                    byte mask = r.ReadByte();
                    for (int i = 0; i < state.Mouse.Length; i++)
                    {
                        state.Mouse[i] = (mask & (1 << i)) != 0;
                    }
                    break;
                case Op.Pointer:
                    state.Pointer = ReadRaw(r);
                    break;
                case Op.PointerDelta:
                    state.PointerDelta = ReadRaw(r);
                    break;
                case Op.Scroll:
                    state.Scroll = ReadRaw(r);
                    break;
                case Op.ScreenSize:
                    state.ScreenSize = ReadRaw(r);
                    break;
                case Op.Touches:
                    int count = r.Read7BitEncodedInt();
                    // The limit stops a damaged count before it starts a long loop.
                    if (count is < 0 or > 64)
                    {
                        throw new InvalidDataException($"{count} touches in one frame");
                    }
                    state.Touches.Clear();
                    for (int i = 0; i < count; i++)
                    {
                        int finger = r.Read7BitEncodedInt();
                        var at = ReadRaw(r);
                        var moved = ReadRaw(r);
                        state.Touches.Add(new Touch(finger, at, moved, (TouchPhase)r.ReadByte()));
                    }
                    break;
                case Op.Pad:
                    // Locals fix the reading order: sticks, triggers, then buttons.
                    var left = ReadRaw(r);
                    var right = ReadRaw(r);
                    float lt = r.ReadSingle();
                    float rt = r.ReadSingle();
                    state.Pad = new GamepadState(left, right, lt, rt, (PadButtons)r.Read7BitEncodedInt());
                    break;
                case Op.Device:
                    state.LastDevice = (InputDevice)r.ReadByte();
                    state.MousePresent = r.ReadBoolean();
                    break;
                default:
                    throw new InvalidDataException($"unknown input record {(byte)op}");
            }
        }
    }

    /// <summary>
    /// Reads a number and looks up its name. A number at or past the end of the list means the Name
    /// record is missing or the data is damaged.
    /// </summary>
    private string NameAt(BinaryReader r)
    {
        int id = r.Read7BitEncodedInt();
        return (uint)id < (uint)_names.Count ? _names[id] : throw new InvalidDataException($"input name number {id} was never given");
    }

    /// <summary>
    /// Arguments are evaluated left to right, so X is read before Y, as WriteRaw writes them.
    /// </summary>
    private static Vector2 ReadRaw(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());
}
