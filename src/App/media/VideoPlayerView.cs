using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp.Video;

/// <summary>
/// The player's display and its controls, from the template "UI/VideoPlayer": the picture, play and
/// pause, the seek bar with the time, and the message shown when the video cannot be played.
/// A tap on the picture itself goes through to what the player lies on (the viewer closes).
/// </summary>
public sealed class VideoPlayerView : Component
{
    public Image? display;
    public GameObject? controls;
    public Button? button_play;
    public Text? label_play;
    public Slider? slider_seek;
    public Text? text_time;
    public Text? text_message;

    // The texts are the template's, so they live with the rest of the player's look.
    public string PlayLabel = "";
    public string PauseLabel = "";
    public string DecoderMissingMessage = "";
    public string UnreadableMessage = "";
    public string InterruptedMessage = "";

    private bool seeking;

    /// <summary>Binds the controls to the manager's play, pause and seek.</summary>
    internal void Bind(VideoManager owner)
    {
        button_play?.OnClick.AddListener(() =>
        {
            AudioPlayer.PlaySE(SYS.OK);
            owner.TogglePause();
        });
        if (slider_seek == null) return;
        slider_seek.OnValueChanged.AddListener(_ => seeking = true);
        // The decoders start again once, where the finger lets go, not at every step of a drag.
        slider_seek.GameObject.AddComponent<EventTrigger>().Add(EventTriggerType.PointerUp, _ =>
        {
            seeking = false;
            AudioPlayer.PlaySE(SYS.OK);
            owner.SeekTo(slider_seek.NormalizedValue);
        });
    }

    /// <summary>Shows the playing state: the button's word, the bar and the time.</summary>
    internal void Refresh(bool playing, double position, double duration)
    {
        if (label_play != null) label_play.Value = playing ? PauseLabel : PlayLabel;
        if (!seeking && slider_seek != null) slider_seek.SetValueWithoutNotify(duration > 0 ? (float)(position / duration) : 0f);
        if (text_time != null) text_time.Value = $"{Clock(position)} / {Clock(duration)}";
    }

    /// <summary>The message for a video that cannot be played; the controls go, the message stays until the player closes.</summary>
    internal void ShowFault(VideoFault fault)
    {
        controls?.SetActive(false);
        if (text_message == null) return;
        text_message.Value = MessageOf(fault);
        text_message.GameObject.SetActive(true);
    }

    internal string MessageOf(VideoFault fault) => fault switch
    {
        VideoFault.DecoderMissing => DecoderMissingMessage,
        VideoFault.Unreadable => UnreadableMessage,
        _ => InterruptedMessage,
    };

    private static string Clock(double seconds)
    {
        var s = (int)Math.Floor(Math.Max(0, seconds));
        return $"{s / 60}:{s % 60:00}";
    }
}
