using NightHollow.Engine.Core;

namespace NightHollow.Game.Scenes;

/// <summary>The game's scenes in build order.</summary>
public static class SceneCatalogue
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register("menu", static rt => _ = new SceneObject(rt, "Main Camera") { Tag = "MainCamera" });
    }
}
