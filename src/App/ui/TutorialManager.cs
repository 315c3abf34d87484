using System.Numerics;
using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp;

/// <summary>
/// A panel of picture pages that explain the app, turned by its next and back buttons or by a swipe;
/// one chosen page can show a looping sequence of pictures. Open only while the component is
/// enabled; its owner closes it once when binding its pages, so it starts hidden. The app and the
/// viewing scene each drive one, with their own pictures.
/// </summary>
public sealed class TutorialManager : Component
{
    /// <summary>A swipe must end within this many seconds of its touch.</summary>
    public const float SwipeDuration = 0.5f;

    /// <summary>A swipe must cover more than this distance (screen pixels).</summary>
    public const float SwipeDistance = 100f;

    /// <summary>How long each picture of the animated page stays.</summary>
    public const float AnimationInterval = 1f;

    /// <summary>How far the next and back buttons take touches beyond their edges, in their own width and height.</summary>
    public const float TouchMargin = 0.75f;

    // Assigned in the scene.
    public CanvasGroup? canvas_tutorial;
    public Sprite[] sprite_images = [];
    public Sprite[] sprite_animations = [];
    public int animationPage = -1;

    public Image? image_root;
    public Button? button_close, button_next, button_back;

    /// <summary>The page shown.</summary>
    public int pageCount;

    private Action? closeEvent;
    private Vector2 beginPosition;
    private float touchDuration;
    private Coroutine? frameLoop;
    private bool bound;

    /// <summary>Whether the tutorial is open; the viewing scene ignores its own touches meanwhile.</summary>
    public bool IsBusy => Enabled;

    /// <summary>The number of pages.</summary>
    public int PageCount => sprite_images.Length;

    private UIDialogBehaviour? Dialog => image_root?.GetComponent<UIDialogBehaviour>();

    // The scene assigns the panel before anything opens or closes the tutorial, but not necessarily
    // before this component is created, so the set-up waits for the first use.
    private void SetUp()
    {
        if (bound || canvas_tutorial == null) return;
        bound = true;
        var root = canvas_tutorial.GameObject;
        image_root = root.Find("Image_back")?.GetComponent<Image>();
        button_close = root.Find("Image_back/Button_close")?.GetComponent<Button>();
        button_next = root.Find("Image_back/Button_next")?.GetComponent<Button>();
        button_back = root.Find("Image_back/Button_back")?.GetComponent<Button>();
        foreach (var button in new[] { button_close, button_next, button_back })
            if (button != null && button.GetComponent<UIButtonBehaviour>() == null) button.AddComponent<UIButtonBehaviour>();
        WidenTouchArea(button_next);
        WidenTouchArea(button_back);
        button_next?.OnClick.AddListener(() => Turn(true));
        button_back?.OnClick.AddListener(() => Turn(false));
        button_close?.OnClick.AddListener(() =>
        {
            AudioPlayer.PlaySE(SYS.Cancel);
            Close();
        });
    }

    // A clear picture under the button, larger than it on every side, takes the touches near it for it.
    private static void WidenTouchArea(Button? button)
    {
        if (button?.RectTransform is not { } rt || button.GameObject.Find("TouchArea") != null) return;
        var area = new GameObject("TouchArea", ui: true);
        area.Transform.SetParent(rt, false);
        var art = (RectTransform)area.Transform;
        art.AnchorMin = Vector2.Zero;
        art.AnchorMax = Vector2.One;
        var size = rt.Rect.Size;
        art.OffsetMin = -size * TouchMargin;
        art.OffsetMax = size * TouchMargin;
        area.AddComponent<Image>().Color = Color.Clear;
    }

    /// <summary>Shows the first page and opens the panel: <paramref name="openEvent"/> runs when it has opened, <paramref name="closeEvent"/> once it has closed.</summary>
    public void Open(Action? openEvent, Action? closeEvent)
    {
        SetUp();
        AppManager.CanvasGroupShow(canvas_tutorial);
        // Enabled first: the animated page may be the first, and its loop runs on this component.
        Enabled = true;
        SetPage(0);
        this.closeEvent = closeEvent;
        touchDuration = 0;
        if (Dialog is { } dialog) dialog.Open(openEvent);
        else openEvent?.Invoke();
    }

    /// <summary>Closes the panel; the close event runs once, when it has closed.</summary>
    public void Close()
    {
        SetUp();
        void Closed()
        {
            Hide();
            var then = closeEvent;
            closeEvent = null;
            then?.Invoke();
        }
        if (Dialog is { } dialog) dialog.Close(Closed);
        else Closed();
    }

    /// <summary>
    /// Hides the panel at once without running its close event: for a return to the top page, where
    /// the event (opening the news or the settings again) has nothing left to open over.
    /// </summary>
    public void Dismiss()
    {
        SetUp();
        closeEvent = null;
        Hide();
    }

    private void Hide()
    {
        StopFrameLoop();
        AppManager.CanvasGroupHide(canvas_tutorial);
        Enabled = false;
    }

    private void Turn(bool next)
    {
        var last = Math.Max(0, PageCount - 1);
        pageCount = next ? Math.Min(pageCount + 1, last) : Math.Max(pageCount - 1, 0);
        AudioPlayer.PlaySE(SYS.OK);
        SetPage(pageCount);
    }

    private void SetPage(int page)
    {
        pageCount = page;
        // On the first page next stays usable even with one page: it then only plays its sound.
        if (button_next != null) button_next.Interactable = page < 1 || page < PageCount - 1;
        if (button_back != null) button_back.Interactable = page >= 1;
        // A tutorial without pictures keeps its panel's own picture.
        if (image_root != null && page >= 0 && page < PageCount) image_root.Sprite = sprite_images[page];
        StopFrameLoop();
        if (page == animationPage && sprite_animations.Length > 0 && IsActiveAndEnabled) frameLoop = StartCoroutine(FrameLoop());
    }

    private void StopFrameLoop()
    {
        StopCoroutine(frameLoop);
        frameLoop = null;
    }

    private IEnumerator<object?> FrameLoop()
    {
        for (var index = 0; ; index = (index + 1) % sprite_animations.Length)
        {
            if (image_root != null) image_root.Sprite = sprite_animations[index];
            yield return new WaitForSeconds(AnimationInterval);
        }
    }

    // The swipe check: one finger only; a quick, long, mostly sideways movement turns the page.
    protected override void OnUpdate()
    {
        // Through the virtual input, as the viewer reads its touches.
        if (VirtualInput.touchCount != 1) return;
        var touch = VirtualInput.GetTouch(0);
        touchDuration += Time.DeltaTime;
        switch (touch.phase)
        {
            case TouchPhase.Began:
                beginPosition = touch.position;
                touchDuration = 0;
                break;
            case TouchPhase.Ended:
                if (SwipeOf(beginPosition, touch.position, touchDuration) is { } next) Turn(next);
                break;
        }
    }

    /// <summary>Whether a touch from <paramref name="begin"/> to <paramref name="end"/> over <paramref name="duration"/> seconds turns forward (true), back (false) or not at all.</summary>
    public static bool? SwipeOf(Vector2 begin, Vector2 end, float duration)
    {
        if (duration > SwipeDuration) return null;
        var d = end - begin;
        if (d.Length() <= SwipeDistance) return null;
        if (MathF.Abs(d.Y) >= MathF.Abs(d.X)) return null;
        return end.X < begin.X;
    }
}
