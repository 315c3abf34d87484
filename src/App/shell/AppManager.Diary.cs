namespace KagemiApp;

public sealed partial class AppManager
{
    /// <summary>Opens the note editor for note <paramref name="id"/> (-1: a new note on <see cref="currentCardId"/>) over <paramref name="cg"/>.</summary>
    public void OnDiaryOpen(int id, Kagemi.Engine.CanvasGroup? cg) => diary.OnDiaryOpen(id, cg);

    public void OnDiaryClose() => diary.OnDiaryClose();
}
