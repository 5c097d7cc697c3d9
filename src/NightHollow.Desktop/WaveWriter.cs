using System.Buffers.Binary;
using NightHollow.Engine.Audio;

namespace NightHollow.Desktop;

/// <summary>
/// --audio-out: the mixed sound of a run written as it is made, a mono 16-bit WAV file at the
/// mixer's rate. The sizes in the header are filled in when it is closed.
/// </summary>
internal sealed class WaveWriter : IDisposable
{
    private readonly FileStream _file;
    private readonly byte[] _bytes = new byte[AudioMixer.BlockSize * 2];
    private long _samples;

    public WaveWriter(string path)
    {
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _file.Write(Header(0));
    }

    public long Samples => _samples;

    public static short ToPcm(float s) => (short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);

    public void Write(ReadOnlySpan<float> block)
    {
        for (int start = 0; start < block.Length; start += AudioMixer.BlockSize)
        {
            var part = block.Slice(start, Math.Min(AudioMixer.BlockSize, block.Length - start));
            for (int i = 0; i < part.Length; i++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), ToPcm(part[i]));
            }
            _file.Write(_bytes, 0, part.Length * 2);
            _samples += part.Length;
        }
    }

    public void Dispose()
    {
        _file.Position = 0;
        _file.Write(Header(_samples));
        _file.Dispose();
    }

    private static byte[] Header(long samples)
    {
        var clip = new AudioClip("mix", [], AudioMixer.SampleRate);
        var head = WaveFile.Encode(clip);
        int bytes = (int)Math.Min(int.MaxValue - 44, samples * 2);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(4), 36 + bytes);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(40), bytes);
        return head;
    }
}
