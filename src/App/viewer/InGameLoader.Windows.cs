/*
 * Opens and closes the viewer's two text windows and its small overview box, and tells the running
 * mode through OnWindow. Opening either window hides the corner buttons, and HideWindow brings
 * them back. Tapping a term in window B swaps it for window A, while a term tapped in window A
 * only fills the overview box. CloseWindowA uses termOverWindowB to choose between returning to B
 * and closing everything.
 */
using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class InGameLoader
{
    private const float TextFade = 0.5f;

    // Window B put aside while window A explains a term tapped in it; closing A brings B back as it was.
    private bool termOverWindowB;

    public void ShowWindowA(string title, string text)
    {
        SetCornerButtons(false);
        if (top.windowA == null || top.windowA.ActiveSelf) return;
        top.windowA.SetActive(true);
        if (top.windowA_title != null) top.windowA_title.Value = "「" + title + "」";
        ShowBody(top.windowA_text, top.windowA_scroll, text, ShowTermOverview);
        inGame?.OnWindow(true);
    }

    public void ShowWindowB(string text, Action? onPositive, Action? onNegative)
    {
        SetCornerButtons(false);
        if (top.windowB == null || top.windowB.ActiveSelf) return;
        top.windowB.SetActive(true);
        ShowBody(top.windowB_text, top.windowB_scroll, text, ShowTerm);
        // A button shows only when the caller gave it an action, so null for both leaves neither.
        top.window_button_prev?.GameObject.SetActive(onNegative != null);
        top.window_button_next?.GameObject.SetActive(onPositive != null);
        // The buttons were bound once in OnCreated and invoke whatever these fields hold at the
        // tap.
        onPositiveWindowButton = onPositive;
        onNegativeWindowButton = onNegative;
        inGame?.OnWindow(true);
    }

    public void HideWindow()
    {
        // Cleared first, so a window A opened later on its own does not bring window B back when
        // closed.
        termOverWindowB = false;
        SetCornerButtons(true);
        HideOverview();
        if (top.windowA is { ActiveSelf: true } a)
        {
            a.SetActive(false);
            inGame?.OnWindow(false);
        }
        if (top.windowB is { ActiveSelf: true } b)
        {
            b.SetActive(false);
            inGame?.OnWindow(false);
        }
    }

    public void ShowOverview(string text)
    {
        if (top.overview_root is { ActiveSelf: false } box) box.SetActive(true);
        if (top.overview_text == null) return;
        top.overview_text.Value = text;
        UITextUtility.Add<UITextFader>(top.overview_text, TextFade);
    }

    public void HideOverview()
    {
        if (top.overview_root is { ActiveSelf: true } box) box.SetActive(false);
    }

    /// <summary>
    /// A term tapped in window B's text: window A gives its explanation in place of window B, whose
    /// text, buttons and actions wait underneath for window A's close.
    /// </summary>
    public void ShowTerm(string keyword)
    {
        // Window A must be closed here: ShowWindowA returns early on an open one, which would
        // leave B hidden with nothing new in its place.
        if (Encyclopedia.Find(keyword) is not { } article || top.windowB is not { ActiveSelf: true } b || IsVisible(top.windowA)) return;
        HideOverview();
        // No OnWindow(false) goes out here. Opening B and then A sends true twice; closing A and
        // then B sends false twice.
        b.SetActive(false);
        termOverWindowB = true;
        ShowWindowA(article.Term ?? keyword, string.IsNullOrEmpty(article.Explanation) ? article.Overview ?? "" : article.Explanation);
    }

    /// <summary>Window A's close: back to window B when A was explaining one of its terms, else every window goes.</summary>
    public void CloseWindowA()
    {
        if (!termOverWindowB || top.windowA is not { ActiveSelf: true } a)
        {
            HideWindow();
            return;
        }
        termOverWindowB = false;
        HideOverview();
        a.SetActive(false);
        inGame?.OnWindow(false);
        // Reactivated directly, not through ShowWindowB, so its text, scroll position and stored
        // actions stay as they were. The corner buttons stay hidden because a window is still
        // open.
        top.windowB?.SetActive(true);
    }

    private void ShowTermOverview(string keyword) => ShowOverview(Encyclopedia.Find(keyword)?.Overview ?? "");

    private void ShowBody(Text? body, ScrollRect? scroll, string text, Action<string> onLink)
    {
        if (body == null) return;
        body.Value = Encyclopedia.Build(text);
        UITextUtility.Add<UITextFader>(body, TextFade);
        // Added once per text body, as a second listener would answer each tap twice. The first
        // onLink stays in force, which holds because each body is always passed the same handler.
        if (body.GetComponent<TMPLinkListener>() == null)
            body.AddComponent<TMPLinkListener>().onClick.AddListener(id => onLink(id));
        if (scroll != null) scroll.VerticalNormalizedPosition = 1f;
    }

    private void SetCornerButtons(bool visible)
    {
        top.button_back?.GameObject.SetActive(visible);
        top.button_tutorial?.GameObject.SetActive(visible);
    }
}
