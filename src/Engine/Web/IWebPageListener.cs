namespace Kagemi.Engine;

/// <summary>What a browser tab reports; called on worker threads.</summary>
internal interface IWebPageListener
{
    void OnFrame(Texture frame, long sequence);
    void OnLoaded();
    void OnLoadError(string reason);
    void OnHttpError(int status, string url);
}
