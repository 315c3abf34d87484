/*
 * Checks that a Text element can tell which link, if any, lies under a canvas point. Each test
 * places a text with one link, runs a frame, and asks GetLinkAt for points on and off the link,
 * through wrapping, scaling, alignment and a real tap. The expected points follow from 36-wide
 * characters in a box whose bottom-left corner is (100, 200).
 */
using System.Numerics;
using Engine.Tests.Core;
using Kagemi.Engine;
using static Engine.Tests.Typesetting.TextKit;

namespace Engine.Tests.Typesetting;

public class TextLinkTests
{
    private const string Url = "https://museum.example/";

    // The box's top is at 600: the first line runs down to 556.8, the second to 513.6.
    [Theory]
    [InlineData(260, 580, Url)]      // on リンク, x 208 to 316
    [InlineData(209, 557, Url)]
    [InlineData(150, 580, null)]     // on 所蔵
    [InlineData(340, 580, null)]     // on です
    [InlineData(260, 540, null)]     // below the line
    [InlineData(260, 620, null)]     // above the box
    public void A_point_on_a_link_reports_its_id_and_a_point_off_it_none(float x, float y, string? id)
    {
        using var t = new TestScene();
        var text = Place(t, $"所蔵：<link=\"{Url}\">リンク</link>です");
        t.Host.Step();

        Assert.Equal(id, text.GetLinkAt(new(x, y)));
    }

    [Fact]
    public void A_link_that_wraps_answers_on_both_of_its_lines()
    {
        using var t = new TestScene();
        // Five characters fit in 180, so the link takes the last three of the first line, x 172 to
        // 280, and the three of the second, x 100 to 208.
        var text = Place(t, "刀剣<link=鑑賞>鑑賞会場案内</link>", width: 180);
        t.Host.Step();

        Assert.Equal(["刀剣鑑賞会", "場案内"], text.Layout().Lines);
        Assert.Equal("鑑賞", text.GetLinkAt(new(200, 580)));
        Assert.Equal("鑑賞", text.GetLinkAt(new(150, 530)));
        Assert.Null(text.GetLinkAt(new(150, 580)));      // 刀剣 before it
        Assert.Null(text.GetLinkAt(new(250, 530)));      // past its end on the second line
        Assert.Equal([new RectF(172, 556.8f, 108, 43.2f), new RectF(100, 513.6f, 108, 43.2f)],
            text.GetLinkCanvasRects("鑑賞").Select(Round));
    }

    [Fact]
    public void The_lookup_follows_the_elements_scale_and_alignment()
    {
        using var t = new TestScene();
        var scaled = Place(t, $"所蔵：<link={Url}>リンク</link>です");
        scaled.Transform.LocalScale = new Vector3(2, 2, 1);       // grows from its bottom-left corner at (100, 200)
        t.Host.Step();
        // Undoing the doubling about (100, 200) turns (400, 960) into (250, 580), which is on the
        // link, and (260, 580) into (180, 390), below the only line.
        Assert.Equal(Url, scaled.GetLinkAt(new(400, 960)));
        Assert.Null(scaled.GetLinkAt(new(260, 580)));

        scaled.Transform.LocalScale = Vector3.One;
        scaled.Alignment = TextAlignment.Center;                   // the line moves 192 right, its top to 421.6
        t.Host.Step();
        // The eight characters are 288 wide, so centring in 600 leaves 156 on each side and puts
        // the link at x 364 to 472.
        Assert.Equal(Url, scaled.GetLinkAt(new(450, 400)));
        Assert.Null(scaled.GetLinkAt(new(260, 580)));
    }

    [Fact]
    public void A_tap_on_the_text_finds_the_link_under_the_finger()
    {
        using var t = new TestScene();
        var text = Place(t, $"所蔵：<link={Url}>リンク</link>です");
        text.RaycastTarget = true;
        var opened = new List<string>();
        text.GameObject.AddComponent<EventTrigger>().Add(EventTriggerType.PointerClick, e =>
        {
            // The trigger belongs to the whole text, so the handler looks up the tapped point
            // itself and drops the null it gets off the link.
            if (text.GetLinkAt(e.Position) is { } id) opened.Add(id);
        });
        t.Host.Step();

        t.Host.TapAt(new(150, 580));
        Assert.Empty(opened);
        t.Host.TapAt(new(260, 580));
        Assert.Equal([Url], opened);
    }

    private static RectF Round(RectF r) =>
        new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
}
