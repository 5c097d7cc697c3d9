using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

namespace NightHollow.Desktop.Tests;

/// <summary>The window draws moving things at their drawn pose, between the last two fixed steps, not where the simulation has them.</summary>
[Collection(WindowCollection.Name)]
public sealed class DrawnPoseWindowTests
{
    private const float Stride = 0.9f;

    /// <summary>Moves its object one stride along +x in each fixed step.</summary>
    private sealed class Strider : Component
    {
        protected override void OnFixedStep() => Transform.Position += new Vector3(Stride, 0f, 0f);
    }

    [WindowFact]
    public void MeshAndSprite_JustAfterAStep_AreDrawnNearWhereTheStepBegan()
    {
        using var dir = new TempDir();
        string shot = dir.File("drawn.png");
        using var rt = EveryKindScene.NewRuntime();
        // Steps of a second, and play paused just after the first: as no frame counts for more
        // than a third of a second, the frame is drawn in the first third of the way from the pose
        // before that step to the one after it, a stride apart.
        rt.Time.FixedInterval = 1f;
        rt.Scenes.Register("striders", r =>
        {
            var camObj = new SceneObject(r, "Main Camera") { Tag = Camera.MainViewTag };
            camObj.Transform.Position = new Vector3(0, 0, -10);
            var cam = camObj.Attach<Camera>();
            cam.Orthographic = true;
            cam.FlatHalfHeight = 5f;
            cam.ClearColor = EveryKindScene.Clear;
            var cube = new SceneObject(r, "Cube");
            cube.Transform.Position = new Vector3(-2f, 1f, 0f);
            cube.Transform.RelativeScale = new Vector3(0.5f);
            var mesh = cube.Attach<MeshRenderer>();
            mesh.Mesh = MeshData.Of(MeshKind.Cube);
            mesh.Material = new Material("red", new Color4(1, 0, 0)) { Unlit = true };
            cube.Attach<Strider>();
            var flat = new SceneObject(r, "Flat");
            flat.Transform.Position = new Vector3(-2f, -1f, 0f);
            flat.Transform.RelativeScale = new Vector3(0.5f);
            var tex = Texture.Solid("green", new Color4(0, 1, 0));
            flat.Attach<SpriteRenderer>().Sprite = new Sprite(tex.Name, tex, 1f);
            flat.Attach<Strider>();
        });
        var host = new WindowHost(rt, new WindowHostOptions
        {
            Frames = 120,
            ScreenshotPath = shot,
            Audio = false,
            BeforeFrame = _ =>
            {
                if (rt.Time.FixedStepCount >= 1)
                {
                    rt.Time.ClockRate = 0f;
                }
            },
        });
        SceneObject cube, flat;
        using (host)
        {
            Assert.True(host.Open(), "no window could be opened");
            rt.Boot("striders");
            cube = rt.FindByName("Cube")!;
            flat = rt.FindByName("Flat")!;
            host.Run();
        }

        Assert.Equal(1, rt.Time.FixedStepCount);
        var png = PngPixels.Load(shot);
        var failures = new List<string>();
        foreach (var (o, r, g, b) in new[] { (cube, 255, 0, 0), (flat, 0, 255, 0) })
        {
            var drawn = o.Transform.DrawnPosition;
            var real = o.Transform.Position;
            Assert.True(real.X - drawn.X >= Stride * 2f / 3f - 0.01f, $"{o.Name}: drawn {drawn}, really {real}");
            var at = EveryKindScene.Px(drawn.X, drawn.Y);
            var ahead = EveryKindScene.Px(real.X, real.Y);
            if (!PngPixels.Near(png[at.X, at.Y], r, g, b, 40))
            {
                failures.Add($"{o.Name} not drawn at its drawn pose {at}");
            }
            if (PngPixels.Near(png[ahead.X, ahead.Y], r, g, b, 40))
            {
                failures.Add($"{o.Name} drawn where the simulation has it {ahead}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
