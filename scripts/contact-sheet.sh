#!/usr/bin/env bash
# Every built sword in the viewing scene at 1080x1920, whole and a close look at the middle of its
# blade under the raking light, side by side on one contact sheet.
# Usage: bash scripts/contact-sheet.sh [OUT.png]   (default: artifacts/contact-sheet/viewer.png)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-artifacts/contact-sheet/viewer.png}"
shots="$(dirname "$out")/viewer-shots"
mkdir -p "$shots"
dotnet build -v q src/App >/dev/null
catalog=artifacts/content/asset-bundle/Android/catalog_1.0.0.json
[ -f "$catalog" ] || { echo "contact-sheet: no built content; run bash scripts/setup.sh first." >&2; exit 1; }
assets=$(grep -o '"[0-9]*/Model/model"' "$catalog" | tr -d '"' | cut -d/ -f1 | sort -un)
tiles=()
for a in $assets; do
  for kind in whole close; do
    flag=""; [ "$kind" = close ] && flag="--close"
    xvfb-run -a -s "-screen 0 1200x2000x24" dotnet run --no-build --project src/App -- \
      --screenshot "$shots/$a-$kind.png" --view "$a" $flag --size 1080x1920 >/dev/null
    tiles+=("$shots/$a-$kind.png")
  done
done
font=$(fc-match -f '%{file}' 'IPAGothic' 2>/dev/null || true)
montage ${font:+-font "$font"} -label '%t' "${tiles[@]}" -tile 4x -geometry 540x960+8+8 -background '#0B0A09' -fill '#C9A45C' -pointsize 28 "$out"
echo "contact sheet of ${#tiles[@]} views: $out"
