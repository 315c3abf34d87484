#!/usr/bin/env bash
# Every built sword in the viewing scene at 1080x1920, whole and a close look at the middle of its
# blade under the raking light, side by side on one contact sheet.
# With --free: every built sword in free mode in the real window, handled by mouse and keys through
# xdotool (the free-mode window test): its front, its back after a sideways flick, and the touch light
# raking the hamon near the tip, one row a sword.
# Usage: bash scripts/contact-sheet.sh [--free] [OUT.png]
#   (default: artifacts/contact-sheet/viewer.png, or artifacts/contact-sheet/free.png with --free)
set -euo pipefail
cd "$(dirname "$0")/.."
free=""
if [ "${1:-}" = "--free" ]; then free=1; shift; fi
catalog=artifacts/content/asset-bundle/Android/catalog_1.0.0.json
[ -f "$catalog" ] || { echo "contact-sheet: no built content; run bash scripts/setup.sh first." >&2; exit 1; }
assets=$(grep -o '"[0-9]*/Model/model"' "$catalog" | tr -d '"' | cut -d/ -f1 | sort -un)
font=$(fc-match -f '%{file}' 'IPAGothic' 2>/dev/null || true)
tiles=()

if [ -n "$free" ]; then
  out="${1:-artifacts/contact-sheet/free.png}"
  mkdir -p "$(dirname "$out")"
  shots=artifacts/screenshots/free
  dotnet build -v q tests/App.Tests >/dev/null
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/App.Tests --no-build \
    --filter "FullyQualifiedName~FreeModeWindowTests" >/dev/null \
    || { echo "contact-sheet: the free-mode window test failed; run it alone to see why." >&2; exit 1; }
  for a in $assets; do
    for kind in front back light; do tiles+=("$shots/$a-$kind.png"); done
  done
  montage ${font:+-font "$font"} -label '%t' "${tiles[@]}" -tile 3x -geometry 360x640+8+8 -background '#0B0A09' -fill '#C9A45C' -pointsize 22 "$out"
  echo "contact sheet of ${#tiles[@]} free-mode views: $out"
  exit 0
fi

out="${1:-artifacts/contact-sheet/viewer.png}"
shots="$(dirname "$out")/viewer-shots"
mkdir -p "$shots"
dotnet build -v q src/App >/dev/null
for a in $assets; do
  for kind in whole close; do
    flag=""; [ "$kind" = close ] && flag="--close"
    xvfb-run -a -s "-screen 0 1200x2000x24" dotnet run --no-build --project src/App -- \
      --screenshot "$shots/$a-$kind.png" --view "$a" $flag --size 1080x1920 >/dev/null
    tiles+=("$shots/$a-$kind.png")
  done
done
montage ${font:+-font "$font"} -label '%t' "${tiles[@]}" -tile 4x -geometry 540x960+8+8 -background '#0B0A09' -fill '#C9A45C' -pointsize 28 "$out"
echo "contact sheet of ${#tiles[@]} views: $out"
