# Helpers for the desktop smoke test; .ci/smoke.sh sources this, then every .ci/smoke.d/*.sh in name order.
# How to add a check:
#  1. Add .ci/smoke.d/NN-what.sh (NN orders it) and open it with: section "what it checks".
#  2. The game is built ($APP) and an Xvfb display is up; get a fresh data folder: dir="$(new_data_dir)".
#  3. Run to the end: run_game NAME --data-dir "$dir" --scene Menu --exit-after 3 (log: $OUT/NAME.log).
#  4. Or drive a window: start_game NAME --data-dir "$dir" ...; wait_window NAME; click_object NAME PlayButton;
#     click_ref NAME 540 1170 (reference units, y from the top); wait_for_log NAME 'scene: Menu'; stop_game NAME.
#  5. Objects and the scene come from the layout file the game keeps: object_rect, object_text, layout_scene, wait_for_object.
#  6. Judge with: check "what" COMMAND ARGS..., or pass "what" / fail "what (why)". Never exit from a check.
#  7. Any error line in a game log fails the run; a check that provokes errors says allow_errors NAME 'regex'.
#  8. Wait for things with wait_for_file PATH, wait_for_log NAME REGEX, wait_for_scene NAME SCENE (timeout 20 s).
#  9. bash .ci/smoke.sh runs all; bash .ci/smoke.sh 20-clicks runs one (the build and display still come first).
# 10. Artefacts (logs, layouts, screenshots) stay in $OUT (set SMOKE_OUT to choose); the end says "N passed, N failed".

PASSED=0
FAILED=0
declare -A GAME_PID=() GAME_WID=()
XVFB_PID=""

pass() { PASSED=$((PASSED + 1)); echo "PASS: $*"; }
fail() { FAILED=$((FAILED + 1)); echo "FAIL: $*"; }
section() { echo "== $*"; }

# check DESCRIPTION COMMAND ARGS...: passes when the command succeeds.
check() {
  local what="$1"; shift
  if "$@"; then pass "$what"; else fail "$what"; fi
}

smoke_cleanup() {
  local name
  for name in "${!GAME_PID[@]}"; do kill "${GAME_PID[$name]}" 2>/dev/null || true; done
  [[ -n "${WEB_PID:-}" ]] && { kill "$WEB_PID" 2>/dev/null || true; }
  if [[ -n "$XVFB_PID" ]]; then kill "$XVFB_PID" 2>/dev/null || true; wait "$XVFB_PID" 2>/dev/null || true; fi
  [[ -n "${SMOKE_TMP:-}" ]] && rm -rf "$SMOKE_TMP"
}

# Builds the game, starts Xvfb and sets ROOT, OUT, APP, SMOKE_TMP and DISPLAY. Exits on failure: nothing else can run.
smoke_setup() {
  ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
  cd "$ROOT"
  OUT="${SMOKE_OUT:-$(mktemp -d "${TMPDIR:-/tmp}/taptrio-smoke.XXXXXX")}"
  mkdir -p "$OUT"
  : >"$OUT/game-logs" ; : >"$OUT/allowed-errors"
  SMOKE_TMP="$(mktemp -d "${TMPDIR:-/tmp}/taptrio-tmp.XXXXXX")"
  trap smoke_cleanup EXIT
  # A run that forgets --data-dir must not touch the real player's data.
  export XDG_DATA_HOME="$SMOKE_TMP/xdg-data"

  local tool
  for tool in dotnet Xvfb xdotool identify convert timeout; do
    command -v "$tool" >/dev/null || { echo "FAIL: '$tool' is not installed"; echo "0 passed, 1 failed"; exit 1; }
  done

  section "build"
  if ! dotnet build "$ROOT/src/TapTrio.Desktop" -c Release -nologo -v q >"$OUT/build.log" 2>&1; then
    tail -n 40 "$OUT/build.log"
    echo "FAIL: build (log: $OUT/build.log)"; echo "0 passed, 1 failed"; exit 1
  fi
  APP="$ROOT/src/TapTrio.Desktop/bin/Release/net10.0/TapTrio.dll"
  [[ -f "$APP" ]] || { echo "FAIL: $APP was not built"; echo "0 passed, 1 failed"; exit 1; }
  pass "build"

  # A display number nobody uses.
  local n=99
  while [[ -e "/tmp/.X${n}-lock" || -e "/tmp/.X11-unix/X${n}" ]]; do n=$((n + 1)); done
  # Tall enough for a 540x1170 window whole, so screenshots and clicks reach all of it.
  Xvfb ":$n" -screen 0 1600x1400x24 -nolisten tcp >"$OUT/xvfb.log" 2>&1 &
  XVFB_PID=$!
  local _
  for _ in $(seq 1 50); do [[ -e "/tmp/.X11-unix/X${n}" ]] && break; sleep 0.2; done
  [[ -e "/tmp/.X11-unix/X${n}" ]] || { echo "FAIL: Xvfb did not start (log: $OUT/xvfb.log)"; echo "0 passed, 1 failed"; exit 1; }
  export DISPLAY=":$n" LIBGL_ALWAYS_SOFTWARE=1

  # The game asks the network whether it is online; here it asks a closed port on this machine, so every run is
  # offline and reaches no one. A check that wants a connection writes a settings file of its own (see ads.sh).
  sed 's#"ConnectionCheckUrl": *"[^"]*"#"ConnectionCheckUrl": "http://127.0.0.1:9/"#' "$(dirname "$APP")/BuildSettings.json" >"$SMOKE_TMP/BuildSettings.json"
  export TAPTRIO_BUILD_SETTINGS="$SMOKE_TMP/BuildSettings.json"
}

# A fresh empty folder, removed when the smoke test ends.
new_data_dir() { mktemp -d "$SMOKE_TMP/data.XXXXXX"; }

# run_game NAME ARGS...: runs the game to its end (60 s at most); returns its exit code.
run_game() {
  local name="$1"; shift
  echo "$name" >>"$OUT/game-logs"
  timeout 60 dotnet "$APP" --dump-layout "$OUT/$name.layout" "$@" >"$OUT/$name.log" 2>&1
}

# start_game NAME ARGS...: starts the game in the background; pair it with stop_game NAME.
start_game() {
  local name="$1"; shift
  echo "$name" >>"$OUT/game-logs"
  rm -f "$OUT/$name.layout"
  timeout 120 dotnet "$APP" --dump-layout "$OUT/$name.layout" "$@" >"$OUT/$name.log" 2>&1 &
  GAME_PID[$name]=$!
}

# stop_game NAME [SECONDS]: waits (20 s) for a game started with --exit-after to end, or ends it; returns its exit code.
stop_game() {
  local name="$1" pid="${GAME_PID[$1]:-}" limit="${2:-20}" code=0
  [[ -n "$pid" ]] || return 1
  local _
  for _ in $(seq 1 $((limit * 10))); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  kill "$pid" 2>/dev/null || true
  wait "$pid" || code=$?
  unset "GAME_PID[$name]" "GAME_WID[$name]"
  return "$code"
}

# wait_window NAME: waits until the game's window is shown and the game draws frames.
wait_window() {
  local name="$1" wid
  wid="$(timeout 20 xdotool search --sync --onlyvisible --name '^TapTrio$' 2>/dev/null | head -n 1)" || true
  if [[ -z "$wid" ]]; then fail "$name: the game window did not appear (log: $OUT/$name.log)"; return 1; fi
  GAME_WID[$name]="$wid"
  wait_for_file "$OUT/$name.layout" || { fail "$name: no layout file (log: $OUT/$name.log)"; return 1; }
  sleep 1 # let the game finish starting so its event watch is in place
}

# wait_for_file PATH [SECONDS]
wait_for_file() {
  local file="$1" limit="${2:-20}" _
  for _ in $(seq 1 $((limit * 10))); do [[ -s "$file" ]] && return 0; sleep 0.1; done
  return 1
}

# wait_for_log NAME REGEX [SECONDS]: waits for a line of the game's log that matches.
wait_for_log() {
  local name="$1" regex="$2" limit="${3:-20}" _
  for _ in $(seq 1 $((limit * 10))); do grep -Eq -- "$regex" "$OUT/$name.log" 2>/dev/null && return 0; sleep 0.1; done
  return 1
}

# layout_scene NAME: the scene the game shows now.
layout_scene() { awk -F'\t' 'NR == 1 && $1 == "scene" { print $2 }' "$OUT/$1.layout" 2>/dev/null; }

# wait_for_scene NAME SCENE [SECONDS]
wait_for_scene() {
  local name="$1" scene="$2" limit="${3:-20}" _
  for _ in $(seq 1 $((limit * 10))); do [[ "$(layout_scene "$name")" == "$scene" ]] && return 0; sleep 0.1; done
  return 1
}

# object_rect NAME OBJECT: "x y width height" in window pixels (y from the top) of a shown object, or nothing.
object_rect() {
  awk -F'\t' -v o="$2" 'NR > 1 && $1 == o { print $2, $3, $4, $5; exit }' "$OUT/$1.layout" 2>/dev/null
}

# object_text NAME OBJECT: the text of a shown label.
object_text() {
  awk -F'\t' -v o="$2" 'NR > 1 && $1 == o { print $6; exit }' "$OUT/$1.layout" 2>/dev/null
}

# wait_for_object NAME OBJECT [SECONDS]: waits until the object is shown.
wait_for_object() {
  local name="$1" obj="$2" limit="${3:-20}" _
  for _ in $(seq 1 $((limit * 10))); do [[ -n "$(object_rect "$name" "$obj")" ]] && return 0; sleep 0.1; done
  return 1
}

# click_at NAME X Y: a click at window pixels.
click_at() {
  local wid="${GAME_WID[$1]:-}"
  [[ -n "$wid" ]] || { echo "click_at: no window for $1 (call wait_window first)" >&2; return 1; }
  xdotool mousemove --window "$wid" "$2" "$3" click 1
}

# click_object NAME OBJECT: clicks the centre of a shown object, waiting up to 10 s for it to be shown.
click_object() {
  local name="$1" obj="$2" rect _
  for _ in $(seq 1 100); do rect="$(object_rect "$name" "$obj")"; [[ -n "$rect" ]] && break; sleep 0.1; done
  [[ -n "$rect" ]] || { echo "click_object: '$obj' is not shown in $name" >&2; return 1; }
  local x y w h
  read -r x y w h <<<"$rect"
  click_at "$name" $((x + w / 2)) $((y + h / 2))
}

# click_ref NAME X Y: a click at reference units (1080 x 2340, y from the top), scaled and centred like the game.
click_ref() {
  local size
  size="$(awk -F'\t' 'NR == 1 { print $3 }' "$OUT/$1.layout" 2>/dev/null)"
  [[ -n "$size" ]] || { echo "click_ref: no layout for $1" >&2; return 1; }
  local px py
  read -r px py < <(awk -v s="$size" -v x="$2" -v y="$3" 'BEGIN {
    split(s, d, "x"); u = d[1] / 1080; if (d[2] / 2340 < u) u = d[2] / 2340
    printf "%d %d\n", d[1] / 2 + (x - 540) * u, d[2] / 2 + (y - 1170) * u }')
  click_at "$1" "$px" "$py"
}

# open_press_round NAME: from the menu, Play (unless the carousel is open), then the carousel's play button
# (the carousel starts on the press mode).
open_press_round() {
  [[ -n "$(object_rect "$1" GameModePlayButton)" ]] || click_object "$1" PlayButton || return 1
  wait_for_object "$1" GameModePlayButton 5 || { echo "open_press_round: Play did not open the carousel" >&2; return 1; }
  click_object "$1" GameModePlayButton || return 1
  wait_for_scene "$1" PressGameScene 10 && wait_for_object "$1" TapImage 5
}

# tap_target NAME COUNT [OBJECT]: clicks the target COUNT times, each time waiting for it to jump elsewhere.
tap_target() {
  local name="$1" count="$2" obj="${3:-TapImage}" before _ __
  for _ in $(seq 1 "$count"); do
    before="$(object_rect "$name" "$obj")"
    click_object "$name" "$obj" || return 1
    for __ in $(seq 1 20); do [[ "$(object_rect "$name" "$obj")" != "$before" ]] && break; sleep 0.05; done
  done
}

# play_press_round NAME TAPS [SECONDS]: taps the press round's target TAPS times and checks the score, then hands off
# until the full bar shows the game-over panel (SECONDS, 15 by default).
play_press_round() {
  local name="$1" taps="$2" limit="${3:-15}" score
  tap_target "$name" "$taps"
  sleep 0.4
  score="$(object_text "$name" ScoreText)"
  if [[ "$score" == "$taps" ]]; then pass "$taps taps on the target make the score $score"; else fail "after $taps taps the score shows '$score'"; fi
  # The panel's figures show once the settlement is on the disk, so the records can be read after them.
  if wait_for_object "$name" GameOverScoreText "$limit" && wait_for_object "$name" XpText 5; then
    pass "the full bar ends the round on the game-over panel ($(object_text "$name" GameOverScoreText))"
  else
    fail "no game-over panel after the bar could fill"
  fi
}

# ring_round NAME OBJECT: whether the keys' focus ring stands round the shown OBJECT (their centres within 2 px).
ring_round() {
  local ring obj
  ring="$(object_rect "$1" FocusRing)"; obj="$(object_rect "$1" "$2")"
  [[ -n "$ring" && -n "$obj" ]] || return 1
  awk -v a="$ring" -v b="$obj" 'BEGIN { split(a, r, " "); split(b, o, " ")
    dx = (r[1] + r[3] / 2) - (o[1] + o[3] / 2); dy = (r[2] + r[4] / 2) - (o[2] + o[4] / 2)
    exit !(dx * dx <= 4 && dy * dy <= 4 && r[3] > o[3] && r[4] > o[4]) }'
}

# focus_on NAME OBJECT COMMAND...: runs COMMAND (one key or pad move) until the focus ring stands round OBJECT
# (40 times at most); fails when it never does.
focus_on() {
  local name="$1" obj="$2" _ __; shift 2
  wait_for_object "$name" "$obj" 10 || return 1
  for _ in $(seq 1 40); do
    "$@"
    for __ in $(seq 1 10); do ring_round "$name" "$obj" && return 0; sleep 0.03; done
  done
  echo "focus_on: the ring never went round '$obj' in $name" >&2
  return 1
}

# key NAME...: presses keys in the focused window, one at a time.
key() { xdotool key --clearmodifiers "$@"; sleep 0.05; }

# pad_tap FILE CONTROL: holds a button of the virtual pad that plays FILE for a moment, then lets go.
pad_tap() { echo "$2 1" >>"$1"; sleep 0.15; echo "$2 0" >>"$1"; sleep 0.15; }

# check_settlement DIR BEST: a first round's settlement is in the files: the best score BEST, money and experience.
check_settlement() {
  local data="$1" want="$2" best money xp
  best="$(cut -d' ' -f1 "$data/PlayerData.txt" 2>/dev/null)"
  read -r money xp _ <"$data/GameData.txt" 2>/dev/null || true
  if [[ "$best" == "$want" ]]; then pass "PlayerData.txt holds the best score $best"; else fail "PlayerData.txt is '$(cat "$data/PlayerData.txt" 2>/dev/null)', not best $want"; fi
  if [[ "${money:-0}" -gt 0 && "${xp:-0}" -gt 0 ]]; then pass "GameData.txt credits money $money and experience $xp"; else fail "GameData.txt is '$(cat "$data/GameData.txt" 2>/dev/null)'"; fi
}

# serve_online NAME [ANSWER]: the local web server of the tests, the bench and the harness (tools/Shared/LocalServer.cs,
# run by the harness's serve verb) answers on this machine, and the game's connection check and adverts point at it, so
# games started now are online; pair it with serve_offline. It answers 200 unless told another ANSWER (Trickle, Hang,
# Reset, ServerError, RedirectLoop, ...; serve_answer changes it while it runs). Every request's path is a line
# "GET /path" of $OUT/NAME-web.log. Sets WEB_URL and WEB_PORT; fails when the server does not come up.
serve_online() {
  local name="$1" answer="${2:-Ok}" _
  WEB_DIR="$SMOKE_TMP/$name-web" WEB_LOG="$OUT/$name-web.log" WEB_URL=""
  mkdir -p "$WEB_DIR"; rm -f "$WEB_DIR/url" "$WEB_DIR/answer"
  if [[ -z "${HARNESS:-}" ]]; then
    if ! dotnet build "$ROOT/tools/TapTrio.Harness" -c Release -nologo -v q >>"$OUT/build.log" 2>&1; then
      fail "the harness (and its local web server) does not build (log: $OUT/build.log)"; return 1
    fi
    HARNESS="$ROOT/tools/TapTrio.Harness/bin/Release/net10.0/TapTrio.Harness.dll"
  fi
  dotnet "$HARNESS" serve --answer "$answer" --answer-file "$WEB_DIR/answer" --url-file "$WEB_DIR/url" --log "$WEB_LOG" \
    2>>"$OUT/$name-web.err" &
  WEB_PID=$!
  for _ in $(seq 1 100); do [[ -s "$WEB_DIR/url" ]] && break; sleep 0.1; done
  WEB_URL="$(cat "$WEB_DIR/url" 2>/dev/null)"
  WEB_PORT="${WEB_URL##*:}"; WEB_PORT="${WEB_PORT%/}"
  WEB_SAVED_SETTINGS="${WEB_SAVED_SETTINGS-$TAPTRIO_BUILD_SETTINGS}"
  sed "s#\"ConnectionCheckUrl\": *\"[^\"]*\"#\"ConnectionCheckUrl\": \"$WEB_URL\"#" "$(dirname "$APP")/BuildSettings.json" >"$SMOKE_TMP/$name-settings.json"
  export TAPTRIO_BUILD_SETTINGS="$SMOKE_TMP/$name-settings.json"
  [[ -n "$WEB_URL" ]] && python3 -c "import socket; socket.create_connection(('127.0.0.1', $WEB_PORT), 1)" 2>/dev/null
}

# serve_answer ANSWER: serve_online's server answers so from now on (it says so in its log before this returns).
serve_answer() {
  local _
  printf '%s\n' "$1" >"$WEB_DIR/answer.tmp" && mv -f "$WEB_DIR/answer.tmp" "$WEB_DIR/answer"
  for _ in $(seq 1 50); do tail -n 50 "$WEB_LOG" | grep -qx "answer $1.*" && return 0; sleep 0.1; done
  return 1
}

# serve_offline: stops serve_online's server, so its port refuses; games started from now on are offline again.
serve_offline() {
  [[ -n "${WEB_PID:-}" ]] && { kill "$WEB_PID" 2>/dev/null; wait "$WEB_PID" 2>/dev/null; }
  WEB_PID=""
  if [[ -n "${WEB_SAVED_SETTINGS+set}" ]]; then
    export TAPTRIO_BUILD_SETTINGS="$WEB_SAVED_SETTINGS"
    unset WEB_SAVED_SETTINGS
  fi
}

# allow_errors NAME REGEX: error lines of that game's log matching REGEX are expected ('*' for every game's log).
allow_errors() { printf '%s\t%s\n' "$1" "$2" >>"$OUT/allowed-errors"; }

# Fails once per unexpected error line in the logs of every game run so far.
sweep_errors() {
  local name line allowed bad=0
  while read -r name; do
    [[ -f "$OUT/$name.log" ]] || continue
    while IFS= read -r line; do
      allowed=0
      while IFS=$'\t' read -r who regex; do
        [[ "$who" == "$name" || "$who" == '*' ]] && grep -Eq -- "$regex" <<<"$line" && { allowed=1; break; }
      done <"$OUT/allowed-errors"
      (( allowed )) || { fail "error line in $name.log: $line"; bad=1; }
    done < <(grep -E '^[0-9:.]+ error |Unhandled exception|^ALSA lib' "$OUT/$name.log")
  done < <(sort -u "$OUT/game-logs")
  (( bad )) || pass "no unexpected error lines in the game logs"
}

# The kill checks (all-or-nothing*.sh): a game set with TAPTRIO_KILL_AT_WRITE=K kills itself at its K-th write
# boundary. ao_until COMMAND [TRIES]: retries a command every 0.1 s (50 tries).
ao_until() { local _; for _ in $(seq 1 "${2:-50}"); do eval "$1" && return 0; sleep 0.1; done; return 1; }
ao_gone() { ! kill -0 "${GAME_PID[$1]}" 2>/dev/null; }
# ao_died NAME K: waits for the game NAME to end; true when it killed itself at boundary K.
ao_died() {
  ao_until "ao_gone $1" 200; wait "${GAME_PID[$1]}" 2>/dev/null; unset "GAME_PID[$1]"
  grep -q "killed at write boundary $2:" "$OUT/$1.log"
}
# ao_next NAME: the next start on $dir is clean and leaves nothing beside the records.
ao_next() {
  run_game "$1" --data-dir "$dir" --size 540x1170 --scene Menu --exit-after 3 &&
    ! grep -q 'unfinished change' "$OUT/$1.log" && [[ -z "$(ls "$dir" | grep -vE '^(AppData|ShopData|RewardData|GameData|PlayerData|SettingsData|Window|LevelShown)\.txt$|^TapTrio\.(previous\.)?log$')" ]]
}
# ao_expect_death NAME K WANT WHAT [NEXT]: the tail of a kill check, once the game NAME is doing WHAT: it dies at
# boundary K, the records in $dir are as wanted (WANT: the line GameData.txt holds, or a function that checks them),
# and the next start on the folder passes NEXT (a function given that run's name, NAME-next; by default ao_next, a
# clean start). Else the check fails.
ao_expect_death() {
  local name="$1" k="$2" want="$3" what="$4" next="${5:-ao_next}"
  if ! ao_died "$name" "$k"; then fail "all or nothing: $what did not die at boundary $k (log: $OUT/$name.log)"; return; fi
  if declare -F "$want" >/dev/null; then
    check "all or nothing: $what killed at boundary $k leaves the records $want" "$want"
  else
    check "all or nothing: $what killed at boundary $k leaves '$want'" grep -qxF "$want" "$dir/GameData.txt"
  fi
  local said="${next//_/ }"; [[ $next == ao_next ]] && said="is clean"
  check "all or nothing: the next start after $what's kill at $k $said" "$next" "$name-next"
}
