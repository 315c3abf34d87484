/*
 * Holds the list of vault items and draws their media from a sword's model. Picture chooses the
 * framing by the item's shot and lets BladeViews render it over a dim room; Thumbnail cuts a
 * framed square out of such a picture. VideoFrames calls the renderer directly, because its camera
 * stays fixed while the light moves from frame to frame.
 */
using KagemiContent.Blade;
using KagemiContent.Fonts;
using KagemiContent.Imaging;
using KagemiContent.Pictures;
using KagemiContent.Render;

namespace KagemiContent.Seed;

/// <summary>The vault's pictures: large renders of the blades' best parts, a welcome card, and the thumbnails.</summary>
internal static class VaultMedia
{
    public const int Width = 1200, Height = 800, Thumb = 240;

    /// <summary>
    /// Ids name the media files and are what a sword's reward refers to, so they must be unique: a
    /// repeated id would overwrite the earlier item's files. SwordAssetId must exist in the
    /// Catalogue.
    /// </summary>
    public static readonly IReadOnlyList<VaultItem> Items =
    [
        new(1, "影見へようこそ", "刀剣鑑賞の手引き。姿、地鉄、刃文の順に、光を動かしながらご覧ください。", 1001, VaultShot.Welcome, GrantedAtStart: true),
        new(2, "三日月宗近 打ちのけ", "刃縁に浮かぶ三日月形の打ちのけ。名の由来とされる働きを大きく写しました。", 1001, VaultShot.Hamon),
        new(3, "童子切安綱 小乱れの刃文", "小乱れに沸の厚くつく刃文。古伯耆の作風をよく示す部分です。", 1002, VaultShot.Hamon),
        new(4, "大包平 全身", "長寸で身幅の広い堂々とした姿。重ねの薄さが生む軽やかさにもご注目ください。", 1003, VaultShot.Whole),
        new(5, "へし切長谷部 金象嵌銘", "大磨上げの茎に入れられた金象嵌銘。のちの鑑定と伝来を物語ります。", 1004, VaultShot.Tang),
        new(6, "日光一文字 光の移ろい", "大丁子乱れの刃文の上を、光がゆっくりと移ります。映りと丁子の重なりを動画でご覧ください。", 1005, VaultShot.Hamon, Video: true, GrantedAtStart: true),
        new(7, "城和泉守正宗 切先", "延びた切先に乱れ込む帽子。荒い沸と金筋の働きを写しました。", 1008, VaultShot.Tip),
    ];

    public static Raster Picture(VaultItem item, SwordModel model, TextSetter mincho)
    {
        // Positions along the blade run from -TangLength at the butt of the tang, through 0, to L
        // at the tip.
        var shape = model.Shape; var L = shape.Length;
        var room = PictureStyle.Room(Width, Height, 0.55f, 0.4f);
        switch (item.Shot)
        {
            case VaultShot.Welcome:
            {
                // The negative angle points the tip downward. 40 cm of height at 1200 by 800 shows
                // 60 cm across.
                var pic = BladeViews.Oriented(model, shape.Centre(L * 0.55f), BladeViews.UpFor(-18), 40, Width, Height, background: room, lightSpan: 40);
                Painter.FillRect(pic, 0, Height - 250, Width, 250, PictureStyle.Lacquer.WithAlpha(0.75f));
                mincho.DrawLine(pic, "影見へようこそ", Width / 2f, Height - 150, 72, PictureStyle.Washi, TextSetter.Align.Centre, 0.08f);
                mincho.DrawLine(pic, "姿・地鉄・刃文を、光とともに", Width / 2f, Height - 70, 38, PictureStyle.Gold, TextSetter.Align.Centre, 0.06f);
                return pic;
            }
            case VaultShot.Whole:
                // Centred midway between the tang's end and the tip; the picture's width comes to
                // 1.5 × 0.72 = 1.08 of Total.
                return BladeViews.Oriented(model, shape.Centre((L - shape.TangLength) / 2), BladeViews.UpFor(24), shape.Total * 0.72f, Width, Height, background: room, lightSpan: shape.Total * 0.5f);
            case VaultShot.Tang:
                // Starts half a centimetre beyond the tang's end and runs 2 cm into the blade. A
                // 20 cm tang gives a stretch of 22.5 by 15 cm.
                return BladeViews.Stretch(model, -shape.TangLength - 0.5f, 2, Width, Height, background: room);
            case VaultShot.Tip:
                // With the centre 9 cm short of the tip and a 28° tilt, the tip lies about 7.9 cm
                // right and 4.2 cm up, inside the half-size of 12 by 8.
                return BladeViews.Oriented(model, shape.Centre(L - 9), BladeViews.UpFor(28), 16, Width, Height, background: room, lightSpan: 22);
            default:
                return BladeViews.Oriented(model, shape.Centre(L * 0.6f), BladeViews.UpFor(12), 12, Width, Height, background: room, lightSpan: 24);
        }
    }

    public static Raster Thumbnail(Raster picture)
    {
        // The largest centred square: a 1200 by 800 picture loses 200 pixels on each side.
        var side = Math.Min(picture.Width, picture.Height);
        var crop = picture.Crop((picture.Width - side) / 2, (picture.Height - side) / 2, side, side);
        var t = crop.Resized(Thumb, Thumb);
        // Drawn after shrinking, so the line keeps its full width.
        Painter.Frame(t, 4, 4, Thumb - 8, Thumb - 8, 8, 2, PictureStyle.Gold.WithAlpha(0.75f));
        return t;
    }

    /// <summary>The video's frames: a light drifting along the upper blade and back, so the hamon and utsuri come and go.</summary>
    public static IEnumerable<Raster> VideoFrames(SwordModel model, int count, int width, int height)
    {
        var shape = model.Shape; var L = shape.Length;
        var centre = shape.Centre(L * 0.6f);
        var up = BladeViews.UpFor(8);
        var view = ViewPoint.Ortho(centre, -System.Numerics.Vector3.UnitY, up, 9);
        var room = PictureStyle.Room(width, height, 0.5f, 0.45f);
        for (var i = 0; i < count; i++)
        {
            // Stops short of 1, so the last frame leads back into the first and the clip can loop
            // without a jump.
            var phase = i / (float)count;
            var sweep = MathF.Sin(phase * MathF.Tau);
            // The light travels 7 cm either way along the blade while its side factor swings
            // between 1.2 and 0.2. It stays positive, so the light never crosses to the other
            // side.
            var lighting = BladeViews.RakingLight(centre + new System.Numerics.Vector3(0, 0, sweep * 7), 16, true, 0.7f + 0.5f * MathF.Cos(phase * MathF.Tau));
            yield return SoftwareRenderer.Render(model.Mesh, model.Material, view, lighting, width, height, room);
        }
    }
}
