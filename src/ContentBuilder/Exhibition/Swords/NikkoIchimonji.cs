/*
 * Supplies the exhibition entry for the unsigned tachi 日光一文字, giving label texts, measurements,
 * surface styles and a narrated tour. Every read of the property constructs a new Sword with its
 * own tour list. The steps move from shape to temper line, steel and tip, then go back to the
 * ridge and on to the tang before the visitor explores alone.
 */
namespace KagemiContent.Exhibition.Swords;

internal static class NikkoIchimonji
{
    /// <summary>
    /// MeiStyle.None is set and no inscription text is given, because the blade is unsigned; the
    /// Nakago step still visits the tang to say so. Utsuri is on since the Jigane step is entirely
    /// about the reflection above the temper line. The period spans 90, from StartDay 3700 to
    /// EndDay 3790. RewardBenefitId is null, so this record names no reward.
    /// </summary>
    public static Sword Record => new()
    {
        Id = 5, AssetId = 1005, OrderNumber = 5,
        Name = ("日光一文字", "にっこういちもんじ"),
        Kind = ("太刀", "たち"),
        Designation = "国宝",
        Era = ("鎌倉時代", "かまくらじだい"),
        Smith = ("福岡一文字", "ふくおかいちもんじ"),
        Collection = ("福岡市博物館", "ふくおかしはくぶつかん"),
        CollectionUrl = "https://museum.city.fukuoka.jp/",
        Nagasa = 67.8f, Sori = 2.6f, SoriPeak = 0.4f,
        Motohaba = 3.1f, Sakihaba = 2.1f, Kasane = 0.7f, SakiKasane = 0.48f,
        KissakiLength = 3.0f, NakagoLength = 18.5f, MekugiAna = 2, Shinogi = 0.3f, Fukura = 2.1f,
        Hamon = HamonStyle.OChoji, HamonHeight = 0.36f, HamonName = ("大丁子乱れ", "おおちょうじみだれ"),
        Boshi = BoshiStyle.Midarekomi, BoshiName = ("乱れ込み", "みだれこみ"),
        Hada = HadaStyle.KoMokume, HadaName = ("小杢目", "こもくめ"),
        Nie = 0.3f, Utsuri = true, SteelTint = -0.1f,
        MeiStyle = MeiStyle.None,
        Commentary = "鎌倉時代の備前、福岡一文字派の作とされる無銘の太刀です。 日光東照宮に伝わったことから、この名で呼ばれます。 華やかな大丁子乱れの刃文が刀身いっぱいに焼かれ、一文字派の魅力をよく伝えます。",
        StartDay = 3700, EndDay = 3790,
        RewardBenefitId = null,
        Tour =
        [
            new(TourFeature.Sugata, ("日光一文字は、腰反りがつき、猪首ごころの切先を持つ、鎌倉時代の堂々とした太刀です。",
                "にっこういちもんじは、こしぞりがつき、いくびごころのきっさきをもつ、かまくらじだいの、どうどうとしたたちです。")),
            new(TourFeature.Hamon, ("刃文は大丁子乱れです。丁子の実のような形が重なり合い、高低差の大きい、華やかな刃文が続きます。",
                "はもんは、おおちょうじみだれです。ちょうじのみのようなかたちが、かさなりあい、こうていさのおおきい、はなやかなはもんがつづきます。")),
            new(TourFeature.Jigane, ("刃文の上には、乱れた映りが鮮やかに立ちます。匂を主とした刃文と映りの重なりをご覧ください。",
                "はもんのうえには、みだれたうつりが、あざやかにたちます。においをしゅとした、はもんと、うつりのかさなりをごらんください。")),
            new(TourFeature.Kissaki, ("切先に入ると、刃文は乱れ込み、帽子も乱れたまま返ります。",
                "きっさきにはいると、はもんは、みだれこみ、ぼうしも、みだれたままかえります。")),
            new(TourFeature.Shinogi, ("鎬筋は通り、鎬地は細かな肌がよく詰んでいます。鎬の線を境に、平地の華やかさと対照をなします。",
                "しのぎすじはとおり、しのぎじは、こまかなはだが、よくつんでいます。しのぎのせんをさかいに、ひらじのはなやかさと、たいしょうをなします。")),
            new(TourFeature.Nakago, ("茎に銘はありません。無銘でも、その作風から一文字派の作と極められています。",
                "なかごに、めいはありません。むめいでも、そのさくふうから、いちもんじはの、さくと、きわめられています。")),
            new(TourFeature.Explore, ("ご自分で刀身をたどり、切先まで進んでみてください。",
                "ごじぶんで、とうしんをたどり、きっさきまで、すすんでみてください。")),
        ],
    };
}
