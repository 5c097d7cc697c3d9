using NightHollow.Engine.Core;
using NightHollow.Engine.Input;

namespace NightHollow.Engine.Ui;

/// <summary>
/// Makes its element an overlay: while it is drawn (its object active, its canvas enabled), the
/// pointer, the focus, Tab, the arrows, Enter and Space reach only the buttons inside it, and the
/// game under it reads no keys but <see cref="LetThrough"/>. Esc (or the pad's east button) clicks
/// <see cref="CancelButton"/>. The topmost drawn overlay is the one in charge.
/// </summary>
public sealed class UiModal : Component
{
    /// <summary>Clicked by Esc; none leaves Esc to nobody while the overlay is up.</summary>
    public UiButton? CancelButton { get; set; }

    /// <summary>Takes the focus when the overlay comes up (else its first button in drawing order).</summary>
    public UiButton? FirstButton { get; set; }

    /// <summary>The overlay reads every key itself for now (waiting for a key to bind, say): the interface moves no focus, clicks nothing and cancels nothing.</summary>
    public bool ReadsKeysItself { get; set; }

    /// <summary>Left and right belong to the overlay's own controls (stepping a value); the focus then moves only up and down.</summary>
    public bool KeepsLeftAndRight { get; set; }

    /// <summary>Keys the game under the overlay still reads (a pause key that also resumes, say).</summary>
    public List<Key> LetThrough { get; } = [];

    /// <summary>True when <paramref name="c"/> belongs to this overlay's element.</summary>
    public bool Holds(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t == Transform)
            {
                return true;
            }
        }
        return false;
    }
}
