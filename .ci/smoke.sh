#!/usr/bin/env bash
# Desktop smoke test: builds the game, runs it under a virtual X display, checks screenshots,
# the data files the start-up check writes, and that instant clicks all reach the engine.
# Needs: dotnet, Xvfb, xdotool, imagemagick (identify/convert), Mesa's software GL.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$ROOT"

OUT="${SMOKE_OUT:-$(mktemp -d "${TMPDIR:-/tmp}/taptrio-smoke.XXXXXX")}"
mkdir -p "$OUT"
DATA="$(mktemp -d "${TMPDIR:-/tmp}/taptrio-data.XXXXXX")"
FAILED=0
XVFB_PID=""

pass() { echo "PASS: $*"; }
fail() { echo "FAIL: $*"; FAILED=1; }

cleanup() {
  if [[ -n "$XVFB_PID" ]]; then kill "$XVFB_PID" 2>/dev/null || true; wait "$XVFB_PID" 2>/dev/null || true; fi
  rm -rf "$DATA"
}
trap cleanup EXIT

for tool in dotnet Xvfb xdotool identify convert timeout; do
  command -v "$tool" >/dev/null || { echo "FAIL: '$tool' is not installed"; exit 1; }
done

echo "== build"
if ! dotnet build src/TapTrio.Desktop -c Release -nologo -v q >"$OUT/build.log" 2>&1; then
  tail -n 40 "$OUT/build.log"
  echo "FAIL: build (log: $OUT/build.log)"
  exit 1
fi
pass "build"
APP="$ROOT/src/TapTrio.Desktop/bin/Release/net10.0/TapTrio.dll"
[[ -f "$APP" ]] || { echo "FAIL: $APP was not built"; exit 1; }

# A display number nobody uses.
DISPLAY_NUM=99
while [[ -e "/tmp/.X${DISPLAY_NUM}-lock" || -e "/tmp/.X11-unix/X${DISPLAY_NUM}" ]]; do DISPLAY_NUM=$((DISPLAY_NUM + 1)); done
Xvfb ":$DISPLAY_NUM" -screen 0 1280x1024x24 -nolisten tcp >"$OUT/xvfb.log" 2>&1 &
XVFB_PID=$!
for _ in $(seq 1 50); do [[ -e "/tmp/.X11-unix/X${DISPLAY_NUM}" ]] && break; sleep 0.2; done
[[ -e "/tmp/.X11-unix/X${DISPLAY_NUM}" ]] || { echo "FAIL: Xvfb did not start (log: $OUT/xvfb.log)"; exit 1; }
export DISPLAY=":$DISPLAY_NUM" LIBGL_ALWAYS_SOFTWARE=1

run_game() { # log-file, args...
  local log="$1"; shift
  timeout 60 dotnet "$APP" --data-dir "$DATA" "$@" >"$log" 2>&1
}

echo "== intro"
if run_game "$OUT/intro.log" --size 540x1170 --exit-after 3 --screenshot "$OUT/intro.png"; then pass "intro run"; else fail "intro run (log: $OUT/intro.log)"; fi

echo "== menu"
if run_game "$OUT/menu.log" --size 540x1170 --scene Menu --exit-after 4 --screenshot "$OUT/menu.png"; then pass "menu run"; else fail "menu run (log: $OUT/menu.log)"; fi

for shot in intro menu; do
  png="$OUT/$shot.png"
  if [[ ! -s "$png" ]]; then fail "$shot.png exists"; continue; fi
  pass "$shot.png exists"
  size="$(identify -format '%wx%h' "$png")"
  if [[ "$size" == "540x1170" ]]; then pass "$shot.png is 540x1170"; else fail "$shot.png is $size, not 540x1170"; fi
  colours="$(identify -format '%k' "$png")"
  if (( colours > 8 )); then pass "$shot.png is not blank ($colours colours)"; else fail "$shot.png looks blank ($colours colours)"; fi
done
if [[ -s "$OUT/intro.png" && -s "$OUT/menu.png" ]]; then
  a="$(convert "$OUT/intro.png" rgba:- | md5sum | cut -d' ' -f1)"
  b="$(convert "$OUT/menu.png" rgba:- | md5sum | cut -d' ' -f1)"
  if [[ "$a" != "$b" ]]; then pass "intro and menu screenshots differ"; else fail "intro and menu screenshots are identical"; fi
fi

for f in AppData.txt ShopData.txt RewardData.txt GameData.txt PlayerData.txt SettingsData.txt; do
  if [[ -f "$DATA/$f" ]]; then pass "data file $f"; else fail "data file $f is missing in the data directory"; fi
done

echo "== clicks"
dotnet "$APP" --data-dir "$DATA" --scene Menu --exit-after 8 >"$OUT/clicks.log" 2>&1 &
GAME_PID=$!
if WID="$(timeout 20 xdotool search --sync --onlyvisible --name '^TapTrio$' 2>/dev/null | head -n 1)" && [[ -n "$WID" ]]; then
  sleep 1.5 # let the game finish starting so its event watch is in place
  xdotool mousemove --window "$WID" 270 585
  sleep 0.3
  for _ in $(seq 1 20); do xdotool click 1; done
else
  fail "the game window did not appear"
fi
if ! wait "$GAME_PID"; then fail "clicks run exited with an error (log: $OUT/clicks.log)"; fi
if grep -q 'input: 20 downs, 20 ups' "$OUT/clicks.log"; then
  pass "20 instant clicks reached the game"
else
  fail "clicks: expected 'input: 20 downs, 20 ups', got '$(grep -o 'input: .*' "$OUT/clicks.log" || echo nothing)' (log: $OUT/clicks.log)"
fi

echo "== first start in four system languages"
for pair in el_GR:ls pt_BR:en zh_TW:zho zh_CN:chi; do
  locale="${pair%%:*}.UTF-8"; code="${pair#*:}"
  dir="$(mktemp -d "${TMPDIR:-/tmp}/taptrio-lang.XXXXXX")"
  env -u LC_ALL -u LC_MESSAGES -u LANGUAGE LANG="$locale" timeout 60 dotnet "$APP" --data-dir "$dir" --size 360x780 --exit-after 0.5 >"$OUT/lang-$code.log" 2>&1 || true
  got="$(cat "$dir/SettingsData.txt" 2>/dev/null || echo missing)"
  if [[ "$got" == "$code 0 100 100" ]]; then pass "LANG=$locale gives \"$got\""; else fail "LANG=$locale gave \"$got\", not \"$code 0 100 100\""; fi
  if [[ "$code" == ls ]]; then
    expect=("AppData.txt:white lime white circle" "ShopData.txt:$(printf '0 %.0s' $(seq 1 26))0" "RewardData.txt:0 0 0 0 0 0 0 0 0 0" "GameData.txt:0 0 0 0 0" "PlayerData.txt:0 0 0")
    for e in "${expect[@]}"; do
      f="${e%%:*}"; want="${e#*:}"
      if [[ -f "$dir/$f" && "$(cat "$dir/$f")" == "$want" && "$(tail -c1 "$dir/$f" | od -An -c | tr -d ' ')" == '\n' ]]; then pass "first start wrote $f"; else fail "$f is not \"$want\" with one line feed"; fi
    done
    n="$(ls "$dir" | wc -l)"
    if [[ "$n" == 6 ]]; then pass "exactly six files"; else fail "$n files in the data directory: $(ls "$dir" | tr '\n' ' ')"; fi
  fi
  rm -rf "$dir"
done

echo "screenshots: $OUT/intro.png $OUT/menu.png"
echo "logs: $OUT"
if (( FAILED )); then echo "SMOKE: FAIL"; exit 1; fi
echo "SMOKE: PASS"
