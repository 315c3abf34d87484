namespace KagemiApp;

/// <summary>
/// The viewing scene's facade. The scene itself is not in the app yet: a viewing asked for says so
/// in a message box and, once answered, ends as a viewing that opened and closed at once, so the
/// detail page that asked comes back as it does after a real viewing.
/// </summary>
public static class InGame
{
    /// <summary>What a viewing runs: none, the free view, or the guided tour.</summary>
    public enum Mode { Invalid = 0, Free = 1, Navi = 2 }

    private const string NotReady = "は、まだご利用いただけません。次のバージョンまでお待ちください。";

    /// <summary>Opens a viewing of sword <paramref name="id"/>; <paramref name="done"/> runs when the sword is on screen.</summary>
    public static void Load(Mode mode, int id, Action? done)
    {
        var name = AppManager.GameDataManager?.Find(id)?.name;
        var what = mode == Mode.Navi ? i18n.NaviMode : i18n.FreeMode;
        var subject = string.IsNullOrEmpty(name) ? $"{what}" : $"「{name}」の{what}";
        Dialog.Show(subject + NotReady, 0, null, null, () =>
        {
            done?.Invoke();
            AppManager.Instance?.BackToInfo();
        }, null, false, null);
    }
}
