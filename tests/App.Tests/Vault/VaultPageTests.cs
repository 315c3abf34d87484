/*
 * Checks the vault page's list, search, item panel and text marking. Two tests drive a VaultApp
 * through its host: they step frames until a reply has changed the page, then compare the rows,
 * the panel and the app's sprite buffer. The two theories call CanvasVault.Highlight and
 * CanvasVault.Matches directly, with no app running. In the app tests a row is tapped only once
 * its button is interactable, and rows are fetched again after a search because the search builds
 * the list anew.
 */
using Kagemi.Engine;
using KagemiApp.Tests.Net;

namespace KagemiApp.Tests.Vault;

public class VaultPageTests
{
    [Fact]
    public void The_list_holds_the_granted_items_then_empty_rows_and_the_search_keeps_matches_in_name_or_text()
    {
        using var v = new VaultApp();
        // The built seed grants the welcome picture and the video at the start.
        Assert.Equal(["影見へようこそ", "日光一文字 光の移ろい"], v.ItemRows().Select(v.Label));
        Assert.Equal(CanvasVault.MinRows, v.Rows().Count);
        // The granted items come first, so everything after the first two is padding up to
        // MinRows, and padding must not react to a tap.
        Assert.All(v.Rows().Skip(2), r => Assert.False(r.GetComponent<Button>()!.Interactable));
        v.Host.StepUntil(() => v.ItemRows().All(r => r.GetComponent<Button>()!.Interactable), NetSteps.ReplyFrames, "the thumbnails");

        // "動画" is only in the video's text, not in its name; blanks around the word do not count.
        v.Search("  動画 ");
        Assert.Equal("動画", v.Vault.search_filter);
        Assert.Equal(["日光一文字 光の移ろい"], v.ItemRows().Select(v.Label));
        Assert.Equal(CanvasVault.MinRows, v.Rows().Count);

        // With no match the item rows go, but the list is still padded to MinRows.
        v.Search("見つからない言葉");
        Assert.Empty(v.ItemRows());
        Assert.Equal(CanvasVault.MinRows, v.Rows().Count);

        // An empty word filters nothing, so both items return.
        v.Search("");
        Assert.Equal(2, v.ItemRows().Count);
    }

    [Fact]
    public void A_picture_unfolds_with_the_word_marked_opens_full_screen_and_a_late_picture_of_a_closed_item_is_dropped()
    {
        using var v = new VaultApp();
        v.Search("光");
        var row = v.ItemRows()[0];
        v.Host.StepUntil(() => row.GetComponent<Button>()!.Interactable, NetSteps.ReplyFrames, "the thumbnail");

        // Opened, then a search folds it at once: its picture arrives for nobody and must not show.
        v.Vault.OnVaultViewOpen(1, 0);
        v.Vault.OnVaultButtonSearch();
        // Waiting until no request is running makes the null checks below meaningful: before the
        // download ends they would hold even if a late picture were wrongly shown. The three extra
        // frames let the finished reply be handled.
        v.Host.StepUntil(() => WebRequestIdle(), NetSteps.ReplyFrames, "the late picture");
        v.Host.Step(3);
        row = v.ItemRows()[0];
        Assert.Null(v.App.App.spriteImageBuffer[0]);
        Assert.Null(v.Vault.image_detail!.Sprite);

        v.Host.StepUntil(() => row.GetComponent<Button>()!.Interactable, NetSteps.ReplyFrames, "the thumbnail again");
        v.Host.Tap(row);
        v.Host.StepUntil(() => v.Vault.image_detail!.Enabled && v.Vault.image_detail.Sprite != null, NetSteps.ReplyFrames, "the picture");
        v.Host.StepSeconds(0.6f);
        Assert.Equal("刀剣鑑賞の手引き。姿、地鉄、刃文の順に、<mark=#ffff0040><noparse>光</noparse></mark>を動かしながらご覧ください。", v.Vault.text_detail!.Value);
        Assert.Equal(900, v.Vault.text_root!.SizeDelta.Y);

        // The list built by the search moved so that the tapped row is at the top, the panel right below it.
        Assert.Equal(1, v.Vault.detail!.Transform.GetSiblingIndex());
        Assert.Equal(1f, v.Vault.content!.OffsetMax.Y, 0.01f);
        Assert.True(v.Host.IsVisible(row));
        v.Host.Tap(v.Vault.image_detail!.GameObject);
        v.Host.Step(2);
        Assert.True(v.Host.IsVisible(v.App.App.viewer.image_root!.GameObject));
        // The viewer shows the very sprite the page holds, not a copy, which is why the viewer is
        // closed before the fold disposes its texture.
        Assert.Same(v.App.App.spriteImageBuffer[0], v.App.App.viewer.image_root!.Sprite);
        v.Host.Tap(v.App.App.viewer.image_root!.GameObject);
        Assert.False(v.App.App.canvas_viewer!.GameObject.ActiveSelf);

        // Folding releases the picture the page showed.
        var texture = v.App.App.spriteImageBuffer[0]!.Texture;
        v.Host.Tap(row);
        v.Host.StepSeconds(0.5f);
        Assert.True(texture.IsDisposed);
        Assert.False(v.Vault.detail!.ActiveSelf);
        Assert.Equal(0f, v.Vault.content!.OffsetMax.Y, 0.01f);
    }

    private static bool WebRequestIdle() => Networking.WebRequest.Running == 0;

    /// <summary>
    /// Tags are skipped, so "color" inside &lt;color=...&gt; stays as it is, while each visible
    /// "color" is wrapped. A lone "&lt;" counts as visible text, and noparse keeps the marked
    /// character from being read as a tag.
    /// </summary>
    [Theory]
    [InlineData("刃文の<color=#C9A45C>色</color>", "color", "刃文の<color=#C9A45C>色</color>")]
    [InlineData("<b>color</b> and color", "color", "<b><mark=#ffff0040><noparse>color</noparse></mark></b> and <mark=#ffff0040><noparse>color</noparse></mark>")]
    [InlineData("a < b", "<", "a <mark=#ffff0040><noparse><</noparse></mark> b")]
    [InlineData("本文", "<b>", "本文")]
    [InlineData("本文", "", "本文")]
    public void The_highlight_marks_only_visible_text_and_takes_the_word_literally(string detail, string word, string expected) =>
        Assert.Equal(expected, CanvasVault.Highlight(detail, word));

    /// <summary>
    /// The name holds none of the searched words, so the result rests on the detail text alone.
    /// </summary>
    [Theory]
    [InlineData("<color=#fff>刃文</color>", "color", false)]
    [InlineData("<color=#fff>刃文</color>", "刃文", true)]
    [InlineData("Hamon", "hamon", false)]   // the test is case-sensitive
    public void The_search_reads_the_text_as_shown_not_its_tags(string detail, string word, bool kept) =>
        Assert.Equal(kept, CanvasVault.Matches(new Networking.MasterPurchaseBenefit { name = "名", detail = detail }, word));
}
