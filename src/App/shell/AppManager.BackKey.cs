using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class AppManager
{
    // Where each page keeps the control that leaves it, in the order to try. Top and home have none.
    private static readonly string[] backPaths =
    [
        "Panel_safearea/Image_back/Button_close",
        "Panel_safearea/Button_back",
        "Image_back/Button_close",
        "Image_back/Button_cancel",
        "Image",
        "Video",
    ];

    /// <summary>
    /// Esc on a desktop does what the back or close button of the page in front does. It is left
    /// alone while a message box is up (the box answers Esc itself) and when an input field used it.
    /// </summary>
    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(Key.Escape) || MessageBox.IsOpen || InputField.KeyboardTakenThisFrame) return;
        BackButtonOfFrontPage()?.OnClick.Invoke();
    }

    /// <summary>The enabled back or close button of the front page: the last page that is shown and not frozen.</summary>
    internal Button? BackButtonOfFrontPage()
    {
        for (var i = canvas_group.Length - 1; i >= 0; i--)
        {
            var cg = canvas_group[i];
            if (cg == null || !cg.GameObject.ActiveInHierarchy || !cg.Interactable || cg.Alpha <= 0) continue;
            foreach (var path in backPaths)
                if (cg.GameObject.Find(path)?.GetComponent<Button>() is { } button && button.IsInteractable())
                    return button;
            return null;
        }
        return null;
    }
}
