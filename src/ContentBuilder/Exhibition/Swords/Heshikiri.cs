/*
 * Supplies the exhibition entry for the katana へし切長谷部, whose tang carries gold-inlaid inscriptions
 * on both sides. The computed property creates the Sword, its Term pairs and its tour list anew on
 * each read. Tour steps speak about values set higher up in the same initializer, so figures and
 * script have to be edited as one. The front of the tang is presented first, then the sword is
 * turned over, then the visitor takes control.
 */
namespace KagemiContent.Exhibition.Swords;

internal static class Heshikiri
{
    /// <summary>
    /// MeiOmote is what the Nakago step reads out and MeiUra is what the Ura step shows after
    /// turning the sword, so swapping the two strings would make the narration describe the wrong
    /// side. MeiStyle is set explicitly because both steps call the inscriptions gold inlay.
    /// KissakiLength 5.4 supports the 大切先 named in the Kissaki step.
    /// </summary>
    public static Sword Record => new()
    {
        Id = 4, AssetId = 1004, OrderNumber = 4,
        Name = ("へし切長谷部", "へしきりはせべ"),
        Kind = ("刀", "かたな"),
        Designation = "国宝",
        Era = ("南北朝時代", "なんぼくちょうじだい"),
        Smith = ("長谷部国重", "はせべくにしげ"),
        Collection = ("福岡市博物館", "ふくおかしはくぶつかん"),
        CollectionUrl = "https://museum.city.fukuoka.jp/",
        Nagasa = 64.8f, Sori = 0.9f, SoriPeak = 0.5f,
        Motohaba = 3.0f, Sakihaba = 2.4f, Kasane = 0.6f, SakiKasane = 0.45f,
        KissakiLength = 5.4f, NakagoLength = 16.2f, MekugiAna = 2, Shinogi = 0.28f, Fukura = 1.7f,
        Hamon = HamonStyle.Hitatsura, HamonHeight = 0.3f, HamonName = ("皆焼", "ひたつら"),
        Boshi = BoshiStyle.Kaen, BoshiName = ("火焔", "かえん"),
        Hada = HadaStyle.Itame, HadaName = ("板目", "いため"),
        Nie = 0.95f, SteelTint = 0.1f,
        MeiStyle = MeiStyle.GoldInlay, MeiOmote = "長谷部国重本阿", MeiUra = "黒田筑前守",
        Commentary = "南北朝時代の山城の刀工、長谷部国重の作と極められた刀です。 織田信長が、棚の下に逃げた者を棚ごと圧し切ったという逸話から、この名があります。 大きく磨り上げられた茎には、金象嵌で極めと所持者の名が入れられています。",
        StartDay = -30, EndDay = 3700,
        RewardBenefitId = 5,
        Tour =
        [
            new(TourFeature.Sugata, ("へし切長谷部は、身幅が広く、反りの浅い刀です。大きく磨り上げられて、南北朝時代の豪壮な姿を今に伝えます。",
                "へしきりはせべは、みはばがひろく、そりのあさい、かたなです。おおきくすりあげられて、なんぼくちょうじだいの、ごうそうなすがたを、いまにつたえます。")),
            new(TourFeature.Hamon, ("刃文は皆焼です。刃先だけでなく、地の中にも焼きが島のように飛び、全体に荒い沸が輝きます。",
                "はもんは、ひたつらです。はさきだけでなく、じのなかにも、やきがしまのようにとび、ぜんたいに、あらいにえがかがやきます。")),
            new(TourFeature.Jigane, ("地鉄は板目肌です。焼きの入った部分と地の部分が入り交じり、光を動かすたびに表情が変わります。",
                "じがねは、いためはだです。やきのはいったぶぶんと、じのぶぶんが、いりまじり、ひかりをうごかすたびに、ひょうじょうがかわります。")),
            new(TourFeature.Kissaki, ("切先は大切先です。帽子は炎のように乱れて返る火焔で、沸が激しく働きます。",
                "きっさきは、おおきっさきです。ぼうしは、ほのおのようにみだれてかえる、かえんで、にえが、はげしくはたらきます。")),
            new(TourFeature.Nakago, ("茎には金象嵌で、長谷部国重本阿と入れられています。本阿弥家が作者を極めた証です。",
                "なかごには、きんぞうがんで、はせべくにしげほんあと、いれられています。ほんあみけが、さくしゃをきわめた、あかしです。")),
            new(TourFeature.Ura, ("刀を裏返しました。裏の茎には黒田筑前守の金象嵌があり、黒田家に伝わったことがわかります。",
                "かたなを、うらがえしました。うらのなかごには、くろだちくぜんのかみの、きんぞうがんがあり、くろだけに、つたわったことがわかります。")),
            new(TourFeature.Explore, ("ご自分で刀身をたどってみましょう。画面をなぞり、大きな切先まで進んでください。",
                "ごじぶんで、とうしんをたどってみましょう。がめんをなぞり、おおきなきっさきまで、すすんでください。")),
        ],
    };
}
