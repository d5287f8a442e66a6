using System.Numerics;
using System.Text;
using Velmar.Engine.Input.Raw;

namespace Velmar.Engine.Input.Recording;

/// <summary>
/// The input recording file, version 1, little-endian:
/// <code>
/// header  8 bytes "VLMRINPT", u16 version (1), u16 0, u16 n, n × (string key, string value)
/// frame   u8 'F', f32 real frame seconds, f64 real clock at sampling (seconds since start-up),
///         u16 n, n × (u16 key, u8 RawButton)       keys that are held or had an edge
///         u8 n,  n × (u8 button, u8 RawButton)      mouse buttons likewise
///         f32 dx, dy, x, y, wheel                   mouse
///         u8 flags (1 focused, 2 gamepad)
///         if gamepad: 6 × f32 axes, u8 n, n × (u8 button, u8 RawButton)
/// footer  u8 'E', u32 frame count, u32 FNV-1a of every byte before the footer
/// </code>
/// Strings are u16 byte length plus UTF-8. A file without its footer was cut short (the recorder did not finish).
/// </summary>
internal static class InputRecordingFormat
{
    public const int Version = 1;
    public const byte FrameTag = (byte)'F';
    public const byte EndTag = (byte)'E';
    public static ReadOnlySpan<byte> Magic => "VLMRINPT"u8;

    public static void WriteString(BinaryWriter w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        if (bytes.Length > ushort.MaxValue)
        {
            throw new ArgumentException("Recording metadata strings are limited to 65535 bytes.", nameof(s));
        }

        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    public static string ReadString(BinaryReader r)
    {
        var length = r.ReadUInt16();
        var bytes = r.ReadBytes(length);
        if (bytes.Length != length)
        {
            throw new EndOfStreamException();
        }

        return Encoding.UTF8.GetString(bytes);
    }

    public static void WriteFrame(BinaryWriter w, RawInputFrame frame, float seconds, double clock)
    {
        w.Write(FrameTag);
        w.Write(seconds);
        w.Write(clock);
        WriteButtons(w, frame.Keys, wide: true);
        WriteButtons(w, frame.MouseButtons, wide: false);
        w.Write(frame.MouseDelta.X);
        w.Write(frame.MouseDelta.Y);
        w.Write(frame.MousePosition.X);
        w.Write(frame.MousePosition.Y);
        w.Write(frame.MouseWheel);
        w.Write((byte)((frame.WindowFocused ? 1 : 0) | (frame.GamepadConnected ? 2 : 0)));
        if (frame.GamepadConnected)
        {
            foreach (var axis in frame.GamepadAxes)
            {
                w.Write(axis);
            }

            WriteButtons(w, frame.GamepadButtons, wide: false);
        }
    }

    /// <summary>Reads one frame body (after its tag) into <paramref name="frame"/>, which is cleared first.</summary>
    public static (float Seconds, double Clock) ReadFrame(BinaryReader r, RawInputFrame frame)
    {
        frame.Clear();
        var seconds = r.ReadSingle();
        var clock = r.ReadDouble();
        int keys = r.ReadUInt16();
        for (var i = 0; i < keys; i++)
        {
            var key = r.ReadUInt16();
            var state = (RawButton)r.ReadByte();
            if (key >= RawInputFrame.KeyCount)
            {
                throw new InvalidDataException($"key code {key} out of range");
            }

            frame.Set((Key)key, state);
        }

        int mouse = r.ReadByte();
        for (var i = 0; i < mouse; i++)
        {
            var button = r.ReadByte();
            var state = (RawButton)r.ReadByte();
            if (button >= RawInputFrame.MouseButtonCount)
            {
                throw new InvalidDataException($"mouse button {button} out of range");
            }

            frame.Set((MouseButton)button, state);
        }

        frame.MouseDelta = new Vector2(r.ReadSingle(), r.ReadSingle());
        frame.MousePosition = new Vector2(r.ReadSingle(), r.ReadSingle());
        frame.MouseWheel = r.ReadSingle();
        var flags = r.ReadByte();
        frame.WindowFocused = (flags & 1) != 0;
        frame.GamepadConnected = (flags & 2) != 0;
        if (frame.GamepadConnected)
        {
            for (var i = 0; i < RawInputFrame.GamepadAxisCount; i++)
            {
                frame.Set((GamepadAxis)i, r.ReadSingle());
            }

            int buttons = r.ReadByte();
            for (var i = 0; i < buttons; i++)
            {
                var button = r.ReadByte();
                var state = (RawButton)r.ReadByte();
                if (button >= RawInputFrame.GamepadButtonCount)
                {
                    throw new InvalidDataException($"gamepad button {button} out of range");
                }

                frame.Set((GamepadButton)button, state);
            }
        }

        if (!float.IsFinite(seconds) || seconds < 0f || !double.IsFinite(clock) || clock < 0.0)
        {
            throw new InvalidDataException($"frame time {seconds} at {clock} is not a valid number of seconds");
        }

        return (seconds, clock);
    }

    public static uint Fnv1a(uint hash, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            hash = (hash ^ b) * 16777619u;
        }

        return hash;
    }

    public const uint FnvOffset = 2166136261u;

    /// <summary>
    /// Writes the buttons that are not idle as (index, state) pairs after their count; keys need 16-bit counts and
    /// indices, mouse and gamepad buttons fit 8 bits.
    /// </summary>
    private static void WriteButtons(BinaryWriter w, ReadOnlySpan<RawButton> buttons, bool wide)
    {
        var count = 0;
        foreach (var b in buttons)
        {
            if (b != RawButton.None)
            {
                count++;
            }
        }

        WriteSmall(w, count, wide);
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] != RawButton.None)
            {
                WriteSmall(w, i, wide);
                w.Write((byte)buttons[i]);
            }
        }
    }

    private static void WriteSmall(BinaryWriter w, int value, bool wide)
    {
        if (wide)
        {
            w.Write((ushort)value);
        }
        else
        {
            w.Write((byte)value);
        }
    }
}
