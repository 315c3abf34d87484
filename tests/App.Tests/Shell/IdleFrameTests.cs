using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.Tests.Shell;

/// <summary>The still top page costs no drawing, and a press on it is drawn at once.</summary>
public class IdleFrameTests
{
    [Fact]
    public void The_idle_top_page_draws_nothing_until_a_press_which_the_next_frame_draws()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        app.Host.StepUntil(() => !app.Runtime.FrameWanted, 120, "the top page asking for no more frames");
        var drawn = app.Host.Renderer.FramesRendered;
        app.Host.Step(60);
        Assert.Equal(drawn, app.Host.Renderer.FramesRendered);
        Assert.Equal(float.PositiveInfinity, app.Runtime.NextFrameAt);

        var start = app.Host.Find("Canvas_top/Button_start").GetComponent<Button>()!;
        var at = start.RectTransform!.CanvasRect.Center;
        app.Host.Input.Enqueue(s => s.Touches.Add(new Touch(0, at, Vector2.Zero, TouchPhase.Began)));
        app.Host.Step();
        Assert.Equal(drawn + 1, app.Host.Renderer.FramesRendered);
        Assert.Equal(SelectionState.Pressed, start.CurrentState);

        // Let go beside the button: no click, and once its press has played out the page rests again.
        app.Host.Input.Enqueue(s => s.Touches.Add(new Touch(0, Vector2.One, Vector2.Zero, TouchPhase.Ended)));
        app.Host.StepUntil(() => !app.Runtime.FrameWanted, 120, "the page settling after the press");
        Assert.True(app.Host.IsVisible("Canvas_top/Button_start"));
    }
}
