using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game;

/// <summary>Passes its object's world width (x) and depth (z) to its material as "width" and "height".</summary>
public sealed class ShaderWidthHeight : Component
{
    protected override void OnStarted()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            return;
        }
        var scale = Transform.WorldScale;
        renderer.Material.SetFloat("width", scale.X);
        renderer.Material.SetFloat("height", scale.Z);
    }
}
