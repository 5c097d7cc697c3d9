using NightHollow.Engine.Core;

namespace NightHollow.Desktop;

/// <summary>How the window host opens its window and how long it runs.</summary>
public sealed record WindowHostOptions
{
    public string Title { get; init; } = "Night Hollow";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Stop after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Asked before each frame; true ends the run as closing the window does (a stop signal).</summary>
    public Func<bool>? StopWhen { get; init; }

    /// <summary>Save the last frame (frame <see cref="Frames"/>) here as a PNG.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Open the sound device: null asks whether the machine likely has one.</summary>
    public bool? Audio { get; init; }

    /// <summary>Also hands every mixed block here (--audio-out), with or without a sound device.</summary>
    public Engine.Audio.MixedSamples? AudioTap { get; init; }

    /// <summary>No frame-rate cap at all (whatever the game or the focus asks): for measuring.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Each frame this many seconds long instead of the real time it took (tests that need game time quickly).</summary>
    public float? FrameSeconds { get; init; }

    /// <summary>Multisampled edges; costly under software GL, so benchmarks may turn it off.</summary>
    public bool Antialias { get; init; }

    /// <summary>
    /// A still interface that covers much of the window (a menu, a screen between games) is drawn
    /// once into a picture and shown from it until it changes, instead of item by item every
    /// frame. Off for now: under software GL the picture makes a menu frame a fifth cheaper but
    /// costs some 7 MB resident, which the long-play memory budget cannot spare.
    /// </summary>
    public bool InterfacePicture { get; init; }

    /// <summary>Called before each frame with its number (from 1), after the real input is fed; tests script input here.</summary>
    public Action<long>? BeforeFrame { get; init; }

    /// <summary>
    /// Called once each time the window loses the focus it had, after held input is let go and
    /// before the frame runs; returns whether the game paused play (the host only logs it).
    /// </summary>
    public Func<Runtime, bool>? FocusLost { get; init; }

    /// <summary>Called once when the gamepad in use is pulled out; returns whether the game paused play.</summary>
    public Func<Runtime, bool>? GamepadLost { get; init; }
}
