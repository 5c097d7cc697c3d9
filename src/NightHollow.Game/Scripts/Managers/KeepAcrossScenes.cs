using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>Marks its object to survive every later scene load. No duplicate check: loading its scene twice leaves two.</summary>
public sealed class KeepAcrossScenes : Component
{
    protected override void OnCreated() => SceneObject.KeepAcrossLoads();
}
