#!/usr/bin/env bash
# Longer series of the robustness runs than the test suite's short ones, each within a stated
# time budget (about 3 min in all on a developer machine):
#   the monkey, 2400 s of play          budget 120 s (takes about 50 s; with the whole house its
#                                       heap swings for minutes, so a shorter run cannot tell a swing
#                                       from a leak)
#   the game crash harness, 32 kills    budget 180 s (takes about 15 s)
#   the content fuzzing, 600 mutations  budget 180 s (takes about 90 s: every mutation loads the
#                                       whole house again, nine scenes since all rooms are in)
# CI plays one fixed seed, so that a red run is a change's fault, not a new seed's luck; set
# ORRERY_CI_SEED (any number, or "random") to explore others. The seed is printed either way.
set -euo pipefail
cd "$(dirname "$0")/.."
seed=${ORRERY_CI_SEED:-7}
[ "$seed" = random ] && seed=$(( $(date +%s) % 100000 ))
echo "Robustness runs, seed $seed"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

timeout 120 dotnet run --project src/Orrery --no-build -- --monkey 2400 --seed "$seed" --data-dir "$work/monkey" --lang en

# One test of the suite with a bigger series; its summary line and any failure are shown.
series() {
  local budget=$1 filter=$2 log="$work/$2.log"
  shift 2
  local status=0
  env "$@" timeout "$budget" dotnet test tests/Orrery.Desktop.Tests --no-build --filter "FullyQualifiedName~$filter" \
    --logger "console;verbosity=detailed" >"$log" 2>&1 || status=$?
  grep -E "^(Game crash harness|Content fuzz):" "$log" | head -25 || true
  if [ "$status" -ne 0 ]; then
    grep -E -A12 "Error Message" "$log" | head -40 >&2 || true
    echo "$filter failed (exit $status; 124 means over its budget of $budget s)" >&2
    exit 1
  fi
}
series 180 GameCrashTests ORRERY_CRASH_LANES=4 ORRERY_CRASH_RUNS=8
series 180 ContentFuzzTests ORRERY_FUZZ_MUTATIONS=600 ORRERY_FUZZ_SEED="$seed"
