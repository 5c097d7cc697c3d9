using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics2D;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Classic;

/// <summary>
/// Installs the classic style into a runtime: its pictures, its templates (the seven fruit, the
/// points labels, the ghost-points labels) and the scene "game".
/// </summary>
public static class ClassicSetup
{
    public const string SceneName = ClassicNames.GameScene;

    /// <summary>Where every fruit and its points label appear: on the open row under the ghost house.</summary>
    public static readonly Vector3 FruitPlace = new(14.5f, 14f, 0f);

    public static readonly string[] GhostPointLabels = ["GhostPoints_200", "GhostPoints_400", "GhostPoints_800", "GhostPoints_1600"];

    /// <summary>Registers the pictures, the templates and the scene "game" (call it where "game" belongs in the build order).</summary>
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ClassicArt.Register(runtime.Assets);
        RegisterTemplates(runtime);
        runtime.Scenes.Register(SceneName, ClassicScene.Build);
    }

    public static void RegisterTemplates(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var t = runtime.Templates;
        for (int k = 0; k < ClassicArt.FruitTable.Length; k++)
        {
            var (name, points) = ClassicArt.FruitTable[k];
            int number = k + 1;
            t.Register(name, rt => Fruit(rt, name, number, points));
            t.Register("Points_" + points, rt => Label(rt, "Points_" + points, "points_" + points, FruitPlace));
        }
        for (int i = 0; i < GhostPointLabels.Length; i++)
        {
            string label = GhostPointLabels[i];
            int value = 200 << i;
            t.Register(label, rt => Label(rt, label, "points_" + value, Vector3.Zero));
        }
    }

    private static SceneObject Fruit(Runtime rt, string name, int number, int points)
    {
        var o = new SceneObject(rt, name);
        o.Transform.Position = FruitPlace;
        var sr = o.Attach<SpriteRenderer>();
        sr.Sprite = rt.Assets.Get<Sprite>("fruit_" + number);
        sr.DrawOrder = 2;
        var c = o.Attach<CircleCollider2D>();
        c.Radius = 0.4f;
        c.IsTrigger = true;
        o.Attach<NewFruit>().fruitScore = points;
        return o;
    }

    private static SceneObject Label(Runtime rt, string name, string sprite, Vector3 at)
    {
        var o = new SceneObject(rt, name);
        o.Transform.Position = at;
        var sr = o.Attach<SpriteRenderer>();
        sr.Sprite = rt.Assets.Get<Sprite>(sprite);
        sr.DrawOrder = 8;
        o.Attach<NewPoint>();
        return o;
    }
}
