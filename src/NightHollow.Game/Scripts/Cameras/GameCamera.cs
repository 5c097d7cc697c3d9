using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game;

/// <summary>
/// The level camera's rig: it finds the hero and makes the level's HUD from its template; each
/// kind puts the camera a fixed distance out from the world on the line through the hero.
/// </summary>
public abstract class GameCamera : Component
{
    public const string HudTemplate = "Prefabs/GameCanvas2";

    protected SceneObject? muncher;

    public Canvas? canvas;

    public SceneObject? target => muncher;

    protected override void OnCreated()
    {
        muncher = Runtime.FindTagged(Tags.Muncher);
        // The HUD template belongs to the HUD; a level without it still plays.
        if (Runtime.Templates.Has(HudTemplate))
        {
            canvas = Runtime.Templates.Make(HudTemplate)?.Find<Canvas>();
        }
    }

    protected override void OnLateStep()
    {
        if (!muncher.Exists())
        {
            muncher = Runtime.FindTagged(Tags.Muncher);
            if (!muncher.Exists())
            {
                return;
            }
        }
        // The drawn position: the hero moves in fixed steps, and a camera placed by its real
        // position would stand still in the frames between them.
        follow(muncher.Transform.DrawnPosition);
    }

    /// <summary>Places and turns the camera for a hero at p.</summary>
    public abstract void follow(Vector3 p);

    /// <summary>The vector over its length, or zero at 1e-5 or less.</summary>
    protected static Vector3 normalise(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    protected void face(Vector3 point) => Transform.TurnToward(point, Axes.Up);
}
