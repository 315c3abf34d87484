/*
 * Supplies the exhibition entry for the tachi 大般若長光, combining label texts, blade figures, temper
 * and steel styles, and the tour's script. The property is computed, so each read returns a newly
 * built Sword and callers share nothing through this class. The tour goes from the whole shape
 * through temper line, steel, tip and tang, and ends by handing the camera to the visitor.
 */
namespace KagemiContent.Exhibition.Swords;

internal static class Daihannya
{
    /// <summary>
    /// Utsuri is switched on because the Jigane step asks the visitor to move the light and look
    /// for that misty reflection; without it the narration would point at something the record does
    /// not declare. MeiOmote holds two characters, matching the 二字銘 of the Nakago step. The tour
    /// has no Ura step, and no MeiUra is set.
    /// </summary>
    public static Sword Record => new()
    {
        Id = 6, AssetId = 1006, OrderNumber = 6,
        Name = ("大般若長光", "だいはんにゃながみつ"),
        Kind = ("太刀", "たち"),
        Designation = "国宝",
        Era = ("鎌倉時代", "かまくらじだい"),
        Smith = ("長光", "ながみつ"),
        Collection = ("東京国立博物館", "とうきょうこくりつはくぶつかん"),
        CollectionUrl = "https://www.tnm.jp/",
        Nagasa = 73.6f, Sori = 2.9f, SoriPeak = 0.42f,
        Motohaba = 3.1f, Sakihaba = 2.1f, Kasane = 0.65f, SakiKasane = 0.45f,
        KissakiLength = 3.2f, NakagoLength = 18.6f, MekugiAna = 2, Shinogi = 0.3f, Fukura = 1.9f,
        Hamon = HamonStyle.Choji, HamonHeight = 0.3f, HamonName = ("丁子乱れ", "ちょうじみだれ"),
        Boshi = BoshiStyle.Omaru, BoshiName = ("大丸", "おおまる"),
        Hada = HadaStyle.KoItame, HadaName = ("小板目", "こいため"),
        Nie = 0.35f, Utsuri = true, SteelTint = 0f,
        MeiOmote = "長光",
        Commentary = "備前長船派を代表する刀工、長光の作です。 室町時代に六百貫という高い値がつけられ、大般若経六百巻にかけてこの名で呼ばれました。 丁子乱れに互の目の交じる華やかな刃文と、鮮やかな映りが見どころです。",
        StartDay = -200, EndDay = 3500,
        RewardBenefitId = null,
        Tour =
        [
            new(TourFeature.Sugata, ("大般若長光は、身幅が広く、反りの深い、鎌倉時代中ごろの豪壮な太刀です。",
                "だいはんにゃながみつは、みはばがひろく、そりのふかい、かまくらじだいなかごろの、ごうそうなたちです。")),
            new(TourFeature.Hamon, ("刃文は丁子乱れに互の目が交じります。匂口が締まり、丁子の形がくっきりと見えます。",
                "はもんは、ちょうじみだれに、ぐのめがまじります。においぐちがしまり、ちょうじのかたちが、くっきりとみえます。")),
            new(TourFeature.Jigane, ("地鉄は小板目が詰み、刃文に沿って映りが立ちます。光を少しずつ動かして、映りの霞を探してください。",
                "じがねは、こいためがつみ、はもんにそって、うつりがたちます。ひかりをすこしずつうごかして、うつりのかすみを、さがしてください。")),
            new(TourFeature.Kissaki, ("切先の帽子は大丸に返ります。刃文の華やかさに比べて、落ち着いた形です。",
                "きっさきのぼうしは、おおまるにかえります。はもんのはなやかさにくらべて、おちついたかたちです。")),
            new(TourFeature.Nakago, ("茎には長光の二字銘があります。磨り上げられていますが、銘はしっかりと残っています。",
                "なかごには、ながみつの、にじめいがあります。すりあげられていますが、めいは、しっかりとのこっています。")),
            new(TourFeature.Explore, ("画面をなぞって視点を進め、切先までたどってみましょう。",
                "がめんをなぞって、してんをすすめ、きっさきまで、たどってみましょう。")),
        ],
    };
}
