/*
 * Builds and lays out the objects that show a WebView: a canvas with the page image, plus a notice
 * panel made only when a page cannot be shown. BuildCanvas has to run first, since Place and
 * ShowUnavailable do nothing while the root is missing. Both builders finish by calling Place,
 * which fits the page and any notice to the same margins.
 */
using System.Numerics;

namespace Kagemi.Engine;

public sealed partial class WebView
{
    private static readonly Color Charcoal = Color.ParseHex("#2A2522");
    private static readonly Color Gold = Color.ParseHex("#C9A45C");
    private static readonly Color Washi = Color.ParseHex("#F3EDE1");
    private static readonly Color Lacquer = Color.ParseHex("#14110F");

    /// <summary>
    /// Null until the first failure; ShowUnavailable builds the panel only then, and Place skips it
    /// while it is null.
    /// </summary>
    private GameObject? unavailablePanel;

    /// <summary>The view's own canvas, in the scene of its owner: "Page" holds the frames, "Unavailable" the notice.</summary>
    private void BuildCanvas()
    {
        root = GameObject.CreateDetached("[WebView]", ui: true);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        pageObject = GameObject.CreateDetached("Page", ui: true);
        pageObject.Transform.SetParent(root.Transform);
        pageImage = pageObject.AddComponent<Image>();
        pageObject.AddComponent<WebViewSurface>().View = this;
        var scene = GameObject.Scene ?? SceneManager.ActiveScene;
        // The page object is parented before this call, so the recursive pass reaches it along
        // with the root.
        root.SetSceneRecursive(scene);
        scene.roots.Add(root);
        root.RefreshHierarchy();
        Place();
    }

    /// <summary>Puts the page and the notice over the rectangle and shows what is due.</summary>
    private void Place()
    {
        if (root == null || pageObject == null) return;
        Fit(pageObject);
        // Without a sprite there is no frame to draw yet, so the page stays inactive even when the
        // view is visible.
        pageObject.SetActive(visible && pageImage?.Sprite != null);
        if (unavailablePanel != null) Fit(unavailablePanel);
    }

    /// <summary>
    /// Anchors at the parent's corners make the rectangle follow its size, with the margins as
    /// insets. Right and top are negated because OffsetMax counts from the upper right corner: in a
    /// 1080 wide parent, side margins of 40 leave 1000.
    /// </summary>
    private void Fit(GameObject o)
    {
        var rt = o.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = new Vector2(MarginLeft, MarginBottom);
        rt.OffsetMax = new Vector2(-MarginRight, -MarginTop);
    }

    /// <summary>Never a blank panel: the rectangle says why, and offers the system's browser for an address.</summary>
    private void ShowUnavailable(string reason)
    {
        // A failure can arrive after the view is destroyed or before its canvas exists; it is then
        // dropped without touching the state.
        if (State == WebViewState.Destroyed || root == null) return;
        State = WebViewState.Unavailable;
        UnavailableReason = reason;
        Log.Error("A web page could not be shown inside the app: " + reason);
        // A repeated failure updates the state, the reason and the log, but keeps the panel
        // already built, including its button's address.
        if (unavailablePanel != null) return;

        unavailablePanel = Child("Unavailable", root);
        var panel = unavailablePanel.AddComponent<Image>();
        panel.Color = Charcoal;
        panel.OutlineWidth = 2;
        panel.OutlineColor = Gold;
        panel.CornerRadius = 16;

        var text = Child("Text_message", unavailablePanel).AddComponent<Text>();
        // With rich text off, markup characters in the configured text are shown as they are.
        text.RichText = false;
        text.Value = Settings.UnavailableText;
        text.FontSize = 34;
        text.LineSpacing = 1.3f;
        text.Color = Washi;
        text.Alignment = TextAlignment.Center;
        var trt = text.RectTransform!;
        trt.AnchorMin = new Vector2(0, 0.5f);
        trt.AnchorMax = new Vector2(1, 1);
        trt.OffsetMin = new Vector2(48, 24);
        trt.OffsetMax = new Vector2(-48, -48);

        // Content without a web address has nothing to open outside, so it gets the message alone.
        if (Url != null && Platform.IsWebAddress(Url))
        {
            var button = Child("Button_open", unavailablePanel);
            var image = button.AddComponent<Image>();
            image.Color = Gold;
            image.CornerRadius = 12;
            // The click handler captures this local, so the button keeps the address that failed
            // even if Url changes later.
            var address = Url;
            button.AddComponent<Button>().OnClick.AddListener(() => Platform.OpenURL(address));
            var brt = button.RectTransform!;
            // Anchored at the panel's centre with the pivot on its top edge, the button covers 24
            // to 128 units below the middle, clear of the message in the upper half.
            brt.AnchorMin = brt.AnchorMax = new Vector2(0.5f, 0.5f);
            brt.Pivot = new Vector2(0.5f, 1);
            brt.AnchoredPosition = new Vector2(0, -24);
            brt.SizeDelta = new Vector2(520, 104);
            var label = Child("Text", button).AddComponent<Text>();
            label.RichText = false;
            label.Value = Settings.OpenExternallyLabel;
            label.FontSize = 34;
            label.Bold = true;
            label.WordWrap = false;
            label.Color = Lacquer;
            label.Alignment = TextAlignment.Center;
            label.RectTransform!.Stretch();
        }
        // The new panel has no margins of its own yet; this fits it to the view's rectangle.
        Place();
    }

    private static GameObject Child(string name, GameObject parent)
    {
        var o = GameObject.CreateDetached(name, ui: true);
        o.Transform.SetParent(parent.Transform);
        return o;
    }
}
