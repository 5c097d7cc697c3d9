using NightHollow.Engine.Core;
using NightHollow.Engine.Physics2D;

namespace NightHollow.Game.Classic;

/// <summary>Drifts along its own negative x axis until something touches it.</summary>
public sealed class NewMove : Component
{
    public float speed = 2f;

    protected override void OnFrame() => Transform.Position -= Transform.Right * (speed * Time.FrameDelta);

    protected override void OnTriggerEntered2D(Collider2D other) => SceneObject.Destroy();
}
