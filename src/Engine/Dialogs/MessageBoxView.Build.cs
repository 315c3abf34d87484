using System.Numerics;

namespace Kagemi.Engine;

internal sealed partial class MessageBoxView
{
    private const float Width = 888;
    private const float Side = 56;
    private const float Top = 56;
    private const float TitleGap = 24;
    private const float MessageGap = 48;
    private const float ButtonHeight = 104;
    private const float ButtonMargin = 40;
    private const float ButtonGap = 24;
    private const float TitleSize = 40;
    private const float MessageSize = 34;
    private const float LabelSize = 34;
    private const float MessageLineSpacing = 1.25f;
    private const float ScrollbarWidth = 8;
    /// <summary>The box leaves this much of the screen free above and below; a longer message scrolls.</summary>
    private const float ScreenMargin = 160;

    // The page below dims to 40 %: clearly out of reach, still recognisable.
    private static readonly Color Dim = Color.ParseHex("#14110F99");
    private static readonly Color Panel = Color.ParseHex("#2A2522");
    private static readonly Color Gold = Color.ParseHex("#C9A45C");
    private static readonly Color Washi = Color.ParseHex("#F3EDE1");
    private static readonly Color Lacquer = Color.ParseHex("#14110F");

    /// <summary>Builds a box, detached and inactive: root "MessageBox" with "Blocker" and "Window" (title, message, buttons).</summary>
    public static MessageBoxView Build(MessageBoxRequest request)
    {
        var root = GameObject.CreateDetached(MessageBox.RootName, ui: true);
        root.AddComponent<Canvas>().SortOrder = MessageBox.SortOrder;
        var view = root.AddComponent<MessageBoxView>();
        view.Request = request;

        var blocker = Child("Blocker", root);
        blocker.RectTransform!.Stretch();
        blocker.AddComponent<Image>().Color = Dim;
        blocker.AddComponent<MessageBoxBlocker>().Owner = view;

        var window = Child("Window", root);
        var panel = window.AddComponent<Image>();
        panel.Color = Panel;
        panel.CornerRadius = 16;
        panel.OutlineWidth = 2;
        panel.OutlineColor = Gold;
        var wrt = window.RectTransform!;
        wrt.AnchorMin = wrt.AnchorMax = wrt.Pivot = new Vector2(0.5f, 0.5f);
        wrt.AnchoredPosition = Vector2.Zero;
        wrt.SizeDelta = new Vector2(Width, 0);

        var y = Top;
        if (request.Title.Length > 0)
        {
            var title = Label(Child("Text_title", window), request.Title, TitleSize, Washi, TextAlignment.TopLeft);
            title.Bold = true;
            PlaceTop(title.GameObject, y, 0);
            var h = title.PreferredHeight;
            PlaceTop(title.GameObject, y, h);
            y += h + TitleGap;
        }

        // The message sits in a scroll view: a box grown to the screen still shows its last line
        // (where the error code is) once the reader scrolls down to it.
        var body = Child("Body", window);
        body.AddComponent<Image>().Color = Color.Clear;
        body.AddComponent<RectMask>();
        var content = Child("Content", body);
        var message = Label(Child("Text_message", content), request.Message, MessageSize, Washi, TextAlignment.TopLeft);
        message.LineSpacing = MessageLineSpacing;
        message.RectTransform!.Stretch();
        PlaceTop(body, y, 0);
        var crt = content.RectTransform!;
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = Vector2.One;
        crt.Pivot = new Vector2(0.5f, 1);
        crt.AnchoredPosition = Vector2.Zero;
        // Measured by the text element itself, so the box fits the lines exactly as they are drawn.
        var textHeight = message.PreferredHeight;
        crt.SizeDelta = new Vector2(0, textHeight);
        var below = MessageGap + ButtonHeight + ButtonMargin;
        var room = Runtime.Current.Host.ScreenSize.Y - 2 * ScreenMargin - y - below;
        var bodyHeight = Math.Min(textHeight, Math.Max(room, MessageSize));
        PlaceTop(body, y, bodyHeight);
        wrt.SizeDelta = new Vector2(Width, y + bodyHeight + below);
        var scroll = body.AddComponent<ScrollRect>();
        scroll.Viewport = body.RectTransform;
        scroll.Content = crt;
        scroll.Horizontal = false;
        scroll.Vertical = textHeight > bodyHeight;
        if (scroll.Vertical) scroll.VerticalScrollbar = AddScrollbar(window, y, bodyHeight);

        // The positive button sits at the right edge, the negative one to its left, as a system box has them.
        var right = ButtonMargin;
        for (var i = 0; i < request.Buttons.Count; i++)
            right += AddButton(window, request.Buttons[i], i, view, right) + ButtonGap;
        return view;
    }

    /// <summary>A thin bar in the right margin beside the message, so a reader sees there is more below.</summary>
    private static Scrollbar AddScrollbar(GameObject window, float top, float height)
    {
        var bar = Child("Scrollbar", window);
        bar.AddComponent<Image>().Color = Gold with { A = 0.15f };
        var rt = bar.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 1);
        rt.AnchoredPosition = new Vector2(-(Side - ScrollbarWidth) / 2, -top);
        rt.SizeDelta = new Vector2(ScrollbarWidth, height);
        var handle = Child("Handle", bar);
        var image = handle.AddComponent<Image>();
        image.Color = Gold with { A = 0.7f };
        image.RaycastTarget = false;
        handle.RectTransform!.Stretch();
        var scrollbar = bar.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle.RectTransform;
        return scrollbar;
    }

    private static float AddButton(GameObject window, string label, int index, MessageBoxView view, float right)
    {
        var positive = index == 0;
        var o = Child(positive ? "Button_positive" : "Button_negative", window);
        var image = o.AddComponent<Image>();
        image.CornerRadius = 12;
        image.Color = positive ? Gold : Panel;
        if (!positive)
        {
            image.OutlineWidth = 2;
            image.OutlineColor = Gold;
        }
        o.AddComponent<Button>().OnClick.AddListener(() => view.Answer(index));
        var text = Label(Child("Text", o), label, LabelSize, positive ? Lacquer : Gold, TextAlignment.Center);
        text.Bold = positive;
        text.WordWrap = false;
        text.RectTransform!.Stretch();

        var most = (Width - 2 * ButtonMargin - ButtonGap) / 2;
        var w = Math.Clamp(text.PreferredWidth + 80, 240, most);
        var rt = o.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 0);
        rt.AnchoredPosition = new Vector2(-right, ButtonMargin);
        rt.SizeDelta = new Vector2(w, ButtonHeight);
        return w;
    }

    private static GameObject Child(string name, GameObject parent)
    {
        var o = GameObject.CreateDetached(name, ui: true);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    private static Text Label(GameObject o, string value, float size, Color color, TextAlignment alignment)
    {
        var t = o.AddComponent<Text>();
        // The box shows its texts as they are; markup in a message is not applied.
        t.RichText = false;
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>Spans the window's width inside the side margins, <paramref name="top"/> below its top edge.</summary>
    private static void PlaceTop(GameObject o, float top, float height)
    {
        var rt = o.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, -top);
        rt.SizeDelta = new Vector2(-2 * Side, height);
    }
}
