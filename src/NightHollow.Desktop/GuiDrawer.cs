using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace NightHollow.Desktop;

/// <summary>The immediate GUI pass of the frame, over everything: textures stretched over their rectangle in the command colour (the screen fader), and labels.</summary>
internal sealed class GuiDrawer(Runtime runtime, TextureCache textures, TextDrawer text)
{
    public void Draw(long frame)
    {
        var commands = runtime.Gui.Commands;
        // Index loops: a foreach over the interface would allocate an enumerator per frame.
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            if (cmd.Text is not null)
            {
                text.Fonts.Note(cmd.Text);
            }
        }
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            if (cmd.Texture is { } t)
            {
                if (cmd.Color.A > 0f)
                {
                    var tex = textures.Get(t, frame);
                    DrawTexturePro(tex, new Rectangle(0, 0, t.Width, t.Height), cmd.Rect.ToRect(), Vector2.Zero, 0f, cmd.Color.ToColor());
                }
            }
            else if (cmd.Text is not null)
            {
                text.Draw(cmd.Text, cmd.Rect, cmd.FontSize, TextPlacement.TopLeft, cmd.Color, shadow: false);
            }
        }
    }
}
