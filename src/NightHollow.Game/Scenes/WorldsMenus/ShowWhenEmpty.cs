using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>
/// Shows its own text only while every watched text is empty (a table nobody has entered yet),
/// and hides the texts that would stand beside it, such as the rank labels.
/// </summary>
public sealed class ShowWhenEmpty : Component
{
    public List<UiText> watched = [];
    public List<UiText> hiddenMeanwhile = [];

    private UiText? _own;

    protected override void OnCreated() => _own = Find<UiText>();

    protected override void OnLateStep()
    {
        if (_own is null)
        {
            return;
        }
        bool empty = true;
        foreach (var t in watched)
        {
            empty &= t.Text.Length == 0;
        }
        _own.Enabled = empty;
        foreach (var t in hiddenMeanwhile)
        {
            t.Enabled = !empty;
        }
    }
}
