using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game;

/// <summary>
/// The grate of a fire zone tells how close the fire is: it smoulders dark while the zone rests,
/// flickers bright and throws sparks while the zone warns that it is about to burn, and glows hot
/// while it burns.
/// </summary>
public sealed class FireZoneLook : Component
{
    public MeshRenderer? grate;

    public Material? resting;

    public Material? warning;

    public Material? burning;

    /// <summary>Sparks thrown up while the warning shows.</summary>
    public ParticleEffect? sparks;

    private FireZone? _zone;

    /// <summary>True while the warning shows.</summary>
    public bool warns { get; private set; }

    protected override void OnCreated() => _zone = Find<FireZone>();

    protected override void OnLateStep()
    {
        if (_zone is null || grate is null)
        {
            return;
        }
        warns = _zone.warning;
        var look = _zone.burning ? burning : warns ? (((int)(_zone.secondsToFire * 10f)) % 2 == 0 ? warning : burning) : resting;
        if (look is not null && grate.Material != look)
        {
            grate.Material = look;
        }
        if (sparks is null)
        {
            return;
        }
        if (warns && !sparks.IsEmitting)
        {
            sparks.Play();
        }
        else if (!warns && sparks.IsEmitting)
        {
            sparks.Stop();
        }
    }
}
