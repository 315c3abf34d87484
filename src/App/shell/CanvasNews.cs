/*
 * Opens a category of the server's news in an embedded web view and marks its tab. Home's button
 * and the tabs both go through OnNewsOpen, which blocks input to home, shows this page and loads
 * the address, by way of the panel's opening when it is not open yet. OnNewsClose undoes this: web
 * page first, then the panel, and last home gets its input back.
 */
using Kagemi.Engine;
using KagemiApp.Audio;
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>The news page over home: the server's news in the web view, in four category tabs.</summary>
public sealed class CanvasNews : Page
{
    private const string Back = "Panel_safearea/Image_back";

    /// <summary>Tab pictures for the chosen and the other categories, assigned by the page layout.</summary>
    public Sprite? image_active;
    public Sprite? image_deactive;
    [At(Back + "/WebView_area")] public RectTransform? viewport;
    [At(Back)] public UIDialogBehaviour? panel;
    [At(Back + "/TMP_cat0/Image")] public Image? image_all;
    [At(Back + "/TMP_cat1/Image")] public Image? image_information;
    [At(Back + "/TMP_cat2/Image")] public Image? image_exhibition;
    [At(Back + "/TMP_cat3/Image")] public Image? image_maintenance;
    [At(Back + "/TMP_cat0")] public Button? tab_all;
    [At(Back + "/TMP_cat1")] public Button? tab_information;
    [At(Back + "/TMP_cat2")] public Button? tab_exhibition;
    [At(Back + "/TMP_cat3")] public Button? tab_maintenance;
    [At(Back + "/TMP_cat0")] public Text? label_all;
    [At(Back + "/TMP_cat1")] public Text? label_information;
    [At(Back + "/TMP_cat2")] public Text? label_exhibition;
    [At(Back + "/TMP_cat3")] public Text? label_maintenance;
    [At(Back + "/Button_close")] public Button? button_close;

    /// <summary>
    /// The position here is the category number sent to the server, so the order must match Address
    /// and the picture array in OnNewsOpen.
    /// </summary>
    private Button?[] Tabs => [tab_all, tab_information, tab_exhibition, tab_maintenance];

    protected override void OnBind()
    {
        OnClick(button_close, Sound(SYS.Cancel, OnNewsClose));
        var tabs = Tabs;
        for (var i = 0; i < tabs.Length; i++)
        {
            // The handlers run after the loop and would share its variable: without this copy each
            // tab would ask for category 4.
            var shown = i;
            OnClick(tabs[i], Sound(SYS.OK, () => OnNewsOpen(shown)), press: false);
        }
    }

    public override void InitLocale()
    {
        SetText(label_all, i18n.NewsAll);
        SetText(label_information, i18n.NewsInformation);
        SetText(label_exhibition, i18n.NewsExhibition);
        SetText(label_maintenance, i18n.NewsMaintenance);
    }

    /// <summary>The news of a category (0 all, 1 information, 2 exhibition, 3 maintenance).</summary>
    public static string Address(int category) => string.Format("{0}?category={1}", WebAPI.URL_NEWS, category);

    public void OnNewsOpen(int category)
    {
        AppManager.CanvasGroupInteractable(App.canvas_home, false);
        AppManager.CanvasGroupShow(Group);
        // Same order as Tabs. A category outside 0 to 3 matches no entry, so all four tabs get the
        // inactive picture.
        Image?[] tabs = [image_all, image_information, image_exhibition, image_maintenance];
        for (var i = 0; i < tabs.Length; i++)
            if (tabs[i] != null) tabs[i]!.Sprite = i == category ? image_active : image_deactive;

        void OpenPage() => EmbeddedWebPage.Open(Address(category), viewport);
        // A tab of the open page loads at once; the web view closes the page before.
        if (panel is null or { IsOpen: true }) OpenPage();
        else panel.Open(OpenPage);
    }

    public void OnNewsClose()
    {
        EmbeddedWebPage.Close();
        // Handed to the panel as its callback, so home stays blocked until the panel runs it; with
        // no panel it runs at once.
        void Closed()
        {
            AppManager.CanvasGroupInteractable(App.canvas_home, true);
            AppManager.CanvasGroupHide(Group);
        }
        if (panel != null) panel.Close(Closed);
        else Closed();
    }
}
