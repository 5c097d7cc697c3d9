using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Classic;

/// <summary>
/// The classic ghosts' shape marks, as the worlds ghosts wear them: a small shape over each
/// ghost's head (the hunter a diamond, the ambusher a ball, the flanker a bar, the drifter a
/// ring) and a cross while it is frightened (in the house too), shown while the player's shape marks are on.
/// </summary>
public sealed class ClassicShapeMark : Component
{
    private EnemyMove? _ghost;
    private SpriteRenderer? _mark;
    private string _own = "";

    /// <summary>The shape shown now, "" for none.</summary>
    public string showing => _mark is { Enabled: true, Sprite: { } s } ? s.Name[(s.Name.IndexOf('_') + 1)..] : "";

    /// <summary>The mark of a classic ghost, by its name.</summary>
    public static string shapeOf(string ghost) => ghost switch
    {
        ClassicNames.Hunter => "diamond",
        ClassicNames.Ambusher => "ball",
        ClassicNames.Flanker => "bar",
        _ => "ring",
    };

    protected override void OnCreated()
    {
        _ghost = Find<EnemyMove>();
        _own = shapeOf(SceneObject.Name);
        var go = new SceneObject(Runtime, "ShapeMark");
        go.Transform.MoveUnder(Transform, keepWorld: false);
        go.Transform.RelativePosition = new Vector3(0f, 0.78f, 0f);
        go.Transform.RelativeScale = new Vector3(0.6f, 0.6f, 1f);
        _mark = go.Attach<SpriteRenderer>();
        _mark.DrawOrder = 6;
        _mark.Enabled = false;
    }

    protected override void OnLateStep()
    {
        if (_mark is null)
        {
            return;
        }
        bool on = PlayerSettings.Of(Runtime).ShapeMarks;
        _mark.Enabled = on;
        if (!on)
        {
            return;
        }
        string shape = _ghost is { Frightened: true } && ClassicGameManager.scared ? "cross" : _own;
        var sprite = Runtime.Assets.Get<Sprite>(ClassicArt.MarkSprite(shape));
        if (_mark.Sprite != sprite)
        {
            _mark.Sprite = sprite;
        }
    }
}
