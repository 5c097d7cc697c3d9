using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using NightHollow.Engine.Platform;
using Raylib_cs;

namespace NightHollow.Desktop;

/// <summary>
/// raylib's own messages, warnings and worse, go into the game's log instead of standard
/// output. Install before the window opens so the start-up chatter is caught too. The library
/// may call from its audio thread; the log is the frame thread's, so such lines wait in a queue
/// until <see cref="Drain"/> runs on the frame thread.
/// </summary>
internal static unsafe class RaylibLog
{
    private static readonly ConcurrentQueue<(LogLevel Level, string Text)> Waiting = new();
    private static Log? _target;
    private static int _frameThread;

    /// <summary>Frame thread: the thread that calls this is the one that may write to the log.</summary>
    public static void Install(Log log)
    {
        _target = log;
        _frameThread = Environment.CurrentManagedThreadId;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning || _target is null)
        {
            return;
        }
        try
        {
            string msg = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
            var lineLevel = level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning;
            if (Environment.CurrentManagedThreadId == _frameThread)
            {
                _target.Write(lineLevel, msg);
            }
            else
            {
                Waiting.Enqueue((lineLevel, msg));
            }
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    /// <summary>Frame thread: writes the lines that came from other threads since the last call.</summary>
    public static void Drain()
    {
        while (_target is not null && Waiting.TryDequeue(out var line))
        {
            _target.Write(line.Level, line.Text);
        }
    }
}
