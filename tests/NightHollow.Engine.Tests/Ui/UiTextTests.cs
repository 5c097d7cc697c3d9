/*
 * Exercises a text element that can be filled from a character buffer through SetText or from a
 * string through the Text setter. Each test builds a fresh runtime with one element under a
 * canvas, writes to it once or more, then compares what Shown, Text and the runtime's draw list
 * report, so that the views of the same text cannot drift apart.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Engine.Tests.Ui;

/// <summary>A text element shown from its own buffer: what is drawn, what is read back, and the string a setter gives.</summary>
public class UiTextTests
{
    private static UiText NewText(Runtime rt)
    {
        var canvas = new SceneObject(rt, "c");
        canvas.Attach<Canvas>();
        var el = new SceneObject(rt, "e");
        el.Transform.MoveUnder(canvas.Transform);
        el.Attach<UiRect>();
        return el.Attach<UiText>();
    }

    [Fact]
    public void SetText_CopiesTheCharacters_SoTheCallersBufferCanBeReused()
    {
        using var rt = TestRuntime.Create();
        var t = NewText(rt);
        var buf = "Score\n000120".ToCharArray();

        t.SetText(buf);
        // Overwrites the caller's last character after the call: an element that had kept the
        // array would now show 000129 instead of 000120.
        buf[^1] = '9';

        Assert.Equal("Score\n000120", t.Shown.ToString());
        Assert.Equal("Score\n000120", Assert.Single(rt.Ui.BuildDrawList()).Text);
        Assert.Equal("Score\n000120", t.Text);
    }

    [Theory]
    [InlineData("7", "1234567890123456789012345")]
    [InlineData("a much longer text than the next", "b")]
    [InlineData("same", "same")]
    public void SetText_OneAfterAnother_ShowsTheLast(string first, string second)
    {
        using var rt = TestRuntime.Create();
        var t = NewText(rt);

        t.SetText(first);
        // Reading Text here makes the element produce a string for the first value; if that string
        // outlived the second SetText, the last assertion would get the old text.
        _ = t.Text;
        t.SetText(second);

        Assert.Equal(second, t.Shown.ToString());
        Assert.Equal(second, t.Text);
    }

    [Fact]
    public void TextSetter_AfterSetText_WinsAndIsTheSameString()
    {
        using var rt = TestRuntime.Create();
        var t = NewText(rt);
        t.SetText("from the buffer");
        string label = "a label";

        t.Text = label;

        Assert.Same(label, t.Text);
        Assert.Same(label, rt.Ui.BuildDrawList()[0].Text);
    }

    [Fact]
    public void SetText_Empty_DrawsNothing()
    {
        using var rt = TestRuntime.Create();
        var t = NewText(rt);
        // Starts from visible text, so the empty draw list below has to come from the empty
        // SetText and not from an element that was never filled.
        t.Text = "x";

        t.SetText([]);

        Assert.Empty(rt.Ui.BuildDrawList());
        Assert.Equal("", t.Text);
    }
}
