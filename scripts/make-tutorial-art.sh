#!/usr/bin/env bash
# Makes the pictures of the app's tutorial and of the viewer's from screenshots of the running app
# (the top and home pages, a built sword in the viewing scene), with marks round the controls they
# explain and short captions, into src/App/content/UI/Sprites (tutorial_1..3 and tutorial_anim_1..3
# for the app; viewer_tutorial_1..4 and viewer_tutorial_anim_1..2 for the viewer).
# The PNGs are committed; run this again after a page's layout changes. Needs the app built
# (dotnet build), ImageMagick's convert and the IPA Gothic font; without a display it uses xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."

command -v convert >/dev/null || { echo "make-tutorial-art: ImageMagick's 'convert' is needed (apt-get install imagemagick)." >&2; exit 1; }
gothic=/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf
[ -f "$gothic" ] || { echo "make-tutorial-art: the IPA Gothic font is needed (apt-get install fonts-ipafont-gothic)." >&2; exit 1; }
app=src/App/bin/Debug/net10.0/KagemiApp.dll
[ -f "$app" ] || { echo "make-tutorial-art: build the app first (dotnet build KagemiApp.slnx)." >&2; exit 1; }

out=src/App/content/UI/Sprites
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

shoot() { # shoot <name> [page]: a screenshot of the app's window, on a fresh storage folder
  local args=(--screenshot "$work/$1.png")
  [ $# -gt 1 ] && args+=(--page "$2")
  if [ -z "${DISPLAY:-}" ]; then
    XDG_DATA_HOME="$work/data-$1" xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$app" "${args[@]}" >/dev/null
  else
    XDG_DATA_HOME="$work/data-$1" dotnet "$app" "${args[@]}" >/dev/null
  fi
}
shoot top
shoot home home
view() { # view <name> [--close]: the first built sword in the viewing scene
  local args=(--screenshot "$work/$1.png" --view 1001)
  [ $# -gt 1 ] && args+=("$2")
  XDG_DATA_HOME="$work/data-$1" xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$app" "${args[@]}" >/dev/null
}
view sword
view sword_close --close

black='#14110F' washi='#F3EDE1' gold='#C9A45C' vermilion='#D9624F'

# A page: the screenshot (540 × 960) on the tutorial's card (888 × 1480), marks drawn on the
# screenshot in its own pixels, a heading above and a caption below.
page() { # page <name> <screenshot> <heading> <caption> <mark>...; each mark "x0,y0 x1,y1"
  local name=$1 shot=$2 heading=$3 caption=$4
  shift 4
  local draw=()
  for m in "$@"; do draw+=(-draw "roundrectangle ${m/ /,} 18,18"); done
  convert "$work/$shot.png" -fill none -stroke "$vermilion" -strokewidth 5 "${draw[@]}" "$work/$name-marked.png"
  convert -size 888x1480 "xc:$black" \
    \( "$work/$name-marked.png" -resize 594x1056 -bordercolor "$gold" -border 3 \) -gravity north -geometry +0+150 -composite \
    -font "$gothic" -fill "$gold" -pointsize 50 -gravity north -annotate +0+56 "$heading" \
    -fill "$washi" -pointsize 36 -gravity north -annotate +0+1250 "$caption" \
    -strip -define png:exclude-chunks=date,time -define png:compression-level=9 "PNG32:$out/$name.png"
}

page tutorial_1 top "はじめに" $'「はじめる」を押すと、\n展示の鑑賞が始まります。' "150,640 390,740"
page tutorial_2 home "ホーム" $'刀剣を選んで鑑賞し、\n鑑賞ノートや宝物庫も開けます。' "24,708 516,784" "24,800 264,864" "276,800 516,864"
page tutorial_3 home "お知らせと設定" $'名前をタップでニックネームを変更。\n右上からお知らせと設定へ。' "24,48 324,100" "392,46 516,102"
# The looping page: the home page's buttons, one after another.
page tutorial_anim_1 home "ホーム" $'「刀剣を選ぶ」で、\n展示中の刀剣の一覧へ。' "24,708 516,784"
page tutorial_anim_2 home "ホーム" $'「鑑賞ノート」で、\n書きためたノートを読み返せます。' "24,800 264,864"
page tutorial_anim_3 home "ホーム" $'「宝物庫」で、\n受け取った特典を見られます。' "276,800 516,864"
# The viewer's: the gestures of free mode over the sword, and the bar's buttons.
page viewer_tutorial_1 sword "刀身に沿って見る" $'上下にスワイプすると、\nカメラが刀身に沿って動きます。' "200,240 340,720"
page viewer_tutorial_2 sword "裏返す" $'左右にすばやくはじくか、端末をひねると\n刀が裏返ります（キーボードでは Q / E）。' "60,420 480,540"
page viewer_tutorial_3 sword "光を動かす" $'二本指でなぞると（右ドラッグ）、\n光が刃文の上を動きます。' "60,420 480,540"
page viewer_tutorial_4 sword "表示と案内" $'ダブルタップで表示を消し、もう一度で戻します。\n右上で案内の鑑賞に切り替えます。' "394,24 520,90"
# The looping page: the light raking the blade, far and near.
page viewer_tutorial_anim_1 sword "光を動かす" $'二本指でなぞると（右ドラッグ）、\n光が刃文の上を動きます。' "60,420 480,540"
page viewer_tutorial_anim_2 sword_close "光を動かす" $'刃文に光が当たると、\n沸や匂がきらめきます。' "60,300 480,660"
echo "make-tutorial-art: wrote tutorial_1..3, tutorial_anim_1..3, viewer_tutorial_1..4 and viewer_tutorial_anim_1..2 to $out"
