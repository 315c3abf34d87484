/*
 * Exercises ScrollRect with its scroll bar by drags, wheel turns, taps and direct position
 * changes. Build assembles the view, adds rows through AddRow and steps once, so tests start from
 * a finished layout. Twenty rows give 2000 units of content in a 600-high viewport, so
 * AnchoredPosition.Y runs from 0 at the top to 1400 at the bottom, while the normalised position
 * runs from 1 to 0. Row listeners write to the shared Clicks list, which shows whether a gesture
 * also clicked a row.
 */
using System.Numerics;
using Engine.Tests.Core;
using Kagemi.Engine;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>
    /// Rows and Clicks are filled by AddRow, also after Build returns; Clicks holds row indexes in
    /// the order they were clicked.
    /// </summary>
    private sealed record View(ScrollRect Scroll, RectTransform Content, Scrollbar Bar, List<Button> Rows, List<int> Clicks);

    /// <summary>
    /// A scroll view whose viewport covers canvas y 400–1000 (x 100–900), holding twenty 100-high
    /// rows in a fitted list (2000 high), with a scroll bar at its right edge.
    /// </summary>
    private static View Build(TestScene t, int rows = 20)
    {
        var o = Box("Scroll View", t.Canvas(), 100, 400, 800, 600);
        o.AddComponent<Image>();
        var scroll = o.AddComponent<ScrollRect>();
        var viewport = Fill("Viewport", o);
        viewport.AddComponent<Image>();
        viewport.AddComponent<RectMask>();
        var content = TopContent("Content", viewport, 0);
        var crt = content.RectTransform!;
        content.AddComponent<VerticalLayoutGroup>();
        content.AddComponent<ContentSizeFitter>();
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = crt;

        // Placed inside the 800-wide view, the bar covers canvas x 880 to 900 and the viewport's
        // full height.
        var barObject = Box("Scrollbar Vertical", o, 780, 0, 20, 600);
        barObject.AddComponent<Image>();
        var bar = barObject.AddComponent<Scrollbar>();
        var handle = Fill("Handle", Fill("Sliding Area", barObject));
        handle.AddComponent<Image>();
        bar.HandleRect = handle.RectTransform;
        scroll.VerticalScrollbar = bar;

        var view = new View(scroll, crt, bar, new(), new());
        for (var i = 0; i < rows; i++) AddRow(view);
        t.Host.Step();
        return view;
    }

    private static void AddRow(View v)
    {
        // Read before the row is added, so it equals the row's place in Rows; being local to the
        // call, it stays fixed for this row's listener.
        var i = v.Rows.Count;
        var row = Button($"Row {i}", v.Content.GameObject, 0, 0, 700, 100);
        Label("Label", row.GameObject, $"{i}番");
        row.OnClick.AddListener(() => v.Clicks.Add(i));
        v.Rows.Add(row);
    }

    /// <summary>
    /// Ends a drag that was made with release: false, so a test can look at the content while the
    /// finger is still down.
    /// </summary>
    private static void Release(TestScene t, Vector2 at)
    {
        t.Host.Input.Enqueue(s => s.Touches.Add(new Touch(0, at, Vector2.Zero, TouchPhase.Ended)));
        t.Host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drag_moves_the_content_under_the_finger_and_a_release_lets_it_glide_to_a_stop(bool inertia)
    {
        using var t = new TestScene();
        var v = Build(t);
        v.Scroll.Inertia = inertia;
        var reported = new List<Vector2>();
        v.Scroll.OnValueChanged.AddListener(reported.Add);
        Assert.Equal(2000, v.Content.Rect.Height);

        // The finger moves 300 up and the content follows one to one, which leaves 300 of the 1400
        // units scrolled.
        t.Host.Drag(new Vector2(500, 550), new Vector2(500, 850), frames: 10, release: false);   // pressed on Row 4
        Assert.Equal(300, v.Content.AnchoredPosition.Y, 2);
        Assert.Equal(1 - 300f / 1400, v.Scroll.VerticalNormalizedPosition, 4);
        Assert.NotEmpty(reported);

        Release(t, new Vector2(500, 850));
        t.Host.StepUntil(() => v.Scroll.Velocity == Vector2.Zero, 600, "the glide to stop");
        var rest = v.Content.AnchoredPosition.Y;
        // Released at about 1500 units/s, keeping 13.5 % of its speed per second: some 750 further, short of the end.
        if (inertia) Assert.InRange(rest, 800, 1300);
        else Assert.Equal(300, rest, 2);
        // Further frames must not move it: zero velocity means the content really is at rest.
        t.Host.Step(5);
        Assert.Equal(rest, v.Content.AnchoredPosition.Y);
        Assert.Empty(v.Clicks);                        // the drag did not click the row it started on
        // The last report matches the resting place, so the glide is reported as well as the drag.
        Assert.Equal(v.Scroll.VerticalNormalizedPosition, reported[^1].Y, 4);
    }

    [Fact]
    public void The_content_stops_at_its_ends()
    {
        using var t = new TestScene();
        var v = Build(t);

        t.Host.Drag(new Vector2(500, 700), new Vector2(500, 500));        // pulled down at the top
        Assert.Equal(0, v.Content.AnchoredPosition.Y);

        // 570 units in two frames give a glide that would run far past the end, yet the content
        // stops at 1400.
        t.Host.Drag(new Vector2(500, 420), new Vector2(500, 990), frames: 2);   // a hard fling upward
        t.Host.StepUntil(() => v.Scroll.Velocity == Vector2.Zero, 600);
        Assert.Equal(1400, v.Content.AnchoredPosition.Y, 2);
        Assert.Equal(0, v.Scroll.VerticalNormalizedPosition);
        Assert.Equal(400, v.Content.CanvasRect.Y, 2);  // the last row sits on the viewport's bottom
    }

    [Fact]
    public void An_elastic_view_stretches_past_its_end_and_springs_back()
    {
        using var t = new TestScene();
        var v = Build(t);
        v.Scroll.MovementType = ScrollMovement.Elastic;

        // The finger goes 300 down from the top end; full following would give -300, so the range
        // demands a visible but reduced stretch.
        t.Host.Drag(new Vector2(500, 800), new Vector2(500, 500), release: false);
        var stretched = v.Content.AnchoredPosition.Y;
        Assert.InRange(stretched, -299, -50);          // follows the finger, less and less

        Release(t, new Vector2(500, 500));
        // Both conditions are needed, since the content could pass through 0 while still moving.
        t.Host.StepUntil(() => MathF.Abs(v.Content.AnchoredPosition.Y) < 0.01f && v.Scroll.Velocity == Vector2.Zero, 60, "the spring back");
        t.Host.Step(5);
        Assert.Equal(1000, v.Content.CanvasRect.YMax, 2);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_per_notch_within_the_ends()
    {
        using var t = new TestScene();
        var v = Build(t);

        // Two notches move 120, so the default sensitivity is 60 a notch, and a negative turn
        // scrolls towards the end.
        t.Host.Wheel(Center(v.Rows[2]), -2);           // over a row: the view still scrolls
        Assert.Equal(120, v.Content.AnchoredPosition.Y, 2);
        // Five notches back would be 300, more than the 120 scrolled, so the content stops at 0.
        // The row's centre is read again because the row has moved.
        t.Host.Wheel(Center(v.Rows[2]), 5);
        Assert.Equal(0, v.Content.AnchoredPosition.Y, 2);
        v.Scroll.ScrollSensitivity = 1000;
        // Three notches of 1000 ask for 3000 and are held at 1400.
        t.Host.Wheel(new Vector2(500, 700), -3);
        Assert.Equal(1400, v.Content.AnchoredPosition.Y, 2);
        Assert.Empty(v.Clicks);
    }

    [Fact]
    public void The_normalised_position_reads_and_sets_from_top_1_to_bottom_0()
    {
        using var t = new TestScene();
        var v = Build(t);
        Assert.Equal(1, v.Scroll.VerticalNormalizedPosition);

        v.Scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(1400, v.Content.AnchoredPosition.Y, 2);
        // The distance from the top is (1 - 0.25) × 1400 = 1050, and it applies at once, without a
        // step.
        v.Scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(1050, v.Content.AnchoredPosition.Y, 2);
        Assert.Equal(0.25f, v.Scroll.VerticalNormalizedPosition, 4);
        t.Host.Step(3);
        Assert.Equal(1050, v.Content.AnchoredPosition.Y, 2);

        // Rows added in the same frame count before the position is set.
        for (var i = 0; i < 10; i++) AddRow(v);
        // Thirty rows make 3000 units, less the viewport's 600. With the old height the result
        // would be 1400.
        v.Scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(2400, v.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void The_scroll_bar_shows_the_position_and_dragging_its_handle_scrolls()
    {
        using var t = new TestScene();
        var v = Build(t);
        var handle = v.Bar.HandleRect!;
        // The size is the visible share, 600 / 2000, so the handle is 180 of the bar's 600 and at
        // value 1 fills its top, 820 to 1000.
        Assert.Equal(0.3f, v.Bar.Size, 4);
        Assert.Equal(1, v.Bar.Value);
        Assert.Equal(new RectF(880, 820, 20, 180), handle.CanvasRect);

        v.Scroll.VerticalNormalizedPosition = 0.5f;
        t.Host.Step();
        Assert.Equal(0.5f, v.Bar.Value, 4);
        Assert.Equal(700, handle.CanvasRect.Center.Y, 2);

        // 420 units of travel: 210 down is half the way.
        t.Host.Drag(new Vector2(890, 720), new Vector2(890, 510));
        Assert.Equal(0, v.Bar.Value, 4);
        Assert.Equal(1400, v.Content.AnchoredPosition.Y, 2);

        // At the bottom the handle covers 400 to 580, so this press misses it and the handle
        // centres on the finger.
        t.Host.TapAt(new Vector2(890, 700));           // beside the handle: it jumps there
        Assert.Equal(0.5f, v.Bar.Value, 4);
        Assert.Equal(700, v.Content.AnchoredPosition.Y, 2);

        for (var i = 0; i < 20; i++) AddRow(v);
        t.Host.Step();
        // Forty rows make 4000 units, and 600 / 4000 is 0.15.
        Assert.Equal(0.15f, v.Bar.Size, 4);

        v.Bar.Interactable = false;
        // The drag ends near the bar's top, where a bar that reacted would read 1.
        t.Host.Drag(new Vector2(890, 700), new Vector2(890, 990));
        Assert.NotEqual(1, v.Bar.Value);
    }

    [Fact]
    public void Only_the_rows_inside_the_viewport_can_be_tapped()
    {
        using var t = new TestScene();
        var v = Build(t);

        Assert.False(t.Host.IsVisible("Viewport/Content/Row 7"));
        // Row 7 lies at canvas y 200 to 300, while the viewport ends at 400.
        t.Host.TapAt(Center(v.Rows[7]));               // drawn below the viewport, clipped away
        Assert.Empty(v.Clicks);
        t.Host.Tap("Viewport/Content/Row 2");
        Assert.Equal([2], v.Clicks);

        // Scrolled by 300, the viewport shows rows 3 to 8. Row 2 now lies just above it, at 1000
        // to 1100, so a tap there must not add a click.
        v.Scroll.VerticalNormalizedPosition = 1 - 300f / 1400;
        t.Host.Step();
        Assert.False(t.Host.IsVisible("Viewport/Content/Row 2"));
        t.Host.TapAt(Center(v.Rows[2]));
        t.Host.Tap("Viewport/Content/Row 7");
        Assert.Equal([2, 7], v.Clicks);
    }

    [Fact]
    public void With_vertical_scrolling_off_the_content_is_left_where_code_puts_it()
    {
        using var t = new TestScene();
        var v = Build(t);
        v.Scroll.Vertical = false;

        t.Host.Drag(new Vector2(500, 500), new Vector2(500, 800));
        Assert.Equal(0, v.Content.AnchoredPosition.Y);
        Assert.Empty(v.Clicks);                        // the view still took the drag

        // The value lies outside the 0 to 1400 range and must survive several frames while
        // vertical scrolling is off.
        v.Content.AnchoredPosition = new Vector2(0, -250);   // an animation beyond the top end
        t.Host.Step(3);
        Assert.Equal(-250, v.Content.AnchoredPosition.Y);

        // Switching it back on brings the content to the nearest end within one frame.
        v.Scroll.Vertical = true;
        t.Host.Step();
        Assert.Equal(0, v.Content.AnchoredPosition.Y);
    }
}
