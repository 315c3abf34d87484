using Kagemi.Engine;

namespace KagemiApp.Tests.UiKit;

/// <summary>A picture or a text in a panel, in a colour of its own, and the fade its utility starts on it.</summary>
internal sealed class FadedElement : IDisposable
{
    public static readonly Color Tone = new(0.2f, 0.4f, 0.6f, 1f);

    public readonly UiScene Ui = new();
    public readonly GameObject Panel;
    public readonly Graphic Graphic;

    public FadedElement(FadeTarget kind)
    {
        Panel = UiScene.Box("Panel", Ui.Canvas, 0, 0, 1080, 1920);
        var o = UiScene.Box("Element", Panel, 100, 100, 400, 300);
        Graphic = kind == FadeTarget.Picture ? o.AddComponent<Image>() : o.AddComponent<Text>();
        Graphic.Color = Tone;
        Ui.Host.Step();
    }

    public Component? Fade(float duration, Action? callback = null) => Graphic switch
    {
        Image image => UIImageUtility.Add<UIImageFader>(image, duration, callback),
        Text text => UITextUtility.Add<UITextFader>(text, duration, callback),
        _ => throw new InvalidOperationException($"No fade for a {Graphic.GetType().Name}."),
    };

    /// <summary>The effect objects in the scene, which the utilities name after their element.</summary>
    public int EffectObjects => SceneManager.ActiveScene.RootObjects.Count(r => r.Name.StartsWith("UIImageUtility(") || r.Name.StartsWith("UITextUtility("));

    public void Dispose() => Ui.Dispose();
}
