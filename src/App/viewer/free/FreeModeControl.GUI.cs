using System.Numerics;
using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp.FreeMode;

public sealed partial class FreeModeControl
{
    /// <summary>Free mode's own UI: the sword's name and holder plates, the light icon and the two light buttons.</summary>
    public const string GUI = "InGame/FreeModeGUI";
    public const float PLATE_FADE = 0.5f;
    public const float ICON_IN = 0.2f;
    public const float ICON_OUT = 0.1f;

    public static readonly Color color_gray = Color.FromBytes(192, 192, 192);
    public static readonly Color color_white = Color.FromBytes(255, 255, 255);

    private static readonly ColorBlock ModeColors = new(color_gray, color_gray, color_gray, color_gray, color_white, 1f, 0.1f);

    private GameObject? canvas_gui;
    private Image? image_cellar, image_name, image_light;
    private Button? button_touchmode, button_rotmode;
    private Text? text_touchmode, text_rotmode;

    public GameObject? Gui => canvas_gui;
    public Image? NamePlate => image_name;
    public Image? CellarPlate => image_cellar;
    public Image? LightIcon => image_light;
    public Button? TouchModeButton => button_touchmode;
    public Button? RotModeButton => button_rotmode;

    /// <summary>Builds the UI below the viewer's bar, so that it sits under the bar's windows and fades with the bar.</summary>
    private void MakeGUI()
    {
        var template = Resources.Load<GameObject>(GUI)
            ?? throw new InvalidOperationException($"The free-mode UI {GUI} is missing from the app's content; rebuild the app.");
        var safeArea = InGameLoader.Instance?.canvas_top?.GameObject.Find("Panel_safearea")?.Transform;
        canvas_gui = GameObject.Instantiate(template, safeArea);
        canvas_gui.Transform.SetAsFirstSibling();
        canvas_gui.SetActive(false);
        image_name = canvas_gui.Find("Image_name")?.GetComponent<Image>();
        image_cellar = canvas_gui.Find("Image_cellar")?.GetComponent<Image>();
        image_light = canvas_gui.Find("Image_light")?.GetComponent<Image>();
        // A plate shows only once its picture has come.
        image_name?.GameObject.SetActive(false);
        image_cellar?.GameObject.SetActive(false);
        (button_touchmode, text_touchmode) = ModeButton("Button_touchmode", OperationMode.TOUCH);
        (button_rotmode, text_rotmode) = ModeButton("Button_rotmode", OperationMode.ROT);
        SetLightIconAlpha(0);
    }

    private (Button?, Text?) ModeButton(string path, OperationMode mode)
    {
        var button = canvas_gui!.Find(path)?.GetComponent<Button>();
        if (button == null) return (null, null);
        if (button.GetComponent<UIButtonBehaviour>() == null) button.AddComponent<UIButtonBehaviour>();
        button.Colors = ModeColors;
        button.TargetGraphic ??= button.GetComponent<Image>();
        button.OnClick.AddListener(() =>
        {
            AudioPlayer.PlaySE(SYS.OK);
            SetOperationMode(mode);
        });
        var label = button.Transform.ChildCount > 0 ? button.Transform.GetChild(0).GameObject.GetComponent<Text>() : null;
        if (label != null) label.Color = color_white;
        return (button, label);
    }

    /// <summary>The button of the light in use is spent (white); the other invites (gray).</summary>
    private void ShowOperationMode()
    {
        var rot = operationMode == OperationMode.ROT;
        if (button_rotmode != null) button_rotmode.Interactable = !rot && !bool_hideUI;
        if (button_touchmode != null) button_touchmode.Interactable = rot && !bool_hideUI;
        if (text_rotmode != null) text_rotmode.Color = (rot ? color_white : color_gray).WithAlpha(text_rotmode.Color.A);
        if (text_touchmode != null) text_touchmode.Color = (rot ? color_gray : color_white).WithAlpha(text_touchmode.Color.A);
    }

    /// <summary>The sword's name and its holder's, as pictures of the sword's free-mode content.</summary>
    private void LoadPlates(int assetId)
    {
        LoadPlate($"{assetId}/Free/cellar", image_cellar);
        LoadPlate($"{assetId}/Free/name", image_name);
    }

    private void LoadPlate(string address, Image? image)
    {
        AssetLoader.Load<Sprite>(address, sprite =>
        {
            // A missing picture leaves its plate empty; one that comes after the mode ended is not shown.
            if (sprite == null || image == null || image.IsDestroyed || IsDestroyed) return;
            image.Sprite = sprite;
            image.PreserveAspect = true;
            image.GameObject.SetActive(true);
            image.Color = image.Color.WithAlpha(1);
            HideWithUI(image);
            if (bool_hideUI) image.Color = image.Color.WithAlpha(0);
            else UIImageUtility.Add<UIImageFader>(image, PLATE_FADE);
        });
    }

    /// <summary>The light icon comes up under the fingers that move the touch light.</summary>
    private void LightIconOn(Vector2 fingers)
    {
        if (image_light == null || bool_hideUI) return;
        if (image_light.RectTransform is { } rt) rt.AnchoredPosition = fingers;
        fades.RemoveAll(f => f.Graphic == image_light);
        UIImageUtility.Add<UIImageFader>(image_light, ICON_IN);
    }

    public void LightIconOff()
    {
        if (image_light == null || image_light.IsDestroyed || image_light.Color.A <= 0) return;
        if (fades.Any(f => f.Graphic == image_light)) return;
        UIImageUtility.Stop(image_light);
        fades.Add(new Fade(image_light, image_light.Color.A, 0, ICON_OUT));
    }

    private void SetLightIconAlpha(float a)
    {
        if (image_light != null) image_light.Color = image_light.Color.WithAlpha(a);
    }

    // A window or the tutorial over the sword: free mode's buttons rest and the light icon goes.
    private void Rest(bool open)
    {
        if (open) LightIconOff();
        if (canvas_gui?.GetComponent<CanvasGroup>() is { } group) group.Interactable = !open;
    }

    public void OnTutorial(bool open) => Rest(open);
    public void OnWindow(bool open) => Rest(open);
}
