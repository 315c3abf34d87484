/*
 * Produces the seed folder in one pass: pictures, thumbnails and videos first, then seed.json,
 * which refers to them. Write makes a blade model once per asset, has VaultMedia draw each vault
 * item, and saves the files through Save, which also records their names. The JSON comes last
 * because it lists just the items whose media were really written, and a sword's reward is named
 * only if its item is among them. News and the exhibition dates are both derived from the swords'
 * day offsets against Reference.
 */
using System.Globalization;
using KagemiContent.Blade;
using KagemiContent.Build;
using KagemiContent.Exhibition;
using KagemiContent.Fonts;
using KagemiContent.Imaging;

namespace KagemiContent.Seed;

/// <summary>
/// The reference server's seed: the catalog with details and exhibition dates, the vault items with
/// their pictures (and a video), and the news. Dates are days from a fixed reference written into the
/// seed, so the file is the same on every build while some exhibitions run today and others do not.
/// </summary>
internal static class SeedWriter
{
    /// <summary>
    /// Day 0 for StartDay, EndDay and the news offsets. Moving it shifts the written dates
    /// together, but does not change which swords count as on display, because News compares the
    /// offsets with 0.
    /// </summary>
    public static readonly DateTime Reference = new(2025, 10, 1);

    /// <summary>Writes seed.json and media/ into <paramref name="folder"/>; returns the files written, relative to it.</summary>
    public static List<string> Write(string folder, IReadOnlyList<Sword> swords, TextSetter mincho, string? ffmpeg, TextWriter log)
    {
        // The media folder is emptied first, so items dropped since an earlier build leave no
        // files behind; anything else kept there is lost too. Creating it also creates the parent
        // folder that seed.json needs.
        var media = Path.Combine(folder, "media");
        if (Directory.Exists(media)) Directory.Delete(media, recursive: true);
        Directory.CreateDirectory(media);
        var written = new List<string>();
        var models = new Dictionary<int, SwordModel>();
        // Builds a model on first use and reuses it for later items of the same sword. The lookup
        // goes through the full Catalogue, and First throws if no sword there has the asset
        // number.
        SwordModel ModelOf(int asset) => models.TryGetValue(asset, out var m) ? m
            : models[asset] = SwordModel.Make(Catalogue.Swords.First(s => s.AssetId == asset), mincho);

        var items = new List<(VaultItem Item, string Thumb, string Content, int Type)>();
        var chosen = swords.Select(s => s.AssetId).ToHashSet();
        // A build of a few swords (--only) keeps the vault to the items of those swords.
        foreach (var item in VaultMedia.Items.Where(i => chosen.Contains(i.SwordAssetId)))
        {
            var model = ModelOf(item.SwordAssetId);
            // Drawn for videos as well, where it serves only as the source of the thumbnail.
            var picture = VaultMedia.Picture(item, model, mincho);
            var thumb = $"benefit{item.Id}_thumb.png";
            if (item.Video)
            {
                // Without ffmpeg the item is skipped before anything is saved or added to items,
                // so neither the benefit list nor a sword's reward can point to a missing file.
                if (ffmpeg == null)
                {
                    log.WriteLine($"content: ffmpeg is not installed, so the vault video \"{item.Name}\" is left out; install it (apt-get install ffmpeg) and build again with --force.");
                    continue;
                }
                // 60 frames at 24 per second make a clip of 2.5 seconds. The frames come from an
                // iterator, so each is rendered as Encode asks for it.
                var video = VideoMaker.Encode(VaultMedia.VideoFrames(model, 60, 640, 360), 24, ffmpeg);
                Save(media, $"benefit{item.Id}.mp4", video, written);
                Save(media, thumb, PngCodec.Encode(VaultMedia.Thumbnail(picture), withAlpha: false), written);
                // The last value becomes content_type: 2 for a video, 1 for a still picture.
                items.Add((item, thumb, $"benefit{item.Id}.mp4", 2));
                continue;
            }
            Save(media, $"benefit{item.Id}.png", PngCodec.Encode(picture, withAlpha: false), written);
            Save(media, thumb, PngCodec.Encode(VaultMedia.Thumbnail(picture), withAlpha: false), written);
            items.Add((item, thumb, $"benefit{item.Id}.png", 1));
        }

        // The ids of the items that were written, whatever their GrantedAtStart says.
        var granted = items.Select(i => i.Item.Id).ToHashSet();
        var json = JsonText.Write(w =>
        {
            w.WriteStartObject();
            // The invariant culture matters for the year: under a culture with another calendar,
            // the same pattern would print a different number.
            w.WriteString("reference_date", Reference.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            w.WriteStartArray("master_purchase_benefits");
            foreach (var (item, thumb, content, type) in items)
            {
                w.WriteStartObject();
                w.WriteNumber("id", item.Id);
                w.WriteString("name", item.Name);
                w.WriteString("detail", item.Detail);
                w.WriteString("thumbnail_url", "media/" + thumb);
                w.WriteString("content_url", "media/" + content);
                w.WriteNumber("content_type", type);
                w.WriteBoolean("granted_at_start", item.GrantedAtStart);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("master_swords");
            foreach (var s in swords)
            {
                var start = Reference.AddDays(s.StartDay);
                // EndDay is included to its last second. With StartDay and EndDay both 0, the
                // exhibition runs from midnight to 23:59:59 on the reference day.
                var end = Reference.AddDays(s.EndDay).AddHours(23).AddMinutes(59).AddSeconds(59);
                w.WriteStartObject();
                w.WriteNumber("id", s.Id);
                w.WriteNumber("asset_id", s.AssetId);
                w.WriteNumber("order_number", s.OrderNumber);
                w.WriteString("name", s.Name.Text);
                w.WriteString("furigana", s.Name.Kana);
                w.WriteString("collection_location_name", s.Collection.Text);
                w.WriteString("collection_location_url", s.CollectionUrl);
                w.WriteString("specified_information", Designation(s));
                w.WriteString("age", s.Era.Text);
                w.WriteString("legal_amount", s.LegalAmount);
                w.WriteString("exhibition_period", $"{Japanese(start)}～{Japanese(end)}");
                w.WriteString("commentary", s.Commentary);
                w.WriteString("started_at", start.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
                w.WriteString("ended_at", end.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
                w.WriteNumber("navigation_last_step", s.Tour.Count);
                // The property is left out altogether when the sword has no reward or the reward's
                // item was not written.
                if (s.RewardBenefitId is { } b && granted.Contains(b)) w.WriteNumber("master_purchase_benefit_id", b);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("news");
            foreach (var (category, title, body, day) in News(swords))
            {
                w.WriteStartObject();
                w.WriteNumber("category", category);
                w.WriteString("title", title);
                w.WriteString("body", body);
                w.WriteString("published_at", Reference.AddDays(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        });
        File.WriteAllBytes(Path.Combine(folder, "seed.json"), json);
        written.Add("seed.json");
        return written;
    }

    /// <summary>
    /// Joins designation, kind and signature with full-width spaces. An unsigned blade ignores both
    /// inscription texts; a gold inlay shows the front and, if it is not empty, the back after a
    /// slash; every other style shows the front alone.
    /// </summary>
    public static string Designation(Sword s)
    {
        var mei = s.MeiStyle switch
        {
            MeiStyle.None => "無銘",
            MeiStyle.GoldInlay => "金象嵌銘 " + s.MeiOmote + (s.MeiUra.Length > 0 ? "／" + s.MeiUra : ""),
            _ => "銘 " + s.MeiOmote,
        };
        return $"{s.Designation}　{s.Kind.Text}　{mei}";
    }

    /// <summary>
    /// Month and day carry no leading zeros.
    /// </summary>
    private static string Japanese(DateTime d) => $"{d.Year}年{d.Month}月{d.Day}日";

    /// <summary>
    /// Yields category, title, body and the day of publication relative to Reference, where
    /// negative means earlier. The fixed notices come first, then at most one item for what is on
    /// display, then one for each sword still to come. Swords whose exhibition ended before day 0
    /// are not mentioned.
    /// </summary>
    private static IEnumerable<(int, string, string, int)> News(IReadOnlyList<Sword> swords)
    {
        yield return (1, "アプリを公開しました", "刀剣鑑賞アプリ「影見」を公開しました。光を動かしながら、刃文や地鉄の表情をお楽しみください。", -180);
        yield return (1, "データ引き継ぎについて", "機種変更の際は、設定画面の「データ引き継ぎ」から IDとパスワードを発行し、新しい端末で入力してください。", -170);
        yield return (3, "定期メンテナンスのお知らせ", "毎月第一火曜日の午前2時から午前4時まで、サーバーのメンテナンスを行います。この間はアプリをご利用いただけません。", -160);
        // Both ends are inclusive, and three names at most keep the title short even when more
        // swords are on display.
        var now = swords.Where(s => s.StartDay <= 0 && s.EndDay >= 0).Select(s => s.Name.Text).Take(3).ToList();
        if (now.Count > 0)
            yield return (2, string.Join("・", now) + "を展示中です", "展示期間は、アプリの刀剣詳細画面でご確認いただけます。ナビゲーションでは、それぞれの見どころを音声でご案内します。", -30);
        foreach (var s in swords.Where(s => s.StartDay > 0))
            yield return (2, s.Name.Text + "の展示予定", $"{s.Collection.Text}所蔵の{s.Name.Text}を、{Japanese(Reference.AddDays(s.StartDay))}から展示する予定です。", -10);
    }

    /// <summary>
    /// The folder must be the media folder, because the recorded name gets the prefix "media/"
    /// regardless. The slash is fixed, so the list reads the same on each platform.
    /// </summary>
    private static void Save(string folder, string name, byte[] data, List<string> written)
    {
        File.WriteAllBytes(Path.Combine(folder, name), data);
        written.Add("media/" + name);
    }
}
