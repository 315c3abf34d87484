namespace KagemiApp;

public static partial class i18n
{
    /// <summary>The text locales the app ships a table for.</summary>
    public enum Locale
    {
        JA = 0,
    }
}
