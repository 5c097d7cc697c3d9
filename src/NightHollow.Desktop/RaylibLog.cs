using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using NightHollow.Engine.Platform;
using Raylib_cs;

namespace NightHollow.Desktop;

/// <summary>
/// raylib's own messages, warnings and worse, go into the game's log instead of standard
/// output. Install before the window opens so the start-up chatter is caught too.
/// </summary>
internal static unsafe class RaylibLog
{
    private static Log? _target;

    public static void Install(Log log)
    {
        _target = log;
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
            string msg = Logging.GetLogMessage((nint)text, (nint)args);
            _target.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, "raylib: " + msg);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }
}
