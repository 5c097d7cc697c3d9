using NightHollow.Engine.Core;

namespace NightHollow.Game.Classic;

/// <summary>A points label that rises, slowing by a fixed amount each frame, and goes after 1.5 s.</summary>
public sealed class NewPoint : Component
{
    /// <summary>Rising speed in units per second; drops by 0.01 every frame.</summary>
    public float speed = 1.5f;

    protected override void OnStarted() => CallLater(ClassicNames.Expire, SceneObject.Destroy, 1.5f);

    protected override void OnFrame()
    {
        Transform.Position += Transform.Up * (speed * Time.FrameDelta);
        speed -= 0.01f;
    }
}
