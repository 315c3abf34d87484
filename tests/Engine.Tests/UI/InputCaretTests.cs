using System.Numerics;
using Engine.Tests.Core;
using Kagemi.Engine;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public class InputCaretTests
{
    private static InputField Build(TestScene t)
    {
        var o = Box("Field", t.Canvas(), 100, 1000, 800, 100);
        o.AddComponent<Image>();
        var field = o.AddComponent<InputField>();
        var area = Fill("Text Area", o);
        area.AddComponent<RectMask>();
        field.TextComponent = Label("Text", area, "");
        return field;
    }

    /// <summary>The caret bar drawn in the last frame, or none.</summary>
    private static RectF? Bar(TestScene t)
    {
        var caret = t.Host.TryFind("Field/Text Area/Caret");
        if (caret == null) return null;
        var quads = QuadsOf(caret);
        if (quads.Count == 0) return null;
        var q = Assert.Single(quads);
        return RectF.FromMinMax(Vector2.Min(q.C0, q.C2), Vector2.Max(q.C0, q.C2));
    }

    [Fact]
    public void The_caret_is_a_thin_bar_at_the_typing_place_that_blinks_while_focused()
    {
        using var t = new TestScene();
        var field = Build(t);
        field.Value = "日本";
        t.Host.Step();
        Assert.Null(Bar(t));

        t.Host.Tap("Field");                           // a tap right of the text puts the caret at its end
        var bar = Bar(t)!.Value;
        Assert.Equal(100 + 2 * 36, bar.Center.X, 2);
        Assert.Equal(3, bar.Width, 2);
        Assert.Equal(36 * 1.2f, bar.Height, 2);
        Assert.Equal(1100, bar.YMax, 2);               // first line, at the top of the box

        t.Host.StepSeconds(0.6f);
        Assert.Null(Bar(t));                           // the "off" half of the blink
        t.Host.StepSeconds(0.5f);
        Assert.NotNull(Bar(t));

        t.Host.StepSeconds(0.6f);
        t.Host.Type("a");                              // typing shows the caret at once, one half-width further
        Assert.Equal(100 + 2 * 36 + 18, Bar(t)!.Value.Center.X, 2);
        t.Host.PressKey(Key.Left);
        t.Host.PressKey(Key.Left);
        Assert.Equal(100 + 36, Bar(t)!.Value.Center.X, 2);

        t.Host.TapAt(new Vector2(105, 1050));          // a tap on the text moves the caret there
        Assert.Equal(0, field.CaretPosition);
        Assert.Equal(100, Bar(t)!.Value.Center.X, 2);

        t.Host.TapAt(new Vector2(50, 50));
        Assert.Null(Bar(t));
    }

    [Fact]
    public void The_blink_asks_for_a_frame_at_each_turn_so_a_resting_loop_keeps_it_blinking()
    {
        using var t = new TestScene();
        Build(t);
        t.Host.Step();
        t.Host.Tap("Field");
        t.Host.StepUntil(() => !t.Runtime.FrameWanted, 30, "the focused field settling");
        Assert.NotNull(Bar(t));
        var turn = t.Runtime.NextFrameAt;
        Assert.InRange(turn - Time.Now, 0f, 0.5f);

        var drawn = t.Host.Renderer.FramesRendered;
        t.Host.StepUntil(() => Time.Now >= turn, 60, "the blink's turn");
        // Nothing was drawn while the caret stood still; the frame of the turn draws it off.
        Assert.Equal(drawn + 1, t.Host.Renderer.FramesRendered);
        Assert.Null(Bar(t));
        Assert.Equal(turn + 0.5f, t.Runtime.NextFrameAt, 2);
    }

    [Fact]
    public void A_long_single_line_slides_so_the_caret_stays_inside_the_box()
    {
        using var t = new TestScene();
        var field = Build(t);
        var area = t.Host.Find("Field/Text Area").RectTransform!.CanvasRect;
        t.Host.Step();

        t.Host.Tap("Field");
        t.Host.Type(new string('刃', 40));             // 1440 units in an 800-wide box
        var bar = Bar(t)!.Value;
        Assert.InRange(bar.Center.X, area.X, area.XMax);
        Assert.Single(field.TextComponent!.Layout().Lines);

        t.Host.PressKey(Key.Home);
        Assert.Equal(area.X, Bar(t)!.Value.Center.X, 2);

        t.Host.PressKey(Key.End);
        t.Host.PressKey(Key.Enter);                    // after editing the text shows from its start again
        Assert.Equal(area.X, field.TextComponent.RectTransform!.CanvasRect.X, 2);
    }
}
