#!/usr/bin/env bash
# Desktop smoke test: builds the game, runs it under a virtual X display and runs the checks in .ci/smoke.d/
# in name order (all, or the ones named on the command line). How to add one: see the top of .ci/smoke-lib.sh.
# Needs: dotnet, Xvfb, xdotool, imagemagick (identify/convert), Mesa's software GL.
set -uo pipefail

source "$(dirname "${BASH_SOURCE[0]}")/smoke-lib.sh"
smoke_setup

# The checks run without a network: every advert load fails, and the game logs that at error level on purpose.
allow_errors '*' '^[0-9:.]+ error (Rewarded ad|Banner view) failed to load an ad with error : '

checks=()
if (( $# )); then
  for name in "$@"; do checks+=("$ROOT/.ci/smoke.d/${name%.sh}.sh"); done
else
  checks=("$ROOT"/.ci/smoke.d/*.sh)
fi
for f in "${checks[@]}"; do
  if [[ ! -f "$f" ]]; then fail "no check $f"; continue; fi
  # Each check runs in this shell, so the counters add up; a check that breaks off still counts as a failure.
  # shellcheck source=/dev/null
  source "$f" || fail "$(basename "$f") stopped with code $?"
done

section "error lines"
sweep_errors

echo "logs and screenshots: $OUT"
echo "$PASSED passed, $FAILED failed"
(( FAILED == 0 ))
