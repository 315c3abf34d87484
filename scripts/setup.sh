#!/usr/bin/env bash
# Installs what the app and its tests need on a Debian machine, then restores and builds.
# Safe to run again: it only installs what is missing.
set -euo pipefail
cd "$(dirname "$0")/.."

# espeak-ng speaks the tours' narration and ffmpeg makes the vault's video; the content builder
# writes silence or leaves the video out without them, but the sample content wants both.
# The web view draws pages with Chromium; the journey tests click with xdotool and compare
# screenshots with ImageMagick. The server's tests and bench run on PostgreSQL too, in a throwaway
# cluster (scripts/postgres.sh); the package's own service is never started for them.
packages=(xvfb xauth fonts-ipafont-gothic fonts-ipafont-mincho espeak-ng ffmpeg xdotool chromium imagemagick postgresql)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "setup: installing ${missing[*]}"
  sudo_cmd=()
  [ "$(id -u)" -ne 0 ] && sudo_cmd=(sudo)
  # The package would make and start a cluster of its own; the tests make theirs, so none is wanted.
  if [[ " ${missing[*]} " == *" postgresql "* ]]; then
    "${sudo_cmd[@]}" mkdir -p /etc/postgresql-common/createcluster.d
    echo "create_main_cluster = false" | "${sudo_cmd[@]}" tee /etc/postgresql-common/createcluster.d/kagemi.conf >/dev/null
  fi
  "${sudo_cmd[@]}" apt-get update -qq
  DEBIAN_FRONTEND=noninteractive "${sudo_cmd[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

# PostgreSQL will not run as root: the throwaway cluster of the tests runs as this system user.
if [ "$(id -u)" -eq 0 ] && ! id kagemi-pg >/dev/null 2>&1; then
  useradd --system --no-create-home --home-dir /nonexistent --shell /usr/sbin/nologin kagemi-pg
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "setup: the .NET 10 SDK is needed; install it from your distribution or from the .NET site, then run this again." >&2
  exit 1
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet restore KagemiApp.slnx --verbosity quiet
dotnet build KagemiApp.slnx --no-restore --verbosity quiet -consoleLoggerParameters:NoSummary

# The sample content: models, pictures, tours and the server's seed, packed into encrypted bundles.
# The builder skips work whose inputs have not changed, so this is quick after the first time.
dotnet run -c Release --project src/ContentBuilder -- --out artifacts/content

# Node tools, each in its own folder under artifacts/tools: the glTF validator every built model
# goes through, and an independent glTF viewer that the material reference and the frame-rate
# bench draw the same model with in Chromium.
node_tool() {
  local dir="artifacts/tools/$1" package="$2"
  [ -d "$dir/node_modules/${package%@*}" ] && return 0
  mkdir -p "$dir"
  (cd "$dir" && { [ -f package.json ] || npm init -y >/dev/null; } && npm install --silent --no-audit --no-fund "$package")
}
node_tool gltf-validator gltf-validator@2.0.0-dev.3.10
node_tool model-viewer @google/model-viewer@4.4.0
