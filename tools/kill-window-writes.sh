#!/usr/bin/env bash
# Kill in the real window at every write boundary: the game under Xvfb, one action clicked (a purchase, a claim, a
# settlement), SIGKILLed by the data store's seam (TAPTRIO_KILL_AT_WRITE=K) at boundary K, for every K the action has;
# then the next start, in the window too. Every record must end as before the action or as after it, and the next
# start must say when it finished a change.
# usage: tools/kill-window-writes.sh [ROUNDS]   (TMPDIR chooses where its files go)
set -euo pipefail
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
ROUNDS="${1:-1}"
WORK="$(mktemp -d "${TMPDIR:-/tmp}/taptrio-killwrites.XXXXXX")"
XVFB_PID=""
cleanup() { [[ -n "$XVFB_PID" ]] && kill "$XVFB_PID" 2>/dev/null; rm -rf "$WORK"; }
trap cleanup EXIT

source "$ROOT/tools/window-lib.sh"
window_setup kill-window-writes 140
printf '#!/bin/sh\nexit 0\n' >"$WORK/opener.sh"; chmod +x "$WORK/opener.sh"
export TAPTRIO_LINK_OPENER="$WORK/opener.sh"

DATA="$WORK/data"
# Every record in place, so the start writes nothing and the boundaries counted are the action's. A press best of -1
# makes any round a new best, so the settlement changes two records whatever was scored.
records() {
  rm -rf "$DATA"; mkdir -p "$DATA"
  printf 'pink lime white star\n' >"$DATA/AppData.txt"
  printf '1 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 1 0 0 0 0 0 0 0 0 0\n' >"$DATA/ShopData.txt"
  printf '0 1 0 0 0 0 0 0 0 0\n' >"$DATA/RewardData.txt"
  printf '90000 4321 0 0 0\n' >"$DATA/GameData.txt"
  printf -- '-1 12 9\n' >"$DATA/PlayerData.txt"
  printf 'en 1 80 60\n' >"$DATA/SettingsData.txt"
}
snapshot() { cat "$DATA"/{App,Shop,Reward,Game,Player,Settings}Data.txt 2>/dev/null | md5sum | cut -d' ' -f1; }
# The centre of a shown object, from the layout the game keeps (window pixels).
click() {
  local layout="$1" obj="$2" wid="$3" rect _
  for _ in $(seq 1 100); do rect="$(awk -F'\t' -v o="$obj" 'NR > 1 && $1 == o { print $2, $3, $4, $5; exit }' "$layout" 2>/dev/null)"; [[ -n "$rect" ]] && break; sleep 0.1; done
  [[ -n "$rect" ]] || return 1
  read -r x y w h <<<"$rect"
  xdotool mousemove --window "$wid" $((x + w / 2)) $((y + h / 2)) click 1
}
# play K SCENE OBJECT: the action in the window, killed at boundary K (0: never, the game quits by itself).
play() {
  local k="$1" scene="$2" obj="$3" pid wid
  rm -f "$WORK/layout"
  if (( k > 0 )); then export TAPTRIO_KILL_AT_WRITE="$k"; else unset TAPTRIO_KILL_AT_WRITE; fi
  # In a subshell whose own stderr is dropped, so its report of the kill does not clutter the table.
  ( dotnet "$APP" --data-dir "$DATA" --size 540x1170 --scene "$scene" --exit-after 8 --dump-layout "$WORK/layout" >"$WORK/game.log" 2>&1 ) 2>/dev/null &
  pid=$!
  unset TAPTRIO_KILL_AT_WRITE
  wid="$(timeout 20 xdotool search --sync --onlyvisible --name '^TapTrio$' 2>/dev/null | head -n 1)" || true
  for _ in $(seq 1 50); do [[ -s "$WORK/layout" ]] && break; sleep 0.1; done
  sleep 0.5
  [[ -n "$wid" ]] && click "$WORK/layout" "$obj" "$wid" || true
  wait "$pid" 2>/dev/null || true
}

declare -A SCENE=([purchase]=Shop [claim]=Reward [settlement]=PressGameScene) OBJECT=([purchase]=BuyRedButton [claim]=Youtube [settlement]=OutButton)
kills=0 mixes=0 unsaid=0 errors=0 notkilled=0
start=$SECONDS
echo "kill at every write boundary (window under Xvfb)"
printf '  %-12s %10s %6s %7s %6s %18s %6s\n' action boundaries kills before after "finished at start" mixes
for action in purchase claim settlement; do
  records; before="$(snapshot)"
  play 0 "${SCENE[$action]}" "${OBJECT[$action]}"
  after="$(snapshot)"
  # How many boundaries the action has: one more kill than that finds the game not killed.
  total=0 b=0 a=0 rolled=0 mixed=0
  for ((r = 0; r < ROUNDS; r++)); do
    for ((k = 1; ; k++)); do
      records
      play "$k" "${SCENE[$action]}" "${OBJECT[$action]}"
      if ! grep -q "killed at write boundary $k:" "$WORK/game.log"; then
        [[ "$(snapshot)" == "$after" ]] || { notkilled=$((notkilled + 1)); echo "  ! $action at $k: neither killed nor finished"; }
        break
      fi
      (( r == 0 )) && total=$k
      kills=$((kills + 1))
      intent=0; [[ -e "$DATA/Change.txt" ]] && intent=1
      dotnet "$APP" --data-dir "$DATA" --size 540x1170 --scene Menu --exit-after 2 >"$WORK/next.log" 2>&1 || true
      said=0; grep -q 'unfinished change was finished at start' "$WORK/next.log" && said=1
      now="$(snapshot)"
      if [[ "$now" == "$before" ]]; then b=$((b + 1)); elif [[ "$now" == "$after" ]]; then a=$((a + 1)); else mixed=$((mixed + 1)); echo "  ! $action at $k: a mix"; fi
      (( intent && said )) && rolled=$((rolled + 1))
      (( intent == said )) || { unsaid=$((unsaid + 1)); echo "  ! $action at $k: intent $intent, said $said"; }
      e="$(grep -c ' error data:' "$WORK/next.log" || true)"; errors=$((errors + e))
      (( e == 0 )) || grep ' error data:' "$WORK/next.log" | head -3 | sed 's/^/  ! /'
    done
  done
  mixes=$((mixes + mixed))
  printf '  %-12s %10s %6s %7s %6s %18s %6s\n' "$action" "$total" $((b + a + mixed)) "$b" "$a" "$rolled" "$mixed"
done
printf '  %-38s %s\n' "kills" "$kills" "mixes of before and after" "$mixes" "intents the next start did not report" "$unsaid" \
  "data errors logged at next start" "$errors" "actions neither killed nor finished" "$notkilled" "seconds" "$((SECONDS - start))"
(( mixes + unsaid + errors + notkilled == 0 && kills > 0 ))
