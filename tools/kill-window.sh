#!/usr/bin/env bash
# Kill in the real window: the game under Xvfb, played by random clicks, SIGKILLed at a random moment, over and over
# on one data folder; after each kill the harness checks every record and makes the next start.
# usage: tools/kill-window.sh [KILLS]   (SMOKE_OUT/TMPDIR choose where its files go)
set -euo pipefail
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
KILLS="${1:-200}"
WORK="$(mktemp -d "${TMPDIR:-/tmp}/taptrio-killwin.XXXXXX")"
XVFB_PID=""
cleanup() { [[ -n "$XVFB_PID" ]] && kill "$XVFB_PID" 2>/dev/null; rm -rf "$WORK"; }
trap cleanup EXIT

source "$ROOT/tools/window-lib.sh"
window_setup kill-window 120
dotnet build "$ROOT/tools/TapTrio.Harness" -c Release -nologo -v q >>"$WORK/build.log" 2>&1 || { tail -20 "$WORK/build.log"; exit 2; }
HARNESS="$ROOT/tools/TapTrio.Harness/bin/Release/net10.0/TapTrio.Harness.dll"

# Offline: the check asks a closed port here.
sed 's#"ConnectionCheckUrl": *"[^"]*"#"ConnectionCheckUrl": "http://127.0.0.1:9/"#' "$(dirname "$APP")/BuildSettings.json" >"$WORK/BuildSettings.json"
export TAPTRIO_BUILD_SETTINGS="$WORK/BuildSettings.json"

DATA="$WORK/data"; mkdir -p "$DATA"
printf 'pink lime white star\n' >"$DATA/AppData.txt"
printf '90000 4321 0 0 0\n' >"$DATA/GameData.txt"
kills=0 changed=0 temps=0 corrupt=0 leftovers=0 errors=0 nowindow=0
before="$(cat "$DATA"/*.txt 2>/dev/null | md5sum)"
start=$SECONDS
# Straight into a random screen that writes (the intro alone would eat most of each life).
SCENES=(Menu PressGameScene FinishShapeGame RainGame Shop Settings Reward)
for k in $(seq 1 "$KILLS"); do
  dotnet "$APP" --data-dir "$DATA" --size 540x1170 --scene "${SCENES[RANDOM % ${#SCENES[@]}]}" >"$WORK/game.log" 2>&1 &
  pid=$!
  wid="$(timeout 20 xdotool search --sync --onlyvisible --name '^TapTrio$' 2>/dev/null | head -n 1)" || true
  if [[ -z "$wid" ]]; then nowindow=$((nowindow + 1)); kill -9 "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; continue; fi
  # Random clicks for a random while (the menu's buttons, a round's tap target, the shop, settings).
  end=$(( $(date +%s%N) / 1000000 + RANDOM % 4000 + 200 ))
  while (( $(date +%s%N) / 1000000 < end )); do
    xdotool mousemove --window "$wid" $((RANDOM % 540)) $((RANDOM % 1170)) click 1 2>/dev/null || true
    sleep 0.0$((RANDOM % 9 + 1))
  done
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  kills=$((kills + 1))
  now="$(cat "$DATA"/*.txt 2>/dev/null | md5sum)"
  [[ "$now" != "$before" ]] && changed=$((changed + 1))
  read -r t c l e < <(dotnet "$HARNESS" check --data "$DATA" --label "window kill $k" 2>>"$WORK/faults.txt" || true)
  temps=$((temps + t)); corrupt=$((corrupt + c)); leftovers=$((leftovers + l)); errors=$((errors + e))
  before="$(cat "$DATA"/*.txt 2>/dev/null | md5sum)"
done
echo "kill (window under Xvfb)"
printf '  %-32s %s\n' "kills" "$kills" "kills that changed a record" "$changed" "temporary files a kill left" "$temps" \
  "corrupt records" "$corrupt" "leftovers after next start" "$leftovers" "errors logged at next start" "$errors" \
  "windows that never came" "$nowindow" "seconds" "$((SECONDS - start))"
head -n 10 "$WORK/faults.txt" | sed 's/^/  ! /'
(( corrupt + leftovers + errors + nowindow == 0 ))
