/*
 * Turns replay frames into a compact byte stream and back by writing only what differs from the
 * frame before. Encode compares each part with _previous, appends the changed parts in a fixed
 * order behind a flag byte, then makes the frame the new _previous; Decode starts from its own
 * _previous and overwrites the flagged parts in that same order. Each frame therefore makes sense
 * only after the ones before it: a stream has to be decoded from its start, in order, by a fresh
 * codec, and one instance can't serve two streams or both directions at once. Bytes that don't fit
 * the format end in a ReplayFormatException.
 */
using System.Buffers.Binary;
using System.Numerics;
using OrbitArena.Engine.Input;

namespace OrbitArena.Engine.Hosting;

/// <summary>
/// The frame encoding of replay files: each frame is stored as what changed since the previous one. A flag byte
/// says which parts follow: the step, the keys, pointer buttons and gamepad buttons whose state changed (index and
/// state), the pointer, the stick, the rest (pointer inside, focus, last device, wheel, screen size) and the state
/// hash.
/// </summary>
internal sealed class ReplayCodec
{
    /// <summary>The most bytes one frame can take.</summary>
    public static readonly int MaxFrameBytes = 64 + (2 * (InputState.KeyCount + InputState.PointerButtonCount + InputState.GamepadButtonCount));

    /// <summary>
    /// One bit per optional part, in the order the parts follow the flag byte. All eight bits are
    /// taken, so another part would need a second byte or a place inside the misc part.
    /// </summary>
    private const byte StepFlag = 1;
    private const byte KeysFlag = 2;
    private const byte PointerButtonsFlag = 4;
    private const byte PadButtonsFlag = 8;
    private const byte PointerFlag = 16;
    private const byte StickFlag = 32;
    private const byte MiscFlag = 64;
    private const byte HashFlag = 128;

    /// <summary>
    /// Layout of the misc byte: the low three bits are states, the next two say whether a scroll or
    /// screen vector follows, and the top three hold the device number. Present, focused, device 1
    /// and a scroll give 1 + 2 + 32 + 8 = 43, and 43 &gt;&gt; 5 gives device 1 back.
    /// </summary>
    private const byte PresentBit = 1;
    private const byte FocusedBit = 2;
    private const byte FocusLostBit = 4;
    private const byte ScrollBit = 8;
    private const byte ScreenBit = 16;
    private const int DeviceShift = 5;

    /// <summary>
    /// The NaN step differs in its bits from any real step, so the first frame always writes its
    /// step; when decoding, a first frame without one keeps the NaN and is rejected.
    /// </summary>
    private readonly ReplayFrame _previous = new() { Step = float.NaN };

    /// <summary>Writes <paramref name="frame"/> into <paramref name="buffer"/> (at least <see cref="MaxFrameBytes"/> long); returns the bytes written.</summary>
    public int Encode(ReplayFrame frame, Span<byte> buffer)
    {
        var input = frame.Input;
        var before = _previous.Input;
        // Byte 0 is kept free for the flags, which are known only once every part has been
        // compared. A frame with no changes, scroll or hash takes just that one byte.
        int at = 1;
        byte flags = 0;
        if (BitConverter.SingleToInt32Bits(frame.Step) != BitConverter.SingleToInt32Bits(_previous.Step))
        {
            flags |= StepFlag;
            WriteFloat(buffer, ref at, frame.Step);
        }

        if (WriteChanges(input.Keys, before.Keys, buffer, ref at))
        {
            flags |= KeysFlag;
        }

        if (WriteChanges(input.PointerButtons, before.PointerButtons, buffer, ref at))
        {
            flags |= PointerButtonsFlag;
        }

        if (WriteChanges(input.GamepadButtons, before.GamepadButtons, buffer, ref at))
        {
            flags |= PadButtonsFlag;
        }

        if (!SameBits(input.PointerPosition, before.PointerPosition))
        {
            flags |= PointerFlag;
            WriteVector(buffer, ref at, input.PointerPosition);
        }

        if (input.GamepadConnected != before.GamepadConnected || !SameBits(input.GamepadLeftStick, before.GamepadLeftStick))
        {
            flags |= StickFlag;
            buffer[at++] = input.GamepadConnected ? (byte)1 : (byte)0;
            WriteVector(buffer, ref at, input.GamepadLeftStick);
        }

        byte misc = MiscBits(input);
        // Scroll is compared with zero rather than with the previous frame, because Decode clears
        // it each time: the same scroll in two frames running is written twice.
        bool scroll = input.Scroll != Vector2.Zero;
        bool screen = !SameBits(frame.ScreenSize, _previous.ScreenSize);
        if (misc != MiscBits(before) || scroll || screen)
        {
            flags |= MiscFlag;
            // The state bits and device are written in full even if only the scroll or screen size
            // caused this part, since Decode overwrites all of them from this byte.
            buffer[at++] = (byte)(misc | (scroll ? ScrollBit : 0) | (screen ? ScreenBit : 0));
            if (scroll)
            {
                WriteVector(buffer, ref at, input.Scroll);
            }

            if (screen)
            {
                WriteVector(buffer, ref at, frame.ScreenSize);
            }
        }

        if (frame.HasStateHash)
        {
            flags |= HashFlag;
            BinaryPrimitives.WriteUInt64LittleEndian(buffer[at..], frame.StateHash);
            at += 8;
        }

        buffer[0] = flags;
        _previous.CopyFrom(frame);
        return at;
    }

    /// <summary>
    /// Reads the next frame from <paramref name="bytes"/> at <paramref name="at"/> into <paramref name="frame"/>.
    /// </summary>
    /// <exception cref="ReplayFormatException">The bytes are no frame of ours.</exception>
    public void Decode(ReadOnlySpan<byte> bytes, ref int at, ReplayFrame frame)
    {
        // Unflagged parts keep the previous frame's values. Scroll and the hash mark belong to a
        // single frame, so they are cleared; StateHash itself may still hold an older value and
        // counts only while HasStateHash is true.
        frame.CopyFrom(_previous);
        frame.Input.Scroll = Vector2.Zero;
        frame.HasStateHash = false;
        byte flags = Need(bytes, at, 1)[0];
        at++;
        if ((flags & StepFlag) != 0)
        {
            frame.Step = ReadFloat(bytes, ref at);
        }

        // Checked even without the step flag, so that a step missing from the first frame is
        // caught too. Zero is allowed.
        if (!float.IsFinite(frame.Step) || frame.Step < 0f)
        {
            throw new ReplayFormatException("damaged frames: a frame without a valid time step");
        }

        var input = frame.Input;
        if ((flags & KeysFlag) != 0)
        {
            ReadChanges(bytes, ref at, input.Keys);
        }

        if ((flags & PointerButtonsFlag) != 0)
        {
            ReadChanges(bytes, ref at, input.PointerButtons);
        }

        if ((flags & PadButtonsFlag) != 0)
        {
            ReadChanges(bytes, ref at, input.GamepadButtons);
        }

        if ((flags & PointerFlag) != 0)
        {
            input.PointerPosition = ReadVector(bytes, ref at);
        }

        if ((flags & StickFlag) != 0)
        {
            input.GamepadConnected = Need(bytes, at, 1)[0] != 0;
            at++;
            input.GamepadLeftStick = ReadVector(bytes, ref at);
        }

        if ((flags & MiscFlag) != 0)
        {
            byte misc = Need(bytes, at, 1)[0];
            at++;
            input.PointerPresent = (misc & PresentBit) != 0;
            input.WindowFocused = (misc & FocusedBit) != 0;
            input.FocusLost = (misc & FocusLostBit) != 0;
            // Three bits can give 0 to 7, so numbers above the last known device are refused
            // before the cast.
            int device = misc >> DeviceShift;
            input.LastDevice = device <= (int)InputDevice.Gamepad ? (InputDevice)device : throw new ReplayFormatException("damaged frames: an unknown input device");
            if ((misc & ScrollBit) != 0)
            {
                input.Scroll = ReadVector(bytes, ref at);
            }

            if ((misc & ScreenBit) != 0)
            {
                frame.ScreenSize = ReadVector(bytes, ref at);
            }
        }

        if ((flags & HashFlag) != 0)
        {
            frame.HasStateHash = true;
            frame.StateHash = BinaryPrimitives.ReadUInt64LittleEndian(Need(bytes, at, 8));
            at += 8;
        }

        // Reached only when the whole frame was read; after an exception _previous is still the
        // last complete frame, though the caller's frame and position may be partly advanced.
        _previous.CopyFrom(frame);
    }

    private static byte MiscBits(InputFrame input) =>
        (byte)((input.PointerPresent ? PresentBit : 0) | (input.WindowFocused ? FocusedBit : 0) | (input.FocusLost ? FocusLostBit : 0)
               | ((int)input.LastDevice << DeviceShift));

    /// <summary>
    /// Compares bits, not values, so 0 and -0 count as different and replay exactly, while an
    /// unchanged NaN counts as equal.
    /// </summary>
    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>
    /// Writes a count byte, then an index and new state for each changed entry. One change at
    /// position 5 puts the count at 5, the index at 6 and the state at 7, leaving the position at
    /// 8; with no change the reserved count byte is given back. Count and index are one byte each,
    /// so the arrays must stay within 255 entries.
    /// </summary>
    private static bool WriteChanges(byte[] now, byte[] before, Span<byte> buffer, ref int at)
    {
        int countAt = at;
        int count = 0;
        at++;
        for (int i = 0; i < now.Length; i++)
        {
            if (now[i] != before[i])
            {
                buffer[at++] = (byte)i;
                buffer[at++] = now[i];
                count++;
            }
        }

        if (count == 0)
        {
            at = countAt;
            return false;
        }

        buffer[countAt] = (byte)count;
        return true;
    }

    private static void ReadChanges(ReadOnlySpan<byte> bytes, ref int at, byte[] states)
    {
        int count = Need(bytes, at, 1)[0];
        at++;
        // Checks the room for all pairs at once, before any state is changed.
        var pairs = Need(bytes, at, 2 * count);
        at += 2 * count;
        for (int i = 0; i < count; i++)
        {
            int index = pairs[2 * i];
            byte state = pairs[(2 * i) + 1];
            if (index >= states.Length || state > (InputFrame.Down | InputFrame.Pressed | InputFrame.Released))
            {
                throw new ReplayFormatException("damaged frames: an input the game does not have");
            }

            states[index] = state;
        }
    }

    private static void WriteFloat(Span<byte> buffer, ref int at, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(buffer[at..], value);
        at += 4;
    }

    private static void WriteVector(Span<byte> buffer, ref int at, Vector2 value)
    {
        WriteFloat(buffer, ref at, value.X);
        WriteFloat(buffer, ref at, value.Y);
    }

    private static float ReadFloat(ReadOnlySpan<byte> bytes, ref int at)
    {
        float value = BinaryPrimitives.ReadSingleLittleEndian(Need(bytes, at, 4));
        at += 4;
        return value;
    }

    private static Vector2 ReadVector(ReadOnlySpan<byte> bytes, ref int at)
    {
        // Arguments are evaluated left to right, so X is read before Y, matching WriteVector.
        var value = new Vector2(ReadFloat(bytes, ref at), ReadFloat(bytes, ref at));
        return float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : throw new ReplayFormatException("damaged frames: a position that is no number");
    }

    /// <summary>
    /// Bounds check for every read. It doesn't move the position, so callers advance it themselves.
    /// </summary>
    private static ReadOnlySpan<byte> Need(ReadOnlySpan<byte> bytes, int at, int length) =>
        length <= bytes.Length - at ? bytes.Slice(at, length) : throw new ReplayFormatException("damaged frames: a frame runs past its chunk");
}
