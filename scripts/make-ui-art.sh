#!/usr/bin/env bash
# Draws the interface pictures of the app (icons, patterns, frames) into src/App/content/UI/Sprites.
# The PNGs are committed, so the app never needs ImageMagick; run this again after changing a
# drawing. Output is byte-for-byte the same on every run: no timestamps, fixed drawing order.
set -euo pipefail
cd "$(dirname "$0")/.."

command -v convert >/dev/null || { echo "make-ui-art: ImageMagick's 'convert' is needed (apt-get install imagemagick)." >&2; exit 1; }
mincho=/usr/share/fonts/opentype/ipafont-mincho/ipam.ttf
[ -f "$mincho" ] || { echo "make-ui-art: the IPA Mincho font is needed (apt-get install fonts-ipafont-mincho)." >&2; exit 1; }

out=src/App/content/UI/Sprites
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# Palette of the museum look.
black='#14110F' charcoal='#2A2522' washi='#F3EDE1' gold='#C9A45C' vermilion='#B33E2E' steel='#8C9196'

# PNGs are written without the date chunks ImageMagick adds by default, so reruns give the same bytes.
save() { # save <source> <name>: writes out/<name>.png reproducibly
  convert "$1" -strip -define png:exclude-chunks=date,time -define png:compression-level=9 "PNG32:$out/$2.png"
}
save8() { # palette PNG for the large low-contrast backgrounds; the dither hides banding in the gradients
  convert "$1" -strip -define png:exclude-chunks=date,time -define png:compression-level=9 -dither FloydSteinberg -colors 256 "PNG8:$out/$2.png"
}

# Icons: white line drawings on 128 × 128, coloured by the image that shows them.
icon() { # icon <name> <mvg drawing>
  convert -size 128x128 xc:none -fill none -stroke white -strokewidth 7 \
    -draw "stroke-linecap round stroke-linejoin round $2" "$work/$1.png"
  save "$work/$1.png" "icon_$1"
}
icon back     "polyline 78,24 38,64 78,104"
icon next     "polyline 50,24 90,64 50,104"
icon close    "line 34,34 94,94 line 94,34 34,94"
icon check    "polyline 28,66 54,92 102,38"
icon search   "circle 54,54 54,84 stroke-width 10 line 78,78 106,106"
icon catalog  "path 'M 20 108 Q 60 80 110 20' stroke-width 6 line 26,84 44,102 stroke-width 10 line 20,108 10,118"
icon vault    "polyline 16,52 64,20 112,52 rectangle 30,52 98,108 rectangle 54,76 74,108 line 30,66 98,66"
icon note     "roundrectangle 28,18 100,110 8,8 line 44,44 84,44 line 44,64 84,64 line 44,84 70,84"
icon news     "path 'M 36 90 L 36 62 Q 36 32 64 32 Q 92 32 92 62 L 92 90 Z' line 26,90 102,90 line 64,18 64,32 circle 64,104 64,110"
icon profile  "circle 64,46 64,68 path 'M 22 112 Q 22 78 64 78 Q 106 78 106 112'"
icon edit     "path 'M 30 98 L 38 74 L 86 26 L 102 42 L 54 90 Z' line 78,34 94,50 line 24,110 104,110"
icon delete   "line 26,34 102,34 polyline 50,34 54,20 74,20 78,34 path 'M 38 34 L 44 110 L 84 110 L 90 34' line 57,52 57,92 line 71,52 71,92"
icon copy     "roundrectangle 42,38 106,108 8,8 polyline 86,38 86,22 22,22 22,88 42,88"
icon photo    "roundrectangle 14,40 114,104 10,10 polyline 42,40 50,26 78,26 86,40 circle 64,72 64,90"
icon link     "polyline 72,24 104,24 104,56 line 104,24 60,68 polyline 88,74 88,104 24,104 24,40 54,40"
icon tutorial "roundrectangle 20,20 108,108 12,12 path 'M 50 50 Q 50 36 64 36 Q 80 36 80 50 Q 80 62 64 66 L 64 78' circle 64,94 64,97"

# Gear of the settings: eight teeth around a ring.
awk 'BEGIN {
  printf "viewbox 0 0 128 128\nfill none stroke white stroke-width 7 stroke-linejoin round\npolygon"
  for (i = 0; i < 32; i++) {
    a = i * 3.14159265 * 2 / 32 - 3.14159265 / 32
    r = (i % 4 < 2) ? 52 : 40
    printf " %.2f,%.2f", 64 + r * cos(a), 64 + r * sin(a)
  }
  printf "\ncircle 64,64 64,82\n"
}' > "$work/gear.mvg"
convert -background none "mvg:$work/gear.mvg" "$work/gear.png"
save "$work/gear.png" icon_setting

# Play mark of a video: a ring with a filled triangle.
convert -size 128x128 xc:none -fill none -stroke white -strokewidth 6 -draw "circle 64,64 64,10" \
  -stroke none -fill white -draw "polygon 52,40 52,88 92,64" "$work/play.png"
save "$work/play.png" icon_play

# Spinner of the busy overlay: twelve gold dots around a ring, fading along the turn.
awk -v gold="$gold" 'BEGIN {
  printf "viewbox 0 0 160 160\nstroke none\n"
  for (i = 0; i < 12; i++) {
    a = -3.14159265 / 2 + i * 3.14159265 / 6
    x = 80 + 58 * cos(a); y = 80 + 58 * sin(a)
    printf "fill-opacity %.3f fill \"%s\" circle %.2f,%.2f %.2f,%.2f\n", 1 - i / 13, gold, x, y, x + 9 - i * 0.4, y
  }
}' > "$work/spinner.mvg"
convert -background none "mvg:$work/spinner.mvg" "$work/spinner.png"
save "$work/spinner.png" spinner

# Seigaiha: rows of overlapping concentric arcs, each row drawn over the one above it.
r=60
{
  echo "viewbox 0 0 240 120"
  for row in 0 1 2 3 4; do
    y=$(( row * r / 2 ))
    shift_x=$(( (row % 2) * r ))
    for col in -1 0 1 2; do
      x=$(( col * 2 * r + shift_x ))
      echo "fill '$black' stroke none circle $x,$y $((x + r)),$y"
      echo "fill none stroke '$gold' stroke-width 3"
      for ring in 60 46 32 18; do echo "circle $x,$y $((x + ring - 2)),$y"; done
    done
  done
} > "$work/seigaiha.mvg"
convert -background "$black" "mvg:$work/seigaiha.mvg" "$work/seigaiha_tile.png"

# Asanoha: a triangle lattice with the lines from each corner to its triangle's centre.
awk -v s=72 -v w=1080 -v h=1920 'BEGIN {
  hgt = s * sqrt(3) / 2
  printf "viewbox 0 0 %d %d\nfill none stroke white stroke-width 2\n", w, h
  for (j = -1; j * hgt <= h + hgt; j++) {
    y0 = j * hgt; y1 = y0 + hgt
    off = (j % 2 == 0) ? 0 : s / 2
    for (i = -2; i * s <= w + s; i++) {
      ax = i * s + off
      # upward triangle (ax, y1) (ax + s, y1) (ax + s/2, y0) and the downward one beside it
      printf "line %.2f,%.2f %.2f,%.2f\n", ax, y1, ax + s, y1
      printf "line %.2f,%.2f %.2f,%.2f\n", ax, y1, ax + s / 2, y0
      cx = ax + s / 2; cy = y1 - hgt / 3
      printf "line %.2f,%.2f %.2f,%.2f\n", ax, y1, cx, cy
      printf "line %.2f,%.2f %.2f,%.2f\n", ax + s, y1, cx, cy
      printf "line %.2f,%.2f %.2f,%.2f\n", ax + s / 2, y0, cx, cy
      dx = ax + s; dy = y0 + hgt / 3
      printf "line %.2f,%.2f %.2f,%.2f\n", ax + s / 2, y0, dx, dy
      printf "line %.2f,%.2f %.2f,%.2f\n", ax + s * 1.5, y0, dx, dy
      printf "line %.2f,%.2f %.2f,%.2f\n", ax + s, y1, dx, dy
    }
  }
}' > "$work/asanoha.mvg"
convert -background none "mvg:$work/asanoha.mvg" "$work/asanoha_lines.png"

# A soft light from above, as in a dark exhibition room: bright near the top, dark at the corners.
convert -size 2160x2160 radial-gradient:white-black -crop 1080x1920+540+620 +repage -level 0%,90% "$work/light.png"

# Backgrounds: lacquer black with the pattern in low contrast, seen only where the light falls.
convert -size 1080x1920 "xc:$black" \( -size 1080x1920 tile:"$work/seigaiha_tile.png" \) \
  \( "$work/light.png" -evaluate multiply 0.24 \) -compose over -composite "$work/bg_seigaiha.png"
save8 "$work/bg_seigaiha.png" bg_seigaiha

convert -size 1080x1920 "xc:$black" \( "$work/asanoha_lines.png" -fill "$gold" -colorize 100 \) \
  \( "$work/light.png" -evaluate multiply 0.14 \) -compose over -composite "$work/bg_asanoha.png"
save8 "$work/bg_asanoha.png" bg_asanoha

# Scrim behind text over pictures: black fading in from transparent, top to bottom.
convert -size 16x512 gradient:'#14110F00'-'#14110FE6' "$work/scrim.png"
save "$work/scrim.png" scrim

# Default exhibition artwork of the home page, shown until the catalog's own arrives:
# a pale moon in a warm night over faint seigaiha waves.
convert -size 1080x1920 gradient:'#2a231d'-"$black" \
  \( -size 1080x1920 xc:none -fill "${gold}30" -draw "circle 760,520 760,760" -blur 0x60 \) -compose over -composite \
  \( -size 1080x1920 xc:none -fill "${washi}" -draw "circle 760,520 760,690" -channel A -evaluate multiply 0.10 +channel \) -composite \
  \( -size 1080x1920 tile:"$work/seigaiha_tile.png" \) \
  \( -size 1080x1920 gradient:black-'#777777' -level 40%,100% \) -compose over -composite "$work/home_background.png"
save8 "$work/home_background.png" home_background

# Frames of the home artwork: a black band with a gold double rule over a fading strip of asanoha.
convert "$work/asanoha_lines.png" -crop 1080x150+0+0 +repage -fill "$gold" -colorize 100 \
  \( -size 1080x150 gradient:'#ffffff90'-'#ffffff00' \) -compose dst-in -composite "$work/strip.png"
convert -size 1080x200 xc:none "$work/strip.png" -geometry +0+50 -compose over -composite \
  -fill "$black" -stroke none -draw "rectangle 0,0 1080,54" \
  -stroke "$gold" -strokewidth 3 -draw "line 0,56 1080,56" -strokewidth 1 -draw "line 0,66 1080,66" \
  -fill "$gold" -stroke none -draw "polygon 540,40 556,56 540,72 524,56" "$work/frame_top.png"
save "$work/frame_top.png" home_frame_top
convert "$work/frame_top.png" -flip "$work/frame_bottom.png"
save "$work/frame_bottom.png" home_frame_bottom

# A gold rule with a lozenge in the middle, for headings.
convert -size 720x24 xc:none \
  \( -size 720x2 gradient:"${gold}00"-"$gold" -crop 360x2+0+0 +repage \( +clone -flop \) +append \) \
  -gravity center -compose over -composite \
  -fill "$gold" -draw "polygon 360,2 370,12 360,22 350,12" "$work/divider.png"
save "$work/divider.png" divider

# The seal: the app's name in vermilion, as a collector's stamp.
convert -size 180x180 xc:none -fill "$vermilion" -draw "roundrectangle 6,6 174,174 14,14" \
  -fill none -stroke "$washi" -strokewidth 4 -draw "roundrectangle 18,18 162,162 8,8" \
  -stroke none -fill "$washi" -font "$mincho" -pointsize 64 -gravity center -annotate +0-34 "影" -annotate +0+38 "見" \
  "$work/seal.png"
save "$work/seal.png" seal

# Start-viewing button: a gold plate with a finer inner rule.
convert -size 640x144 gradient:'#DDBD78'-'#A9843F' \
  \( -size 640x144 xc:black -fill white -draw "roundrectangle 0,0 639,143 72,72" \) -alpha off -compose copy-opacity -composite \
  -compose over -fill none -stroke '#F3E2B8' -strokewidth 2 -draw "roundrectangle 8,8 631,135 64,64" "$work/product.png"
save "$work/product.png" product_open

# Empty photo slot of the note editor: a dashed gold square with a camera and a plus.
convert -size 320x320 xc:none -fill "$charcoal" -draw "roundrectangle 2,2 317,317 16,16" \
  -fill none -stroke "$gold" -strokewidth 3 -draw "stroke-dasharray 14 10 roundrectangle 12,12 307,307 12,12" \
  \( "$out/icon_photo.png" -resize 150x150 -fill "$gold" -colorize 100 \) -gravity center -geometry +0-24 -composite \
  -stroke "$gold" -strokewidth 6 -draw "stroke-linecap round line 160,226 160,262 line 142,244 178,244" "$work/album.png"
save "$work/album.png" album_empty

# Tab markers of the news page: a gold bar for the open category, a faint rule for the others.
convert -size 200x8 xc:none -fill "$gold" -draw "roundrectangle 0,0 199,7 4,4" "$work/tab_on.png"
save "$work/tab_on.png" tab_active
convert -size 200x8 xc:none -fill "${steel}55" -draw "roundrectangle 0,2 199,5 2,2" "$work/tab_off.png"
save "$work/tab_off.png" tab_deactive

# Tutorial pages of the app: a line picture, a heading and a short explanation on a framed panel.
gothic=/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf
tutorial_page() { # tutorial_page <n> <icon> <heading> <text>
  convert -size 888x1480 "xc:$charcoal" \
    \( -size 888x1480 tile:"$work/seigaiha_tile.png" -channel A -evaluate set 12% +channel \) -compose over -composite \
    -fill none -stroke "$gold" -strokewidth 2 -draw "roundrectangle 1,1 886,1478 16,16" \
    -fill "$black" -stroke "${gold}99" -draw "circle 444,420 444,640" \
    \( "$out/icon_$2.png" -resize 260x260 -fill "$gold" -colorize 100 \) -gravity northwest -geometry +314+290 -compose over -composite \
    -stroke none -fill "$gold" -font "$mincho" -pointsize 30 -gravity north -annotate +0+80 "$1 / 3" \
    -fill "$washi" -pointsize 60 -annotate +0+720 "$3" \
    \( "$out/divider.png" \) -gravity north -geometry +0+820 -composite \
    \( -size 720x360 -background none -fill "$washi" -font "$gothic" -pointsize 36 -interline-spacing 22 -gravity center caption:"$4" \) \
    -gravity north -geometry +0+880 -composite "$work/tutorial_$1.png"
  save8 "$work/tutorial_$1.png" "tutorial_$1"
}
# Line breaks are set by hand so that no line starts with a comma or a full stop.
tutorial_page 1 catalog "刀剣を選ぶ" "ホームの「刀剣を選ぶ」から、
展示されている刀剣の一覧を開けます。
刀剣を選ぶと、詳しい解説が読めます。"
tutorial_page 2 search "刀身をたどる" "鑑賞画面では、上下になぞると
刀身に沿って視点が動きます。
二本指で光を動かし、
刃文の輝きを確かめてください。"
tutorial_page 3 note "鑑賞ノートを残す" "気づいたことや感じたことを、
写真とともにノートに残せます。
ホームの「鑑賞ノート」から
いつでも読み返せます。"

echo "make-ui-art: wrote $(ls "$out" | wc -l) pictures to $out"
