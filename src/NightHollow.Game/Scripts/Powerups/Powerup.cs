using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;

namespace NightHollow.Game;

/// <summary>Something the hero collects: a trigger volume that runs the pick-up's action when the hero, and only the hero, enters it.</summary>
public abstract class Powerup : Component
{
    /// <summary>The pick-up's own step, set by the kind at its creation.</summary>
    public Action? action;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.OwningObject.HasTag(Tags.Muncher))
        {
            action?.Invoke();
        }
    }

    /// <summary>Hidden and no longer touchable: the collider, the renderer and the glow go off.</summary>
    protected void hide()
    {
        var collider = Find<Collider>();
        if (collider is not null)
        {
            collider.Enabled = false;
        }
        var renderer = Find<NightHollow.Engine.Rendering.MeshRenderer>();
        if (renderer is not null)
        {
            renderer.Enabled = false;
        }
        var halo = Find<Halo>();
        if (halo is not null)
        {
            halo.Enabled = false;
        }
    }

    /// <summary>True once eaten (its volume is off).</summary>
    public bool eaten => Find<Collider>() is not { Enabled: true };
}
