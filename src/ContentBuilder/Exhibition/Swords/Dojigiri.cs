/*
 * Supplies the exhibition entry for the tachi 童子切安綱, from label texts and measurements to the
 * spoken tour. A new Sword is built on each read of the property, so the values below are the
 * single place to edit. Tuples of text and kana turn into Term values by implicit conversion,
 * which is why no constructor is written for them. The tour visits the ridge between the steel and
 * the tip, then the tang, and closes with free exploration.
 */
namespace KagemiContent.Exhibition.Swords;

internal static class Dojigiri
{
    /// <summary>
    /// StartDay and EndDay are both negative here, spanning 120 from -520 to -400, and StartDay
    /// must stay the smaller. The high Nie of 0.9 belongs with the Hamon step, which describes
    /// thick, coarse nie glittering as the light moves. MeiOmote is the two-character 安綱 that the
    /// Nakago step announces, so signature and narration change together.
    /// </summary>
    public static Sword Record => new()
    {
        Id = 2, AssetId = 1002, OrderNumber = 2,
        Name = ("童子切安綱", "どうじぎりやすつな"),
        Kind = ("太刀", "たち"),
        Designation = "国宝",
        Era = ("平安時代", "へいあんじだい"),
        Smith = ("安綱", "やすつな"),
        Collection = ("東京国立博物館", "とうきょうこくりつはくぶつかん"),
        CollectionUrl = "https://www.tnm.jp/",
        Nagasa = 79.9f, Sori = 2.7f, SoriPeak = 0.36f,
        Motohaba = 2.9f, Sakihaba = 1.8f, Kasane = 0.7f, SakiKasane = 0.45f,
        KissakiLength = 2.7f, NakagoLength = 20.5f, MekugiAna = 1, Shinogi = 0.3f, Fukura = 1.7f,
        Hamon = HamonStyle.Komidare, HamonHeight = 0.23f, HamonName = ("小乱れ", "こみだれ"),
        Boshi = BoshiStyle.Komaru, BoshiName = ("小丸", "こまる"),
        Hada = HadaStyle.Itame, HadaName = ("板目", "いため"),
        Nie = 0.9f, SteelTint = -0.2f,
        MeiOmote = "安綱",
        Commentary = "伯耆国の刀工、安綱の作と伝わる太刀です。 源頼光が大江山の酒呑童子を斬ったという伝説から、この名で呼ばれます。 天下五剣の一つに数えられ、その筆頭に挙げられることもあります。",
        StartDay = -520, EndDay = -400,
        RewardBenefitId = 3,
        Tour =
        [
            new(TourFeature.Sugata, ("童子切安綱は、身幅がしっかりとして腰反りのついた太刀です。古い時代の太刀らしい、力強い姿をご覧ください。",
                "どうじぎりやすつなは、みはばがしっかりとして、こしぞりのついた、たちです。ふるいじだいのたちらしい、ちからづよいすがたをごらんください。")),
            new(TourFeature.Hamon, ("刃文は小乱れで、刃縁に荒めの沸が厚くつきます。光を動かすと、沸の粒が一つ一つ光ります。",
                "はもんは、こみだれで、はぶちに、あらめのにえが、あつくつきます。ひかりをうごかすと、にえのつぶが、ひとつひとつひかります。")),
            new(TourFeature.Jigane, ("地鉄は板目肌が肌立ち、地沸が一面につきます。刀身の平らな面に浮かぶ、うねるような鍛え肌をご覧ください。",
                "じがねは、いためはだが、はだだち、じにえが、いちめんにつきます。とうしんのたいらなめんにうかぶ、うねるような、きたえはだをごらんください。")),
            new(TourFeature.Shinogi, ("鎬は高く、鎬地は狭めです。鎬の線がまっすぐ切先へ向かい、姿を引き締めています。",
                "しのぎはたかく、しのぎじは、せまめです。しのぎのせんが、まっすぐきっさきへむかい、すがたを、ひきしめています。")),
            new(TourFeature.Kissaki, ("切先は小切先です。帽子は小丸に返り、先端まで沸が続きます。",
                "きっさきは、こきっさきです。ぼうしは、こまるにかえり、せんたんまで、にえがつづきます。")),
            new(TourFeature.Nakago, ("茎には安綱の二字の銘があります。古い錆に覆われた茎も、刀の歴史を伝える大切な部分です。",
                "なかごには、やすつなの、にじのめいがあります。ふるいさびにおおわれたなかごも、かたなのれきしをつたえる、たいせつなぶぶんです。")),
            new(TourFeature.Explore, ("では、ご自分で視点を動かしてみましょう。画面をなぞって、切先のあたりまで進んでください。",
                "では、ごじぶんで、してんをうごかしてみましょう。がめんをなぞって、きっさきのあたりまで、すすんでください。")),
        ],
    };
}
