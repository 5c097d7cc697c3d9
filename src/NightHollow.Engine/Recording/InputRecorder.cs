using System.Numerics;
using NightHollow.Engine.Input;
using NightHollow.Engine.Platform;

namespace NightHollow.Engine.Recording;

/// <summary>
/// Writes down, frame by frame, what a runtime's input sampled and the step the frame ran, as
/// changes only (see <see cref="FrameStream"/>). While it records, the runtime rounds each real
/// step to whole ticks and carries the rest to the next frame, so a replay can give every frame
/// exactly the step it had. Nothing is allocated per frame once its buffer has grown.
/// </summary>
public sealed class InputRecorder
{
    private byte[] _buffer = new byte[16 * 1024];
    private int _length;
    private int _unchanged;
    private double _carry;
    private int _ticks;
    private int _lastTicks = -1;
    private ulong _held;
    private Vector2 _pointer;
    private int _buttons;
    private Vector2 _stick;
    private int _width;
    private int _height;
    private float _dpi = 96f;
    private Device? _device;

    /// <summary>A recorder with nothing written yet; set it on a runtime (<see cref="Core.Runtime.Recorder"/>) to start.</summary>
    public InputRecorder() => FrameStream.EnsureKeysFit();

    /// <summary>Frames written down so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Bytes of the stream so far (before compression).</summary>
    public int Length => _length;

    /// <summary>The stream up to this frame, closed, as a copy: recording goes on.</summary>
    public byte[] Snapshot()
    {
        int end = _length;
        EnsureRoom(12);
        WriteVarint(_unchanged);
        WriteVarint(0);
        var copy = _buffer.AsSpan(0, _length).ToArray();
        _length = end;
        return copy;
    }

    /// <summary>
    /// Rounds this frame's step to whole ticks; what is left over goes to the next frame. While the
    /// time carried stays within <see cref="FrameStream.SlackTicks"/>, a frame keeps the step of the
    /// frame before, so a window's small unevenness costs no bytes; beyond it the step catches up.
    /// </summary>
    internal float Quantise(float realDelta, Device device)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }
        double want = (Math.Min(realDelta, Core.GameTime.MaxFrameDelta) + _carry) * FrameStream.TicksPerSecond;
        int ticks = _lastTicks >= 0 && Math.Abs(want - _lastTicks) <= FrameStream.SlackTicks
            ? _lastTicks
            : Math.Clamp((int)Math.Round(want), 0, FrameStream.MaxTicks);
        _carry = (want - ticks) / FrameStream.TicksPerSecond;
        // A step that is already whole (a fixed 1/60 s) leaves only float dust: drop it.
        if (Math.Abs(_carry) < 1e-7)
        {
            _carry = 0;
        }
        _ticks = ticks;
        _device = device;
        return FrameStream.Seconds(ticks);
    }

    /// <summary>Writes down the frame just sampled: which parts changed, then those parts.</summary>
    internal void Capture(InputState input)
    {
        var now = new Surroundings(
            (input.PointerPressed ? FrameStream.ButtonPressed : 0) | (input.PointerReleased ? FrameStream.ButtonReleased : 0) | (input.PointerHeld ? FrameStream.ButtonHeld : 0),
            _device?.ScreenWidth ?? _width,
            _device?.ScreenHeight ?? _height,
            _device?.Dpi ?? _dpi);
        int flags = ChangesOf(input, now);
        Frames++;
        if (flags == 0)
        {
            _unchanged++;
            return;
        }
        EnsureRoom(64 + input.TypedText.Count * 3);
        WriteVarint(_unchanged);
        _unchanged = 0;
        WriteVarint(flags);
        WriteInput(input, flags, now.Buttons);
        WriteSurroundings(input, flags, now);
    }

    /// <summary>The pointer's buttons, the screen and its density, as this frame had them.</summary>
    private readonly record struct Surroundings(int Buttons, int Width, int Height, float Dpi);

    /// <summary>The <see cref="FrameStream"/> flags of what differs from the frame before (or happened in this one).</summary>
    private int ChangesOf(InputState input, Surroundings now)
    {
        int flags = 0;
        if (_ticks != _lastTicks)
        {
            flags |= FrameStream.Ticks;
        }
        if (input.DownMask != 0)
        {
            flags |= FrameStream.Down;
        }
        if (input.UpMask != 0)
        {
            flags |= FrameStream.Up;
        }
        if (input.HeldMask != _held)
        {
            flags |= FrameStream.Held;
        }
        if (input.PointerPosition != _pointer)
        {
            flags |= FrameStream.Pointer;
        }
        if (now.Buttons != _buttons)
        {
            flags |= FrameStream.Buttons;
        }
        if (input.Stick != _stick)
        {
            flags |= FrameStream.Stick;
        }
        if (input.TypedText.Count > 0)
        {
            flags |= FrameStream.Typed;
        }
        if (now.Width != _width || now.Height != _height)
        {
            flags |= FrameStream.Screen;
        }
        if (now.Dpi != _dpi)
        {
            flags |= FrameStream.Dpi;
        }
        if (input.Signals != 0)
        {
            flags |= FrameStream.Signals;
        }
        return flags;
    }

    /// <summary>The step, keys, pointer, stick and typing among <paramref name="flags"/>, remembered for the next frame.</summary>
    private void WriteInput(InputState input, int flags, int buttons)
    {
        if ((flags & FrameStream.Ticks) != 0)
        {
            WriteVarint(_ticks);
            _lastTicks = _ticks;
        }
        if ((flags & FrameStream.Down) != 0)
        {
            WriteKeys(input.DownMask);
        }
        if ((flags & FrameStream.Up) != 0)
        {
            WriteKeys(input.UpMask);
        }
        if ((flags & FrameStream.Held) != 0)
        {
            WriteKeys(input.HeldMask ^ _held);
            _held = input.HeldMask;
        }
        if ((flags & FrameStream.Pointer) != 0)
        {
            WriteFloat(input.PointerPosition.X);
            WriteFloat(input.PointerPosition.Y);
            _pointer = input.PointerPosition;
        }
        if ((flags & FrameStream.Buttons) != 0)
        {
            _buffer[_length++] = (byte)buttons;
            _buttons = buttons;
        }
        if ((flags & FrameStream.Stick) != 0)
        {
            WriteFloat(input.Stick.X);
            WriteFloat(input.Stick.Y);
            _stick = input.Stick;
        }
        if ((flags & FrameStream.Typed) != 0)
        {
            var typed = input.TypedText;
            WriteVarint(typed.Count);
            for (int i = 0; i < typed.Count; i++)
            {
                WriteVarint(typed[i]);
            }
        }
    }

    /// <summary>The screen, its density and the host's signals among <paramref name="flags"/>.</summary>
    private void WriteSurroundings(InputState input, int flags, Surroundings now)
    {
        if ((flags & FrameStream.Screen) != 0)
        {
            WriteVarint(now.Width);
            WriteVarint(now.Height);
            _width = now.Width;
            _height = now.Height;
        }
        if ((flags & FrameStream.Dpi) != 0)
        {
            WriteFloat(now.Dpi);
            _dpi = now.Dpi;
        }
        if ((flags & FrameStream.Signals) != 0)
        {
            WriteVarint(input.Signals);
        }
    }

    private void WriteKeys(ulong mask)
    {
        _buffer[_length++] = (byte)BitOperations.PopCount(mask);
        while (mask != 0)
        {
            _buffer[_length++] = (byte)BitOperations.TrailingZeroCount(mask);
            mask &= mask - 1;
        }
    }

    private void WriteFloat(float v)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), v);
        _length += 4;
    }

    private void WriteVarint(int value)
    {
        uint v = (uint)value;
        while (v >= 0x80)
        {
            _buffer[_length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _buffer[_length++] = (byte)v;
    }

    private void EnsureRoom(int bytes)
    {
        if (_length + bytes > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + bytes));
        }
    }
}
