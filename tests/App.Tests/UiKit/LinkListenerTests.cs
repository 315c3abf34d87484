/*
 * Taps canvas positions to check that TMPLinkListener turns a hit on a link into that link's
 * keyword. Built glossary text is laid out, its link rectangle is measured, and taps in and around
 * it are compared with what onClick reports.
 */
using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.Tests.UiKit;

public class LinkListenerTests
{
    [Fact]
    public void A_tap_on_a_glossary_link_reports_its_keyword_and_a_tap_beside_it_nothing()
    {
        using var glossary = new GlossaryFile(("刃文", "刃文"));
        using var ui = new UiScene();
        var text = UiScene.Box("Text", ui.Canvas, 100, 200, 800, 400).AddComponent<Text>();
        text.Value = Encyclopedia.Build("所蔵：刃文の見どころ");
        Assert.False(text.RaycastTarget);
        var listener = text.GameObject.AddComponent<TMPLinkListener>();
        var clicked = new List<string>();
        listener.onClick.AddListener(clicked.Add);
        // The text needs a frame before its links are measured and tapped.
        ui.Host.Step();
        Assert.True(text.RaycastTarget, "the listener makes its text catch taps");

        var link = Assert.Single(text.GetLinkCanvasRects("刃文"));
        ui.Host.TapAt(new Vector2(link.X - 30, link.Center.Y));     // on 所蔵：
        ui.Host.TapAt(new Vector2(link.XMax + 30, link.Center.Y));  // on の見どころ
        ui.Host.TapAt(new Vector2(link.Center.X, link.Y - 100));    // below the line, still in the box
        Assert.Empty(clicked);

        ui.Host.TapAt(link.Center);
        Assert.Equal(["刃文"], clicked);
        // The keyword passes through the markup unchanged, so it serves as the key for Find.
        Assert.Equal("about 刃文", Encyclopedia.Find(clicked[0])!.Overview);
    }

    [Fact]
    public void A_listener_needs_a_text_on_its_own_object()
    {
        using var ui = new UiScene();
        var box = UiScene.Box("Panel", ui.Canvas, 0, 0, 100, 100);
        // The check runs within AddComponent, and the message gives the object's path.
        var e = Assert.Throws<InvalidOperationException>(() => box.AddComponent<TMPLinkListener>());
        Assert.Contains("Canvas/Panel", e.Message);
    }
}
