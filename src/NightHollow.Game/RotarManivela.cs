using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game;

/// <summary>Spins a model about its own right axis through its mesh's centre.</summary>
public sealed class RotarManivela : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 360f;

    public MeshRenderer? mesh;

    protected override void OnCreated() => mesh ??= Find<MeshRenderer>();

    protected override void OnFrame()
    {
        if (mesh is null)
        {
            return;
        }
        var scale = Transform.RelativeScale;
        var pivot = mesh.BoundsCenter / scale;
        Transform.OrbitAbout(pivot, Transform.Right, rotationSpeed * Time.StepLength);
    }
}
