using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game.Classic;

/// <summary>A decoration that emits an object from a template every <see cref="interval"/> seconds, as its child.</summary>
public sealed class DotSpawner : Component
{
    public string? munchdot;
    public float interval = 1f;
    public float startOffset;
    public float startTime;

    protected override void OnStarted() => startTime = (float)Time.Time + startOffset;

    protected override void OnFrame()
    {
        float now = (float)Time.Time;
        if (now > startTime + interval && munchdot is not null)
        {
            var dot = Runtime.Templates.Make(munchdot, Transform.Position, Quaternion.Identity);
            dot?.Transform.MoveUnder(Transform, keepWorld: true);
            startTime = now;
        }
    }
}
