/*
 * Supplies the exhibition entry for the katana 城和泉守正宗, with its label, dimensions, surface
 * character and narrated tour. Each read of the property yields a separate Sword, so nothing is
 * cached or shared. The inscriptions on the two sides of the tang are told in two consecutive
 * steps, front then back, before the closing step leaves the camera to the visitor.
 */
namespace KagemiContent.Exhibition.Swords;

internal static class JoIzumiMasamune
{
    /// <summary>
    /// The front inlay names the owner and the back inlay names the smith, and the Nakago and Ura
    /// steps quote them in that order. HadaStyle and HadaName are set separately: the style
    /// combines itame with masame, the displayed name says 板目, and the Jigane step mentions the
    /// masa mixed in. Nie 1.0 accompanies a script that stresses thick, coarse nie.
    /// </summary>
    public static Sword Record => new()
    {
        Id = 8, AssetId = 1008, OrderNumber = 8,
        Name = ("城和泉守正宗", "じょういずみのかみまさむね"),
        Kind = ("刀", "かたな"),
        Designation = "国宝",
        Era = ("鎌倉時代", "かまくらじだい"),
        Smith = ("正宗", "まさむね"),
        Collection = ("東京国立博物館", "とうきょうこくりつはくぶつかん"),
        CollectionUrl = "https://www.tnm.jp/",
        Nagasa = 70.9f, Sori = 1.8f, SoriPeak = 0.5f,
        Motohaba = 3.2f, Sakihaba = 2.3f, Kasane = 0.7f, SakiKasane = 0.5f,
        KissakiLength = 4.0f, NakagoLength = 19.4f, MekugiAna = 2, Shinogi = 0.3f, Fukura = 1.8f,
        Hamon = HamonStyle.NotareGunome, HamonHeight = 0.34f, HamonName = ("湾れに互の目", "のたれにぐのめ"),
        Boshi = BoshiStyle.Midarekomi, BoshiName = ("乱れ込み", "みだれこみ"),
        Hada = HadaStyle.ItameMasame, HadaName = ("板目", "いため"),
        Nie = 1.0f, SteelTint = 0.35f,
        MeiStyle = MeiStyle.GoldInlay, MeiOmote = "城和泉守所持", MeiUra = "正宗磨上本阿",
        Commentary = "相州伝を大成した鎌倉時代の名工、正宗の刀です。 城和泉守昌茂が所持したことから、この名で呼ばれます。 湾れに互の目の交じる刃文に荒い沸が厚くつき、金筋や稲妻が激しく働きます。",
        StartDay = -10, EndDay = 3800,
        RewardBenefitId = 7,
        Tour =
        [
            new(TourFeature.Sugata, ("城和泉守正宗は、身幅が広く、切先の延びた刀です。磨り上げられて、反りはやや浅くなっています。",
                "じょういずみのかみまさむねは、みはばがひろく、きっさきののびた、かたなです。すりあげられて、そりは、ややあさくなっています。")),
            new(TourFeature.Hamon, ("刃文は湾れに互の目が交じり、荒い沸が厚くつきます。沸の中を走る金筋が、光を受けて輝きます。",
                "はもんは、のたれに、ぐのめがまじり、あらいにえが、あつくつきます。にえのなかをはしる、きんすじが、ひかりをうけて、かがやきます。")),
            new(TourFeature.Jigane, ("地鉄は板目に柾が交じり、地沸が厚くつきます。相州伝らしい、明るく強い地鉄です。",
                "じがねは、いために、まさがまじり、じにえが、あつくつきます。そうしゅうでんらしい、あかるく、つよいじがねです。")),
            new(TourFeature.Kissaki, ("帽子は乱れ込み、沸が盛んに働きます。延びた切先に、力強さが表れています。",
                "ぼうしは、みだれこみ、にえが、さかんにはたらきます。のびたきっさきに、ちからづよさが、あらわれています。")),
            new(TourFeature.Nakago, ("茎は大きく磨り上げられ、金象嵌で城和泉守所持と入れられています。",
                "なかごは、おおきくすりあげられ、きんぞうがんで、じょういずみのかみしょじと、いれられています。")),
            new(TourFeature.Ura, ("裏返すと、茎には正宗磨上本阿の金象嵌があります。本阿弥家が正宗の作と極めたことを示します。",
                "うらがえすと、なかごには、まさむねすりあげほんあの、きんぞうがんがあります。ほんあみけが、まさむねのさくと、きわめたことをしめします。")),
            new(TourFeature.Explore, ("ご自分で刀身をたどり、切先まで進んでみましょう。",
                "ごじぶんで、とうしんをたどり、きっさきまで、すすんでみましょう。")),
        ],
    };
}
