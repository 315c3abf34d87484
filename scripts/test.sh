#!/usr/bin/env bash
# Sets the machine up, builds, and runs every test project on a virtual screen, then the server's
# suite once more on PostgreSQL in a throwaway cluster. Ends with one line counting both:
# "tests: N passed, M failed, K skipped".
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh || { echo "tests: 0 passed, 1 failed"; exit 1; }

results=artifacts/test-results
rm -rf "$results"
mkdir -p "$results"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

status=0
for project in tests/*/*.csproj; do
  name=$(basename "$project" .csproj)
  xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet test "$project" --no-build --logger "trx;LogFileName=$name.trx" --results-directory "$results" "$@" || status=1
done

# The server's suite again with every test server on PostgreSQL; a cluster that cannot start is a failure, not a skip.
pg_status=0
bash scripts/postgres.sh dotnet test tests/Server.Tests/Server.Tests.csproj --no-build \
  --logger "trx;LogFileName=Server.Tests.PostgreSQL.trx" --results-directory "$results" "$@" || pg_status=$?
if [ "$pg_status" -eq 90 ]; then
  echo "test: FAILED: PostgreSQL could not be started (see above), so the server's tests did not run on it; run scripts/setup.sh." >&2
fi
[ "$pg_status" -ne 0 ] && status=1

# Every built model through the glTF validator: a model with an error is one failure in the count.
models_failed=0
if ! bash scripts/validate-models.sh > "$results/validate-models.txt" 2>&1; then
  echo "test: FAILED: a built model has glTF errors or was not checked; see $results/validate-models.txt" >&2
  models_failed=1; status=1
fi

passed=0; failed=$models_failed; skipped=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  e=$(sed -n 's/.* error="\([0-9]*\)".*/\1/p' <<<"$counters")
  t=$(sed -n 's/.* total="\([0-9]*\)".*/\1/p' <<<"$counters")
  x=$(sed -n 's/.* executed="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0} + ${e:-0})); skipped=$((skipped + ${t:-0} - ${x:-0}))
done
count=$(ls "$results"/*.trx 2>/dev/null | wc -l)
projects=$(( $(ls tests/*/*.csproj | wc -l) + 1 ))
if [ "$count" -lt "$projects" ]; then
  echo "test: only $count of $projects test runs (each project, and the server's on PostgreSQL) reported results" >&2
  failed=$((failed + projects - count)); status=1
fi
[ "$failed" -gt 0 ] && status=1
[ "$passed" -eq 0 ] && status=1
echo "tests: $passed passed, $failed failed, $skipped skipped"
exit $status
