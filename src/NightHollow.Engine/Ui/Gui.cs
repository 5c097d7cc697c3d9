using NightHollow.Engine.Rendering;

namespace NightHollow.Engine.Ui;

/// <summary>One immediate-mode drawing command, in screen pixels.</summary>
public readonly record struct GuiCommand(RectF Rect, Texture? Texture, Color4 Color, string? Text, float FontSize);

/// <summary>
/// The immediate GUI pass: components draw in their GUI hook, in the current <see cref="Color"/>;
/// the host draws the commands over everything else, in order. Cleared each frame before the pass.
/// </summary>
public sealed class Gui
{
    private readonly List<GuiCommand> _commands = [];
    private readonly Platform.Device _device;

    internal Gui(Platform.Device device) => _device = device;

    /// <summary>The drawing colour; textures are multiplied by it.</summary>
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth => _device.ScreenWidth;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight => _device.ScreenHeight;

    /// <summary>This frame's drawing commands, in order.</summary>
    public IReadOnlyList<GuiCommand> Commands => _commands;

    /// <summary>GUI passes run since start; several may run in a frame when the host asks.</summary>
    public long PassCount { get; internal set; }

    /// <summary>Draws <paramref name="texture"/> over <paramref name="rect"/> in the current colour.</summary>
    public void DrawTexture(RectF rect, Texture texture) => _commands.Add(new GuiCommand(rect, texture, Color, null, 0));

    /// <summary>Writes <paramref name="text"/> in <paramref name="rect"/> in the current colour.</summary>
    public void Label(RectF rect, string text, float fontSize) => _commands.Add(new GuiCommand(rect, null, Color, text, fontSize));

    internal void BeginPass()
    {
        _commands.Clear();
        Color = Color4.White;
    }
}
