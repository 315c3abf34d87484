using System.Text;
using Kagemi.Engine;
using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>
/// The detail page's scrolling text for one sword: designation, era and measurements, the holding
/// collection with its address, the exhibition dates and the commentary, each under an icon heading.
/// The server's texts keep the markup they meant and nothing more (<see cref="Text.Contain"/>).
/// </summary>
public static class SwordDetailText
{
    /// <summary>Stands for a date the server sent in a form the app does not read.</summary>
    public const string NoDate = "—";

    public static string Build(MasterSwordWithDetail sword)
    {
        var s = new StringBuilder();
        void Line(string item) => s.Append(item).Append('\n');
        static string Heading(string? title) => "  <sprite=0><b>" + title + "</b>";

        Line(Heading(i18n.SpecifiedLocation));
        Line("<size=75%><margin-left=1.67em>　" + i18n.SpecifiedLocation + "：" + Text.Contain(sword.specified_information));
        Line("　" + i18n.Aage + "：" + Text.Contain(sword.age));
        Line("　" + i18n.LegalAmount + "：" + Text.Contain(sword.legal_amount) + "</margin>");
        Line("<size=100%>");
        Line(Heading(i18n.CollectionLocation));
        Line("<margin-left=1em>　" + Text.Contain(sword.collection_location_name) + "</margin>");
        Line("　　<size=75%>" + Address(sword.collection_location_url));
        Line("<size=100%>");
        Line(Heading(i18n.ExhibitionInformation));
        Line(Period(sword.started_at, sword.ended_at));
        Line("");
        Line(Heading(i18n.Commentary));
        Line("<margin-left=1em>　" + Text.Contain(sword.commentary?.Replace("。 ", "。\n")) + "</margin>");
        Line("");
        return s.ToString();
    }

    /// <summary>The collection's address as a link when it is a web address the browser may open; else as plain text.</summary>
    public static string Address(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        if (!IsWebAddress(url)) return Text.Escape(url);
        return "<u><color=#4040ff><link=" + url + ">" + url + "</link></color></u>";
    }

    /// <summary>
    /// An absolute http or https address with nothing in it that would end the link tag early; the
    /// only kind the detail page hands to the browser.
    /// </summary>
    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrEmpty(url)
        && url.IndexOfAny(['<', '>', '"', '\'', ' ', '\n', '\r', '\t']) < 0
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    /// <summary>"　　start - end" in the locale table's pattern; a date in an unexpected form shows as <see cref="NoDate"/>.</summary>
    public static string Period(string? startedAt, string? endedAt)
    {
        var start = ServerDate.TryParse(startedAt, out var from) ? ServerDate.Format(from, i18n.DateFormat) : NoDate;
        var end = ServerDate.TryParse(endedAt, out var to) ? ServerDate.Format(to, i18n.DateFormat) : NoDate;
        return "　　" + start + " - " + end;
    }
}
