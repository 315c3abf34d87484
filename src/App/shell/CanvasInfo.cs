using Kagemi.Engine;
using KagemiApp.Audio;
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>
/// The sword detail page: the picture, name and reading of sword <c>currentCardId</c>, its scrolling
/// detail text with the collection's link, the my-exhibition toggle, the note button and the
/// start-viewing button, which waits for the picture.
/// </summary>
public sealed class CanvasInfo : Page
{
    /// <summary>The card root: picture, name, reading and the detail text below it.</summary>
    public const string CardRoot = "Panel_safearea/Layout Group";

    /// <summary>Picture of the start-viewing button, as the page layout gives it.</summary>
    public Sprite? image_product_open;
    [At("Layout Group/Scroll View")] public ScrollRect? scrollrect;
    [At("Layout Group/Image_frame/Toggle_my_exhibition")] public Toggle? toggle_my_exhibition;
    [At("Panel_safearea/Button_note")] public Button? button_note;
    [At("Button_product")] public Button? button_product;
    [At("Button_product")] public Image? image_product;
    [At("Panel_safearea/Button_back")] public Button? button_back;
    [At(CardRoot)] public RectTransform? card;
    /// <summary>Whether the back button returns to home rather than to the catalog.</summary>
    public bool fromHome;
    /// <summary>Set while the page itself moves the toggle, so that the move is not taken for the user's choice.</summary>
    public bool ignoreToggleEvent;

    protected override void OnBind()
    {
        image_product_open ??= image_product?.Sprite;
        OnClick(button_back, Sound(SYS.Cancel, OnInfoButtonBack));
        toggle_my_exhibition?.OnValueChanged.AddListener(value =>
        {
            if (ignoreToggleEvent) return;
            AudioPlayer.PlaySE(SYS.OK);
            OnInfoToggleMyExhibition(value);
        });
        OnClick(button_note, Sound(SYS.Cancel, App.OnInfoButtonNote));
        // The start-viewing handler picks its own sound.
        OnClick(button_product, OnInfoButtonStart);
    }

    private static MasterSwordWithDetail? Shown => AppManager.GameDataManager?.Find(AppManager.CurrentCardId);

    /// <summary>Shows the page for <c>currentCardId</c>, scrolled to the top, with the toggle as the user's choice has it.</summary>
    public void ToInfoPage()
    {
        var sword = Shown;
        // A sword the catalog no longer holds has no page; its catalog is the nearest thing to show.
        if (sword == null)
        {
            App.catalog.ToCatalogPage();
            return;
        }
        App.UnloadAsset("Home/");
        AppManager.CanvasGroupHide(App.canvas_top);
        AppManager.CanvasGroupHide(App.canvas_home);
        AppManager.CanvasGroupHide(App.canvas_catalog);
        AppManager.CanvasGroupShow(Group);
        AppManager.CanvasGroupHide(App.canvas_note);
        AppManager.CanvasGroupHide(App.canvas_vault);

        ignoreToggleEvent = true;
        if (toggle_my_exhibition != null)
        {
            toggle_my_exhibition.GameObject.SetActive(true);
            toggle_my_exhibition.IsOn = sword.id == AppManager.UserDataManager?.Exhibition.Id;
        }
        ignoreToggleEvent = false;

        if (scrollrect != null) scrollrect.VerticalNormalizedPosition = 1f;
        // The catalog's cards go; the release at the top of this page change serves them too.
        App.catalog.DestroyCards();

        if (image_product != null && image_product_open != null) image_product.Sprite = image_product_open;
        if (button_product != null) button_product.Interactable = false;
        if (button_note != null) button_note.Interactable = true;
        if (card != null) CreateCard(sword, card.GameObject, button_product);
    }

    /// <summary>
    /// The detail form of the card. The picture is for this sword only: one that comes after another
    /// sword was opened is dropped, so it neither shows there nor enables that sword's start button.
    /// </summary>
    public void CreateCard(MasterSwordWithDetail sword, GameObject root, Button? button)
    {
        var id = sword.id;
        CatalogCard.Fill(sword, root, button, "info", () => AppManager.CurrentCardId == id);
        if (root.Find(CatalogCard.DetailText)?.GetComponent<Text>() is not { } detail) return;
        if (detail.GetComponent<TMPLinkListener>() == null)
            detail.AddComponent<TMPLinkListener>().onClick.AddListener(OnInfoLink);
        detail.Value = SwordDetailText.Build(sword);
        // The text's height changed with its content: start at its top.
        if (scrollrect != null) scrollrect.VerticalNormalizedPosition = 1f;
    }

    /// <summary>
    /// The only link of the text is the collection's address. The browser gets it only when it is that
    /// address of the sword shown and a web address.
    /// </summary>
    private static void OnInfoLink(string id)
    {
        var url = Shown?.collection_location_url;
        if (id == url && SwordDetailText.IsWebAddress(url)) AppManager.OpenURL(url);
    }

    public void OnInfoButtonBack()
    {
        if (fromHome) App.ToHomePage(null);
        else App.catalog.ToCatalogPage();
    }

    public void OnInfoButtonStart()
    {
        AudioPlayer.PlaySE(SYS.Browsing);
        App.LoadInGame();
    }

    public void OnInfoToggleMyExhibition(bool regist) => OnInfoToggleMyExhibition(Shown, regist, true);

    /// <summary>
    /// Sets (<paramref name="regist"/>) or clears the user's own exhibition from <paramref name="card"/>
    /// and saves it; with <paramref name="putData"/> the server is told as well, the same call both ways.
    /// Clearing needs no card: the sign-in clears the choice of a user whose own record names no sword.
    /// </summary>
    public static void OnInfoToggleMyExhibition(MasterSwordWithDetail? card, bool regist, bool putData)
    {
        if (AppManager.UserDataManager is not { } user) return;
        var ex = user.Exhibition;
        if (regist && card != null)
        {
            ex.Id = card.id;
            ex.AssetId = card.asset_id;
            ex.StartedAt = card.started_at;
            ex.EndedAt = card.ended_at;
        }
        else
        {
            ex.Id = 0;
            ex.AssetId = 0;
        }
        ex.Save();
        // The local choice stands whatever the server answers; a failure has shown its own dialog.
        if (putData && card != null) new WebAPI().UserSwordsFavored(card.user_sword_id, null);
    }
}
