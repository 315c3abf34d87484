#!/usr/bin/env bash
# Every built sword model through the glTF validator (npm "gltf-validator"), installed on first use
# under artifacts/tools. Ends with 0 when no model has an error.
set -euo pipefail
cd "$(dirname "$0")/.."
tools=artifacts/tools/gltf-validator
if [ ! -d "$tools/node_modules/gltf-validator" ]; then
  mkdir -p "$tools"
  (cd "$tools" && npm init -y >/dev/null && npm install --silent --no-audit --no-fund gltf-validator@2.0.0-dev.3.10)
fi
VALIDATOR_DIR="$PWD/$tools" node scripts/tools/validate-models.mjs artifacts/content/.cache
