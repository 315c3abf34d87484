using Kagemi.Engine;
using KagemiApp.Audio;
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>
/// The catalog page: one card per sword of the freshly synced catalog, in the server's order
/// numbers, each opening the sword's detail page once its picture has come.
/// </summary>
public sealed class CanvasCatalog : Page
{
    /// <summary>The list template a card is made from.</summary>
    public const string CardTemplate = "UI/Button_Card";

    [At("Scroll View/Viewport/Content")] public RectTransform? content;
    [At("Scroll View")] public ScrollRect? scrollrect;
    [At("Panel_safearea/Button_back")] public Button? button_back;

    protected override void OnBind() => OnClick(button_back, Sound(SYS.Cancel, OnCatalogButtonBack));

    /// <summary>Shows the catalog page and builds its cards anew.</summary>
    public void ToCatalogPage()
    {
        App.UnloadAsset("Home/");
        AppManager.CanvasGroupHide(App.canvas_top);
        AppManager.CanvasGroupHide(App.canvas_home);
        AppManager.CanvasGroupShow(Group);
        AppManager.CanvasGroupHide(App.canvas_info);
        AppManager.CanvasGroupHide(App.canvas_note);
        AppManager.CanvasGroupHide(App.canvas_vault);
        // The release above serves the removal as well: one collection per page change.
        DestroyCards();
        CreateCardList();
        if (scrollrect != null) scrollrect.VerticalNormalizedPosition = 1f;
    }

    /// <summary>Home first; the cards go only once it shows, so the catalog never stands empty on screen.</summary>
    public void OnCatalogButtonBack() => App.ToHomePage(RemoveCardList);

    public void RemoveCardList()
    {
        DestroyCards();
        App.UnloadAsset(null);
    }

    /// <summary>The cards go at the end of the frame; their pictures stay loaded for the next build.</summary>
    internal void DestroyCards()
    {
        if (content != null)
            foreach (var card in content.Children.ToArray()) GameObject.Destroy(card.GameObject);
    }

    /// <summary>The swords in order-number order; equal numbers keep the server's order.</summary>
    public static IEnumerable<MasterSwordWithDetail> InCardOrder(IEnumerable<MasterSwordWithDetail>? swords) =>
        (swords ?? []).OrderBy(s => s.order_number);

    public void CreateCardList()
    {
        if (content == null) return;
        var template = Resources.Load<GameObject>(CardTemplate)
            ?? throw new InvalidOperationException($"The card template {CardTemplate} is missing from the app's content; rebuild the app.");
        foreach (var sword in InCardOrder(AppManager.GameDataManager?.MasterData))
        {
            if (sword.id < 0) continue;
            var id = sword.id;
            var card = GameObject.Instantiate(template, content);
            var button = card.GetComponent<Button>();
            if (button != null)
            {
                button.Interactable = false;
                button.OnClick.AddListener(Sound(SYS.OK, () => App.OnCatalogCardSelect(id, false)));
            }
            CreateCard(sword, card, button);
        }
    }

    /// <summary>The catalog form of a card: its picture, name and reading. A picture that comes after the card is gone is dropped.</summary>
    public static void CreateCard(MasterSwordWithDetail sword, GameObject card, Button? button) =>
        CatalogCard.Fill(sword, card, button, "catalog", () => !card.IsDestroyed);
}
