using System.Text.Json;
using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;

namespace NightHollow.Desktop.Tests;

public sealed class RunReportTests
{
    [Fact]
    public void Build_MergesTheGameEntries_HostFiguresKeepTheirMeaning()
    {
        using var rt = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToFile = false, ErrorsToStderr = false });
        rt.Scenes.Register("s", _ => { });
        rt.Boot("s");
        new HeadlessHost(rt).Run(30);
        rt.Log.Error("one");

        var report = RunReport.Build(rt, 30, new Dictionary<string, object?> { ["classicTop"] = 1200, ["frames"] = -1 });
        using var doc = JsonDocument.Parse(RunReport.ToJson(report));
        var root = doc.RootElement;

        Assert.Equal("s", root.GetProperty("scene").GetString());
        Assert.Equal(30, root.GetProperty("frames").GetInt64());
        Assert.Equal(0.5, root.GetProperty("gameTime").GetDouble(), 3);
        Assert.Equal(0.5, root.GetProperty("realTime").GetDouble(), 3);
        Assert.Equal(1, root.GetProperty("errors").GetInt32());
        Assert.Equal(1200, root.GetProperty("classicTop").GetInt32());
    }

    [Fact]
    public void Write_CreatesTheFolder_AndLeavesNoTemporaryFile()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "deep", "er", "r.json");

        RunReport.Write(path, new Dictionary<string, object?> { ["scene"] = "menu" });

        Assert.Equal("menu", JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("scene").GetString());
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }
}
