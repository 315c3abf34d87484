/*
 * Supplies the exhibition entry for the tachi 三日月宗近: identity and label texts, blade geometry,
 * surface styles and tour script. The property builds the whole object on each read and the class
 * holds no state. Text and kana are written side by side as tuples and converted to Term, so the
 * shown sentence and the spoken one stay next to each other. Front-side steps come before the turn
 * to the back, and free exploration comes last.
 */
namespace KagemiContent.Exhibition.Swords;

internal static class Mikazuki
{
    /// <summary>
    /// The commentary's strong taper shows in the figures: the width falls from Motohaba 2.9 to
    /// Sakihaba 1.4, less than half. MekugiAna 2 and MeiOmote 三条 are both spoken in the Nakago step
    /// and must match it. The Ura step talks about the blade's back surface rather than an
    /// inscription, so it stands without a MeiUra.
    /// </summary>
    public static Sword Record => new()
    {
        Id = 1, AssetId = 1001, OrderNumber = 1,
        Name = ("三日月宗近", "みかづきむねちか"),
        Kind = ("太刀", "たち"),
        Designation = "国宝",
        Era = ("平安時代", "へいあんじだい"),
        Smith = ("三条宗近", "さんじょうむねちか"),
        Collection = ("東京国立博物館", "とうきょうこくりつはくぶつかん"),
        CollectionUrl = "https://www.tnm.jp/",
        Nagasa = 80.0f, Sori = 2.7f, SoriPeak = 0.3f,
        Motohaba = 2.9f, Sakihaba = 1.4f, Kasane = 0.65f, SakiKasane = 0.42f,
        KissakiLength = 2.4f, NakagoLength = 25.6f, MekugiAna = 2, Shinogi = 0.32f, Fukura = 1.5f,
        Hamon = HamonStyle.Komidare, HamonHeight = 0.2f, HamonName = ("小乱れ", "こみだれ"),
        Boshi = BoshiStyle.Komaru, BoshiName = ("小丸", "こまる"),
        Hada = HadaStyle.KoItame, HadaName = ("小板目", "こいため"),
        Nie = 0.75f, SteelTint = 0.3f,
        MeiOmote = "三条",
        Commentary = "天下五剣の一つに数えられる太刀で、平安時代の京の刀工、三条宗近の作と伝わります。 刃縁に三日月形の打ちのけが幾重にも現れることが、名の由来とされます。 腰反りが高く、先へ行くにしたがって身幅が狭まり、小切先に結ぶ優美な姿です。",
        StartDay = -120, EndDay = 3600,
        RewardBenefitId = 2,
        Tour =
        [
            new(TourFeature.Sugata, ("まずは全体の姿をご覧ください。腰のあたりで強く反り、先へ行くほど細くなる、平安時代の太刀らしい優美な反りです。",
                "まずは、ぜんたいのすがたをごらんください。こしのあたりでつよくそり、さきへいくほどほそくなる、へいあんじだいのたちらしい、ゆうびなそりです。")),
            new(TourFeature.Hamon, ("刃文は小乱れです。光を斜めから当てると、刃縁に沿って細かな沸が輝き、三日月のような打ちのけが浮かびます。",
                "はもんは、こみだれです。ひかりをななめからあてると、はぶちにそって、こまかなにえがかがやき、みかづきのような、うちのけがうかびます。")),
            new(TourFeature.Jigane, ("地鉄は小板目がよく詰み、地沸が細かにつきます。鎬から刃文までの平地で、鍛えの肌をご覧ください。",
                "じがねは、こいためがよくつみ、じにえが、こまかにつきます。しのぎから、はもんまでのひらじで、きたえのはだをごらんください。")),
            new(TourFeature.Kissaki, ("切先は小さく詰まった小切先です。帽子は小丸に返り、刃文の沸がそのまま先端まで続きます。",
                "きっさきは、ちいさくつまった、こきっさきです。ぼうしは、こまるにかえり、はもんのにえが、そのまませんたんまでつづきます。")),
            new(TourFeature.Nakago, ("茎は生ぶで、目釘穴が二つあります。茎には、三条の二字の銘が切られています。",
                "なかごは、うぶで、めくぎあなが、ふたつあります。なかごには、さんじょうの、にじのめいが、きられています。")),
            new(TourFeature.Ura, ("太刀を裏返しました。裏側にも打ちのけが現れ、表とは少し違う表情を見せます。",
                "たちを、うらがえしました。うらがわにも、うちのけがあらわれ、おもてとはすこしちがう、ひょうじょうをみせます。")),
            new(TourFeature.Explore, ("最後に、ご自分で刀身をたどってみましょう。画面を上下になぞり、切先まで視点を進めてください。",
                "さいごに、ごじぶんで、とうしんをたどってみましょう。がめんをじょうげになぞり、きっさきまで、してんをすすめてください。")),
        ],
    };
}
