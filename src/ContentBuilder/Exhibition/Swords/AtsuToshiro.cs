/*
 * Supplies the exhibition entry for the short sword 厚藤四郎: its label texts, blade measurements,
 * surface styles and guided tour. Reading the one property builds a fresh Sword with a fresh tour
 * list, and no state is kept between reads. Each pair of strings in a tour step becomes a Term,
 * the first for display and the second as its kana reading, so a change to one needs the same
 * change in the other.
 */
namespace KagemiContent.Exhibition.Swords;

internal static class AtsuToshiro
{
    /// <summary>
    /// Figures and prose describe the same blade and must agree. Shinogi 0 goes with the ridgeless
    /// 平造り of the first step, the negative Sori with its slight inward curve, Kasane 1.1 with the
    /// commentary's "over one centimetre", and MekugiAna 2 with the two peg holes named at the
    /// tang.
    /// </summary>
    public static Sword Record => new()
    {
        Id = 7, AssetId = 1007, OrderNumber = 7,
        Name = ("厚藤四郎", "あつしとうしろう"),
        Kind = ("短刀", "たんとう"),
        Designation = "国宝",
        Era = ("鎌倉時代", "かまくらじだい"),
        Smith = ("粟田口吉光", "あわたぐちよしみつ"),
        Collection = ("東京国立博物館", "とうきょうこくりつはくぶつかん"),
        CollectionUrl = "https://www.tnm.jp/",
        Nagasa = 21.8f, Sori = -0.08f, SoriPeak = 0.5f,
        Motohaba = 2.2f, Sakihaba = 1.9f, Kasane = 1.1f, SakiKasane = 0.7f,
        KissakiLength = 2.6f, NakagoLength = 9.0f, MekugiAna = 2, Shinogi = 0f, Fukura = 1.9f,
        Hamon = HamonStyle.Suguha, HamonHeight = 0.24f, HamonName = ("直刃", "すぐは"),
        Boshi = BoshiStyle.Komaru, BoshiName = ("小丸", "こまる"),
        Hada = HadaStyle.KoItame, HadaName = ("小板目", "こいため"),
        Nie = 0.55f, SteelTint = 0.2f,
        MeiOmote = "吉光",
        Commentary = "鎌倉時代の京の名工、粟田口吉光の短刀です。 重ねが一センチを超えるほど厚く、そこから厚藤四郎の名で呼ばれます。 平造りの刀身に直刃が冴え、吉光の端正な作風をよく示します。",
        StartDay = -90, EndDay = 3650,
        RewardBenefitId = null,
        Tour =
        [
            new(TourFeature.Sugata, ("厚藤四郎は、鎬のない平造りの短刀です。わずかに内に反り、重ねがとても厚いのが特徴です。",
                "あつしとうしろうは、しのぎのない、ひらづくりのたんとうです。わずかにうちにそり、かさねがとてもあついのが、とくちょうです。")),
            new(TourFeature.Hamon, ("刃文は直刃です。まっすぐな刃文に小沸がつき、匂口が明るく冴えています。",
                "はもんは、すぐはです。まっすぐなはもんに、こにえがつき、においぐちが、あかるくさえています。")),
            new(TourFeature.Jigane, ("地鉄は小板目がよく詰み、地沸が細かにつきます。粟田口派らしい、しっとりと潤んだ地鉄です。",
                "じがねは、こいためがよくつみ、じにえが、こまかにつきます。あわたぐちはらしい、しっとりとうるんだ、じがねです。")),
            new(TourFeature.Kissaki, ("帽子は小丸に返ります。直刃がそのまま穏やかに先端へ続きます。",
                "ぼうしは、こまるにかえります。すぐはが、そのまま、おだやかにせんたんへつづきます。")),
            new(TourFeature.Nakago, ("茎には吉光の二字銘が切られています。目釘穴は二つあります。",
                "なかごには、よしみつの、にじめいが、きられています。めくぎあなは、ふたつあります。")),
            new(TourFeature.Explore, ("ご自分で視点を動かし、切先まで進んでください。",
                "ごじぶんで、してんをうごかし、きっさきまで、すすんでください。")),
        ],
    };
}
