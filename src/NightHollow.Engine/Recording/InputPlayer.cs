using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;

namespace NightHollow.Engine.Recording;

/// <summary>
/// Plays a recorded input stream back into a runtime: <see cref="Step"/> runs the next frame with
/// the step, screen and input it had. A stream that breaks off or says something no recorder
/// writes throws a <see cref="RecordingException"/> of kind <see cref="RecordingProblem.Damaged"/>.
/// </summary>
public sealed class InputPlayer
{
    private readonly byte[] _stream;
    private int _at;
    /// <summary>
    /// Unchanged frames still to play before the next change; -1 means the count has yet to be
    /// read.
    /// </summary>
    private int _unchanged = -1;
    private bool _ended;
    private int _ticks;
    private ulong _down;
    private ulong _up;
    private ulong _held;
    private Vector2 _pointer;
    private int _buttons;
    private Vector2 _stick;
    private readonly List<char> _typed = [];
    private int _width = 1280;
    private int _height = 720;
    /// <summary>
    /// The recorder also starts from 96 and writes the value only when it differs, so the two
    /// defaults must agree.
    /// </summary>
    private float _dpi = 96f;
    private int _signals;

    /// <summary>A player for <paramref name="stream"/>, which holds <paramref name="frames"/> frames.</summary>
    public InputPlayer(byte[] stream, long frames)
    {
        FrameStream.EnsureKeysFit();
        _stream = stream;
        Frames = frames;
    }

    /// <summary>Frames the recording holds.</summary>
    public long Frames { get; }

    /// <summary>Frames played so far.</summary>
    public long Played { get; private set; }

    /// <summary>Every recorded frame has run.</summary>
    public bool Done => Played >= Frames;

    /// <summary>
    /// Runs the next recorded frame on <paramref name="runtime"/>; <paramref name="signalled"/> gets the
    /// host signals that came before it (a lost focus), as the recording host handled them then,
    /// with <paramref name="runtime"/> as <see cref="Runtime.Current"/> while it runs.
    /// False once every frame has run.
    /// </summary>
    public bool Step(Runtime runtime, Action<Runtime, int>? signalled = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (Done)
        {
            return false;
        }
        Advance();
        runtime.Device.ScreenWidth = _width;
        runtime.Device.ScreenHeight = _height;
        runtime.Device.Dpi = _dpi;
        if (_signals != 0 && signalled is not null)
        {
            // Before the frame, but as the runtime stepping: whoever watches stays out of it.
            int signals = _signals;
            runtime.Within(() => signalled(runtime, signals));
        }
        runtime.Input.Player = this;
        try
        {
            runtime.Frame(FrameStream.Seconds(_ticks));
        }
        finally
        {
            runtime.Input.Player = null;
        }
        Played++;
        return true;
    }

    /// <summary>
    /// Reads nothing from the stream. The typed list is passed itself, not copied, and the next
    /// Advance clears it.
    /// </summary>
    internal void Apply(InputState input) =>
        input.Set(_down, _up, _held, _pointer, (_buttons & FrameStream.ButtonPressed) != 0, (_buttons & FrameStream.ButtonReleased) != 0,
            (_buttons & FrameStream.ButtonHeld) != 0, _stick, _typed, _signals);

    /// <summary>
    /// Brings the fields to the next frame. With a count of 2 and then a pointer change, the first
    /// two calls lower the count to 1 and 0, and the third finds 0 and reads the flags.
    /// </summary>
    private void Advance()
    {
        if (_ended)
        {
            throw Damaged("it ends before its last frame");
        }
        if (_unchanged < 0)
        {
            _unchanged = ReadVarint();
        }
        // Whatever happened once in the frame before is over; what lasts stays.
        _down = 0;
        _up = 0;
        _typed.Clear();
        _signals = 0;
        if (_unchanged > 0)
        {
            _unchanged--;
            return;
        }
        // The change is used up now, so the next call reads a fresh count.
        _unchanged = -1;
        int flags = ReadVarint();
        if (flags == 0)
        {
            _ended = true;
            throw Damaged("it ends before its last frame");
        }
        // An unknown part has no known length, so nothing after it could be read.
        if ((flags & ~FrameStream.All) != 0)
        {
            throw Damaged("a frame has parts no recorder writes");
        }
        if ((flags & FrameStream.Ticks) != 0)
        {
            _ticks = ReadVarint();
            if (_ticks > FrameStream.MaxTicks)
            {
                throw Damaged("a frame lasts longer than any frame can");
            }
        }
        if ((flags & FrameStream.Down) != 0)
        {
            _down = ReadKeys();
        }
        if ((flags & FrameStream.Up) != 0)
        {
            _up = ReadKeys();
        }
        if ((flags & FrameStream.Held) != 0)
        {
            // The stream holds the keys that toggled, not those held: with 3 held, a mask of 3 and
            // 5 leaves only 5.
            _held ^= ReadKeys();
        }
        if ((flags & FrameStream.Pointer) != 0)
        {
            _pointer = new Vector2(ReadFloat(), ReadFloat());
        }
        if ((flags & FrameStream.Buttons) != 0)
        {
            // Pressed and released bits last too, until a later frame writes a new value.
            _buttons = ReadByte();
        }
        if ((flags & FrameStream.Stick) != 0)
        {
            _stick = new Vector2(ReadFloat(), ReadFloat());
        }
        if ((flags & FrameStream.Typed) != 0)
        {
            // A false count cannot loop for long, as each character takes at least one byte and
            // running out throws.
            int n = ReadVarint();
            for (int i = 0; i < n; i++)
            {
                _typed.Add((char)ReadVarint());
            }
        }
        if ((flags & FrameStream.Screen) != 0)
        {
            _width = ReadVarint();
            _height = ReadVarint();
        }
        if ((flags & FrameStream.Dpi) != 0)
        {
            _dpi = ReadFloat();
        }
        if ((flags & FrameStream.Signals) != 0)
        {
            _signals = ReadVarint();
        }
    }

    /// <summary>
    /// Reads a count byte, then one key index per byte, into a mask. An index of 64 or more must be
    /// refused before the shift, which would wrap 64 round to bit 0.
    /// </summary>
    private ulong ReadKeys()
    {
        int n = ReadByte();
        ulong mask = 0;
        for (int i = 0; i < n; i++)
        {
            int k = ReadByte();
            if (k >= 64 || !Enum.IsDefined((Key)k))
            {
                throw Damaged("a key no recorder writes");
            }
            mask |= 1UL << k;
        }
        return mask;
    }

    private int ReadByte()
    {
        if (_at >= _stream.Length)
        {
            throw Damaged("it breaks off in the middle");
        }
        return _stream[_at++];
    }

    private float ReadFloat()
    {
        if (_at + 4 > _stream.Length)
        {
            throw Damaged("it breaks off in the middle");
        }
        float v = System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(_stream.AsSpan(_at));
        _at += 4;
        if (!float.IsFinite(v))
        {
            throw Damaged("a number that is not a number");
        }
        return v;
    }

    /// <summary>
    /// Reads seven bits per byte, lowest first, while the high bit is set: 0xAC 0x02 gives 44 + (2
    /// &lt;&lt; 7) = 300. It takes at most five bytes and never returns a negative number, so
    /// callers check only upper limits.
    /// </summary>
    private int ReadVarint()
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            int b = ReadByte();
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return v > int.MaxValue ? throw Damaged("a count out of range") : (int)v;
            }
        }
        throw Damaged("a count out of range");
    }

    private static RecordingException Damaged(string what) => new(RecordingProblem.Damaged, $"the recording is damaged: {what}");
}
