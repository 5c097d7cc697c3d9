using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game.Classic;

/// <summary>A marker that shows the tile a ghost is aiming at.</summary>
public sealed class GhostTarget : Component
{
    public SceneObject? ghost;
    private NewAI? _ai;

    protected override void OnFrame()
    {
        if (!_ai.Exists())
        {
            _ai = ghost.Exists() ? ghost.Find<NewAI>() : null;
        }
        var t = _ai?.targetTile;
        if (t is not null)
        {
            Transform.Position = new Vector3(t.x, t.y, 0f);
        }
    }
}
