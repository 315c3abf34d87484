/*
 * Supplies the exhibition entry for the great tachi 大包平, covering label texts, blade figures,
 * surface styles and the tour script. The computed property assembles a new Sword on each read, so
 * there is no shared instance to alter by mistake. The tour looks at the tang before the ridge,
 * because the ridge step closes the story with the thin, light build, and then invites the visitor
 * to explore.
 */
namespace KagemiContent.Exhibition.Swords;

internal static class Okanehira
{
    /// <summary>
    /// Nagasa 89.2 is the "nearly ninety centimetres" of the commentary and first step, and Kasane
    /// 0.6 is the thinness they contrast with it. The temper style is Choji while its displayed
    /// name is the finer 小丁子乱れ, so the style alone does not give the label. Utsuri is on for the
    /// whitish reflection that the Jigane step describes.
    /// </summary>
    public static Sword Record => new()
    {
        Id = 3, AssetId = 1003, OrderNumber = 3,
        Name = ("大包平", "おおかねひら"),
        Kind = ("太刀", "たち"),
        Designation = "国宝",
        Era = ("平安時代", "へいあんじだい"),
        Smith = ("包平", "かねひら"),
        Collection = ("東京国立博物館", "とうきょうこくりつはくぶつかん"),
        CollectionUrl = "https://www.tnm.jp/",
        Nagasa = 89.2f, Sori = 3.5f, SoriPeak = 0.38f,
        Motohaba = 3.7f, Sakihaba = 2.5f, Kasane = 0.6f, SakiKasane = 0.4f,
        KissakiLength = 3.4f, NakagoLength = 21.6f, MekugiAna = 1, Shinogi = 0.3f, Fukura = 2.0f,
        Hamon = HamonStyle.Choji, HamonHeight = 0.2f, HamonName = ("小丁子乱れ", "こちょうじみだれ"),
        Boshi = BoshiStyle.Komaru, BoshiName = ("小丸", "こまる"),
        Hada = HadaStyle.KoItame, HadaName = ("小板目", "こいため"),
        Nie = 0.5f, Utsuri = true, SteelTint = -0.4f,
        MeiOmote = "備前国包平作",
        Commentary = "古備前の刀工、包平の作で、日本刀の最高傑作の一つに数えられる太刀です。 刃長は九十センチ近くに及び、身幅も広い堂々とした姿です。 それでいて重ねは薄く、手にとると意外なほど軽いと伝えられます。",
        StartDay = -60, EndDay = 3900,
        RewardBenefitId = 4,
        Tour =
        [
            new(TourFeature.Sugata, ("大包平は刃長が九十センチ近い大太刀です。身幅が広く、反りの深い、堂々とした姿をご覧ください。",
                "おおかねひらは、はちょうが、きゅうじゅっせんちちかい、おおだちです。みはばがひろく、そりのふかい、どうどうとしたすがたをごらんください。")),
            new(TourFeature.Hamon, ("刃文は小丁子に小乱れが交じり、匂口が明るく冴えます。斜めの光で、丁子の頭が一つ一つ浮かびます。",
                "はもんは、こちょうじに、こみだれがまじり、においぐちが、あかるくさえます。ななめのひかりで、ちょうじのあたまが、ひとつひとつうかびます。")),
            new(TourFeature.Jigane, ("地鉄は小板目がよく詰み、刃文に沿って白く霞む映りが立ちます。映りは備前の刀の大きな見どころです。",
                "じがねは、こいためがよくつみ、はもんにそって、しろくかすむ、うつりがたちます。うつりは、びぜんのかたなの、おおきなみどころです。")),
            new(TourFeature.Kissaki, ("切先は猪首ごころで、帽子は小丸に返ります。身幅の広い先端に、力のこもった姿が表れています。",
                "きっさきは、いくびごころで、ぼうしは、こまるにかえります。みはばのひろいせんたんに、ちからのこもったすがたが、あらわれています。")),
            new(TourFeature.Nakago, ("茎には備前国包平作と、長い銘が切られています。作者の名と国が、はっきりと読みとれます。",
                "なかごには、びぜんのくに、かねひらさくと、ながいめいが、きられています。さくしゃのなと、くにが、はっきりとよみとれます。")),
            new(TourFeature.Shinogi, ("重ねは薄く、鎬も低めに抑えられています。大きな太刀を軽く仕立てた、作者の工夫がうかがえます。",
                "かさねはうすく、しのぎも、ひくめにおさえられています。おおきなたちを、かるくしたてた、さくしゃのくふうが、うかがえます。")),
            new(TourFeature.Explore, ("ご自分で視点を動かしてみましょう。画面をなぞり、切先まで進んでください。",
                "ごじぶんで、してんをうごかしてみましょう。がめんをなぞり、きっさきまで、すすんでください。")),
        ],
    };
}
