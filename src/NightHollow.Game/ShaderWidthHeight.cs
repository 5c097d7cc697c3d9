using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game;

/// <summary>Passes its object's world width (x) and depth (z) to its material as "width" and "height".</summary>
public sealed class ShaderWidthHeight : Component
{
    protected override void OnStarted()
    {
        var renderer = Find<MeshRenderer>();
        if (renderer is null)
        {
            return;
        }
        var scale = Transform.WorldScale;
        renderer.Material.SetAmount("width", scale.X);
        renderer.Material.SetAmount("height", scale.Z);
    }
}
