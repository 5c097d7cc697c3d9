using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Classic;

/// <summary>Holds a title text element for a scene; no behaviour of its own.</summary>
public sealed class ToTitle : Component
{
    public UiText? title;
}
