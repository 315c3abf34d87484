/*
 * Builds the picture browser's object tree in code and lays out one folder's contents in it. Build
 * runs once per browser and makes the fixed frame, keeping references to the parts that change:
 * folder line, message, scroll content. Fill then runs for each folder shown and replaces only the
 * content's children. It queues an image and path per picture in pending, which OnUpdate drains to
 * load the thumbnails. Clicks lead back into Open, Up and Finish, so a folder button ends in
 * another Fill and a picture or the cancel button ends the browser.
 */
using System.Numerics;

namespace Kagemi.Engine;

internal sealed partial class PictureBrowser
{
    /// <summary>
    /// Margin lies between screen and window, Side between window edge and its contents. Fill
    /// subtracts both on each side to get the list's width, so the list's offsets in Build must
    /// keep using them.
    /// </summary>
    private const float Margin = 32;
    private const float Side = 40;
    /// <summary>
    /// A float so that the cell width divides without truncation; it must stay a whole number,
    /// because Fill casts it to int to count rows and columns.
    /// </summary>
    private const float Columns = 3;
    private const float Gap = 24;
    private const float CellLabel = 48;
    private const float FolderRow = 96;
    /// <summary>Thumbnails are decoded at about a cell's side.</summary>
    private const int ThumbnailPixels = 296;

    private static readonly Color Dim = Color.ParseHex("#14110F99");
    private static readonly Color Panel = Color.ParseHex("#2A2522");
    private static readonly Color Well = Color.ParseHex("#1E1A17");
    private static readonly Color Gold = Color.ParseHex("#C9A45C");
    private static readonly Color Washi = Color.ParseHex("#F3EDE1");
    private static readonly Color Mist = Color.ParseHex("#8C9196");

    /// <summary>
    /// Set by Build right after the component is added, before any Show; Fill and ShowMessage rely
    /// on them being there.
    /// </summary>
    private RectTransform content = null!;
    private Text folderText = null!;
    private Text messageText = null!;
    private ScrollRect scroll = null!;

    /// <summary>Builds the browser, detached: root "PictureBrowser" with "Blocker" and "Window" (title, folder, up, list, hint, cancel).</summary>
    public static PictureBrowser Build(PictureBrowserLabels labels, Action<string?, PictureBrowser> done)
    {
        // Belongs to no scene yet: GalleryPicker.Open moves the finished tree into its host scene
        // and then calls Show, which fills the list.
        var root = GameObject.CreateDetached(GalleryPicker.RootName, ui: true);
        root.AddComponent<Canvas>().SortOrder = GalleryPicker.SortOrder;
        var view = root.AddComponent<PictureBrowser>();
        view.Labels = labels;
        // Finish clears this before calling it, so the caller gets one answer even if Finish runs
        // again.
        view.done = done;

        // Covers the whole screen but carries no button, so a press beside the window does not
        // close the browser.
        var blocker = Child("Blocker", root);
        blocker.RectTransform!.Stretch();
        blocker.AddComponent<Image>().Color = Dim;

        var window = Child("Window", root);
        var panel = window.AddComponent<Image>();
        panel.Color = Panel;
        panel.CornerRadius = 16;
        panel.OutlineWidth = 2;
        panel.OutlineColor = Gold;
        var wrt = window.RectTransform!;
        wrt.Stretch();
        wrt.OffsetMin = new Vector2(Margin, Margin);
        wrt.OffsetMax = new Vector2(-Margin, -Margin);

        var title = Label(Child("Text_title", window), labels.Title, 44, Washi, TextAlignment.Center);
        title.Bold = true;
        PlaceTop(title.GameObject, 40, 60);
        view.folderText = Label(Child("Text_folder", window), "", 28, Mist, TextAlignment.Left);
        view.folderText.WordWrap = false;
        PlaceTop(view.folderText.GameObject, 116, 44);

        var up = Button(window, "Button_up", labels.Up, view.Up);
        var urt = up.RectTransform!;
        // Anchors and pivot share the top left corner, so the position is an offset from it; y
        // grows upwards, hence the negative value.
        urt.AnchorMin = urt.AnchorMax = urt.Pivot = new Vector2(0, 1);
        urt.AnchoredPosition = new Vector2(Side, -176);
        urt.SizeDelta = new Vector2(320, 88);

        var list = Child("Scroll View", window);
        list.AddComponent<Image>().Color = Well;
        var lrt = list.RectTransform!;
        lrt.Stretch();
        // The offsets leave room for the fixed rows. Above, the up button ends at 176 + 88 = 264,
        // short of 288; below, the hint ends at 168 + 44 = 212, short of 232. Moving or resizing
        // those rows means changing these too.
        lrt.OffsetMin = new Vector2(Side, 232);
        lrt.OffsetMax = new Vector2(-Side, -288);
        var viewport = Child("Viewport", list);
        viewport.RectTransform!.Stretch();
        viewport.AddComponent<RectMask>();
        var inner = Child("Content", viewport);
        var crt = inner.RectTransform!;
        // Anchored along the viewport's top edge: the width follows the viewport, and the height
        // that Fill sets extends downwards.
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = Vector2.One;
        crt.Pivot = new Vector2(0.5f, 1);
        crt.AnchoredPosition = Vector2.Zero;
        crt.SizeDelta = Vector2.Zero;
        view.content = crt;
        view.scroll = list.AddComponent<ScrollRect>();
        view.scroll.Viewport = viewport.RectTransform;
        view.scroll.Content = crt;
        view.scroll.Horizontal = false;

        view.messageText = Label(Child("Text_message", list), "", 32, Mist, TextAlignment.Center);
        view.messageText.RectTransform!.Stretch();
        view.messageText.GameObject.SetActive(false);

        var hint = Label(Child("Text_hint", window), labels.DropHint, 28, Mist, TextAlignment.Center);
        var hrt = hint.RectTransform!;
        hrt.AnchorMin = new Vector2(0, 0);
        hrt.AnchorMax = new Vector2(1, 0);
        hrt.Pivot = new Vector2(0.5f, 0);
        hrt.AnchoredPosition = new Vector2(0, 168);
        hrt.SizeDelta = new Vector2(-2 * Side, 44);

        var cancel = Button(window, "Button_cancel", labels.Cancel, () => view.Finish(null));
        var brt = cancel.RectTransform!;
        brt.AnchorMin = brt.AnchorMax = brt.Pivot = new Vector2(0.5f, 0);
        brt.AnchoredPosition = new Vector2(0, 40);
        brt.SizeDelta = new Vector2(360, 104);
        return view;
    }

    /// <summary>
    /// Expects Show to have emptied pending and disposed the previous folder's thumbnails first.
    /// </summary>
    private void Fill(FolderListing listing)
    {
        // Loops over a copy, so that destroying a child cannot disturb the enumeration.
        foreach (var child in content.Children.ToArray()) GameObject.Destroy(child.GameObject);
        folderText.Value = listing.Folder;
        // The list spans the screen inside the window's margins.
        var width = Runtime.Current.Host.ScreenSize.X - 2 * (Margin + Side);
        // One gap before, between and after the columns: a screen 1080 wide gives 1080 - 144 =
        // 936, and (936 - 4 × 24) / 3 = 280 per cell.
        var cell = (width - (Columns + 1) * Gap) / Columns;
        // Running distance from the content's top to the next free row. Two folders bring it to 24
        // + 2 × (96 + 12) = 240, where the pictures start.
        var y = Gap;
        foreach (var folder in listing.Folders)
        {
            var path = folder;
            var row = Button(content.GameObject, "Folder_" + Path.GetFileName(folder), "▸ " + Path.GetFileName(folder), () => Open(path));
            var rt = row.RectTransform!;
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = Vector2.One;
            rt.Pivot = new Vector2(0.5f, 1);
            rt.AnchoredPosition = new Vector2(0, -y);
            rt.SizeDelta = new Vector2(-2 * Gap, FolderRow);
            y += FolderRow + Gap / 2;
        }
        for (var i = 0; i < listing.Pictures.Count; i++)
        {
            // A local for the click handler to capture; the loop's i is shared by all handlers and
            // would have moved on by the time of a click.
            var path = listing.Pictures[i];
            var (col, line) = (i % (int)Columns, i / (int)Columns);
            var o = Child("Picture_" + Path.GetFileName(path), content.GameObject);
            var back = o.AddComponent<Image>();
            back.Color = Panel;
            back.CornerRadius = 8;
            o.AddComponent<Button>().OnClick.AddListener(() => Finish(path));
            var rt = o.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
            rt.AnchoredPosition = new Vector2(Gap + col * (cell + Gap), -(y + line * (cell + CellLabel + Gap)));
            rt.SizeDelta = new Vector2(cell, cell + CellLabel);

            var thumb = Child("Image", o);
            var image = thumb.AddComponent<Image>();
            image.PreserveAspect = true;
            // Lets presses through to the cell, which holds the button.
            image.RaycastTarget = false;
            // Invisible until OnUpdate sets the sprite and turns it white. A file that fails to
            // decode stays this way, with its name still shown and clickable.
            image.Color = Color.Clear;
            var trt = thumb.RectTransform!;
            trt.AnchorMin = trt.AnchorMax = trt.Pivot = new Vector2(0.5f, 1);
            trt.AnchoredPosition = new Vector2(0, -8);
            trt.SizeDelta = new Vector2(cell - 16, cell - 16);
            // Taken from the front, so thumbnails appear in list order.
            pending.Add((image, path));

            var name = Label(Child("Text", o), Path.GetFileName(path), 24, Washi, TextAlignment.Center);
            name.WordWrap = false;
            var nrt = name.RectTransform!;
            nrt.AnchorMin = new Vector2(0, 0);
            nrt.AnchorMax = new Vector2(1, 0);
            nrt.Pivot = new Vector2(0.5f, 0);
            nrt.AnchoredPosition = new Vector2(0, 8);
            nrt.SizeDelta = new Vector2(-16, CellLabel - 8);
        }
        // Rounds up: 7 pictures need (7 + 2) / 3 = 3 lines, none need 0.
        var lines = (listing.Pictures.Count + (int)Columns - 1) / (int)Columns;
        content.SizeDelta = new Vector2(0, y + lines * (cell + CellLabel + Gap));
        // Back to the top, or the new folder would open at the last one's scroll position.
        content.AnchoredPosition = Vector2.Zero;
        // Refused is tested first because a refused listing is also empty and would otherwise be
        // reported as an empty folder.
        ShowMessage(listing.Refused ? Labels.FolderRefused
            : listing.Folders.Count == 0 && listing.Pictures.Count == 0 ? Labels.Empty : null);
    }

    /// <summary>
    /// Null or empty hides the message. OnDropped also calls this, and its message stays until the
    /// next Fill.
    /// </summary>
    private void ShowMessage(string? message)
    {
        messageText.Value = message ?? "";
        messageText.GameObject.SetActive(!string.IsNullOrEmpty(message));
    }

    /// <summary>
    /// Shares its name with the component it adds; the type argument below means the component.
    /// </summary>
    private static GameObject Button(GameObject parent, string name, string label, Action onClick)
    {
        var o = Child(name, parent);
        var image = o.AddComponent<Image>();
        image.Color = Panel;
        image.CornerRadius = 12;
        image.OutlineWidth = 2;
        image.OutlineColor = Gold;
        o.AddComponent<Button>().OnClick.AddListener(onClick);
        var text = Label(Child("Text", o), label, 32, Washi, TextAlignment.Center);
        text.WordWrap = false;
        text.RectTransform!.Stretch();
        return o;
    }

    /// <summary>
    /// Created as a UI object, which is why callers use RectTransform without a null check.
    /// </summary>
    private static GameObject Child(string name, GameObject parent)
    {
        var o = GameObject.CreateDetached(name, ui: true);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    // File and folder names are shown as they are, never read as markup.
    private static Text Label(GameObject o, string value, float size, Color color, TextAlignment alignment)
    {
        var t = o.AddComponent<Text>();
        t.RichText = false;
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>
    /// Places a row top units below the parent's upper edge, as wide as the parent less Side at
    /// either end.
    /// </summary>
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
