#!/usr/bin/env bash
# Sets the machine up and runs the app in its window. Extra arguments go to the app
# (for example: --screenshot shot.png).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "run: no display found; running the app on a virtual screen (xvfb)."
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --no-build --project src/App -- "$@"
fi
exec dotnet run --no-build --project src/App -- "$@"
