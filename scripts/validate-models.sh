#!/usr/bin/env bash
# Every built sword model through the glTF validator (npm "gltf-validator"), which scripts/setup.sh
# installs under artifacts/tools. Ends with 0 when no model has an error.
set -euo pipefail
cd "$(dirname "$0")/.."
tools=artifacts/tools/gltf-validator
if [ ! -d "$tools/node_modules/gltf-validator" ]; then
  echo "validate-models: the glTF validator is not installed; run bash scripts/setup.sh." >&2
  exit 2
fi
VALIDATOR_DIR="$PWD/$tools" node scripts/tools/validate-models.mjs artifacts/content/.cache
