using Kagemi.Engine;
using KagemiApp.Tests.Window;
using KagemiApp.Video;

namespace KagemiApp.Tests.Vault;

/// <summary>
/// The vault in the app's real window, by mouse and keyboard: home → 宝物庫 → the list with the granted
/// items and the empty rows of those still locked → a search → a picture unfolded → full screen →
/// closed → the video played → paused → sought → played to its end → closed. Each stop is saved as a
/// picture in artifacts/screenshots/vault.
/// </summary>
public class VaultJourneyTests
{
    [WindowFact]
    public void Home_to_the_vault_its_search_a_picture_full_screen_and_the_video_played_to_its_end_by_mouse()
    {
        using var j = new WindowJourney("影見 vault journey", "vault");
        j.Start();
        var app = j.App;
        var vault = app.vault;
        j.SignInToHome();

        j.Click("Canvas_home/Panel_safearea/Button_vault");
        j.Until(() => j.Shows("Canvas_vault") && ItemRows(vault).Count == 2 && ItemRows(vault).All(r => r.GetComponent<Button>()!.Interactable), "the vault with its thumbnails");
        Assert.Equal(CanvasVault.MinRows, Rows(vault).Count);
        j.Step(40);
        j.Save("1-vault");

        // "光" is in the picture's text and in the video's name: both stay.
        j.Click(vault.input_field!.GameObject);
        j.Paste("光");
        j.Key("Return");
        j.Click(vault.button_search!.GameObject);
        j.Until(() => ItemRows(vault).Count == 2 && ItemRows(vault).All(r => r.GetComponent<Button>()!.Interactable), "the search's rows");
        Assert.Equal("光", vault.search_filter);
        j.Step(20);
        j.Save("2-search");

        var picture = ItemRows(vault)[0];
        j.Click(picture);
        j.Until(() => vault.animation == null && vault.image_detail is { Enabled: true } image && image.GetComponent<Button>()!.Interactable, "the unfolded picture");
        j.Step(40);
        Assert.Contains("<mark=", vault.text_detail!.Value);
        j.Save("3-unfolded");

        j.Click(vault.image_detail!.GameObject);
        j.Until(() => j.Shows("Canvas_viewer") && app.viewer.image_root!.GameObject.ActiveInHierarchy, "the picture full screen");
        j.Step(30);
        j.Save("4-full-screen");
        j.Click(app.viewer.image_root!.GameObject);
        j.Until(() => !app.canvas_viewer!.GameObject.ActiveSelf && j.Shows("Canvas_vault"), "the viewer closed");

        // A tap on any row folds the picture; the video's row then unfolds with its still frame.
        j.Click(picture);
        j.Until(() => vault.animation == null && vault.detail is { ActiveSelf: false }, "the picture folded");
        j.Step(10);
        var videoRow = ItemRows(vault)[1];
        j.Click(videoRow);
        j.Until(() => vault.animation == null && vault.video_detail is { Enabled: true } still && still.GetComponent<Button>()!.Interactable, "the video's still frame");
        j.Step(40);
        j.Save("5-video-unfolded");

        var video = VideoManager.Instance!;
        j.Click(vault.video_detail!.GameObject);
        j.Until(() => video.Playback is { FramesShown: > 12, IsPlaying: true }, "the video playing");
        var playback = video.Playback!;
        var decoders = playback.DecoderIds;
        Assert.NotEmpty(decoders);
        j.Save("6-playing");

        var player = video.player!;
        j.Click(player.Find("Panel_controls/Button_play")!);
        j.Until(() => !playback.IsPlaying, "the pause");
        var held = playback.Position;
        j.Step(30);
        Assert.Equal(held, playback.Position, 3);
        j.Save("7-paused");

        // Near the end of the seek bar, then on to the end.
        var bar = player.Find("Panel_controls/Slider_seek")!.RectTransform!.CanvasRect;
        j.Click(new System.Numerics.Vector2(bar.X + bar.Width * 0.8f, bar.Center.Y));
        j.Until(() => playback.Position > playback.Duration * 0.6, "the seek");
        j.Step(10);
        j.Save("8-sought");
        j.Click(player.Find("Panel_controls/Button_play")!);
        j.Until(() => playback.Ended, "the end of the video");
        j.Step(20);
        Assert.Equal("再生", player.Find("Panel_controls/Button_play/Text")!.GetComponent<Text>()!.Value);
        j.Save("9-ended");

        j.Click(app.viewer.video_root!.GameObject);
        j.Until(() => !app.canvas_viewer!.GameObject.ActiveSelf && j.Shows("Canvas_vault"), "the player closed");
        Assert.Null(video.Playback);
        Assert.Empty(decoders.Intersect(DecoderProcesses.LiveIds));
        j.Step(20);
        j.Save("10-closed");
    }

    private static List<GameObject> Rows(CanvasVault vault) =>
        vault.content!.Transform.Children.Select(c => c.GameObject).Where(g => g != vault.detail && !g.IsDestroyed).ToList();

    private static List<GameObject> ItemRows(CanvasVault vault) => Rows(vault).Where(r => r.Name == "Button_Vault").ToList();
}
