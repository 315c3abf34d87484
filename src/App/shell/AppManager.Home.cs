namespace KagemiApp;

public sealed partial class AppManager
{
    /// <summary>Shows the home page once its pictures are in place; <paramref name="callback"/> runs then.</summary>
    public void ToHomePage(Action? callback) => home.ToHomePage(callback);

    public void OnHomeVisualization(ExhibitionData ex, HomeLayout layout, Action? callback) => home.OnHomeVisualization(ex, layout, callback);
}
