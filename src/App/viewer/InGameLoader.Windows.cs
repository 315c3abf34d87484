using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class InGameLoader
{
    private const float TextFade = 0.5f;

    public void ShowWindowA(string title, string text)
    {
        SetCornerButtons(false);
        if (top.windowA == null || top.windowA.ActiveSelf) return;
        top.windowA.SetActive(true);
        if (top.windowA_title != null) top.windowA_title.Value = "「" + title + "」";
        ShowBody(top.windowA_text, top.windowA_scroll, text);
        inGame?.OnWindow(true);
    }

    public void ShowWindowB(string text, Action? onPositive, Action? onNegative)
    {
        SetCornerButtons(false);
        if (top.windowB == null || top.windowB.ActiveSelf) return;
        top.windowB.SetActive(true);
        ShowBody(top.windowB_text, top.windowB_scroll, text);
        top.window_button_prev?.GameObject.SetActive(onNegative != null);
        top.window_button_next?.GameObject.SetActive(onPositive != null);
        onPositiveWindowButton = onPositive;
        onNegativeWindowButton = onNegative;
        inGame?.OnWindow(true);
    }

    public void HideWindow()
    {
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

    private void ShowBody(Text? body, ScrollRect? scroll, string text)
    {
        if (body == null) return;
        body.Value = Encyclopedia.Build(text);
        UITextUtility.Add<UITextFader>(body, TextFade);
        if (body.GetComponent<TMPLinkListener>() == null)
            body.AddComponent<TMPLinkListener>().onClick.AddListener(id => ShowOverview(Encyclopedia.Find(id)?.Overview ?? ""));
        if (scroll != null) scroll.VerticalNormalizedPosition = 1f;
    }

    private void SetCornerButtons(bool visible)
    {
        top.button_back?.GameObject.SetActive(visible);
        top.button_tutorial?.GameObject.SetActive(visible);
    }
}
