# A round whose window changes size while it runs: a press round and a rain round whose window grows to 1080x2340
# and shrinks back (and to 360x780), and a rain round toggled with F11 under a window manager, keep every target
# inside the playing area for 30 catches, and a caught rain target goes back up to the top row.
section "window resizes mid-round"

# A display tall enough for a 1080x2340 window, beside the usual one, which comes back at the end.
rz_display="$DISPLAY"
rz_n=$(( ${DISPLAY#:} + 1 ))
while [[ -e "/tmp/.X${rz_n}-lock" || -e "/tmp/.X11-unix/X${rz_n}" ]]; do rz_n=$((rz_n + 1)); done
Xvfb ":$rz_n" -screen 0 1200x2400x24 -nolisten tcp >"$OUT/xvfb-tall.log" 2>&1 &
rz_xvfb=$!
for _ in $(seq 1 50); do [[ -e "/tmp/.X11-unix/X${rz_n}" ]] && break; sleep 0.2; done
export DISPLAY=":$rz_n"

# rz_outside NAME FALLS OBJECT...: says which shown objects are outside the playing area of the window size in the
# same layout: the centred portrait screen without its top strip, and without its bottom strip unless FALLS is 1
# (a falling target may cross it, but not with its centre below the bottom edge). Nothing when all are inside.
rz_outside() {
  local name="$1" falls="$2"; shift 2
  awk -F'\t' -v falls="$falls" -v objs="$*" '
    BEGIN { n = split(objs, o, " "); for (i = 1; i <= n; i++) want[o[i]] = 1 }
    NR == 1 { size = $3; split(size, d, "x"); u = d[1] / 1080; if (d[2] / 2340 < u) u = d[2] / 2340
      sw = 1080 * u; sh = 2340 * u; sx = (d[1] - sw) / 2; sy = (d[2] - sh) / 2; next }
    ($1 in want) {
      x = $2; y = $3; w = $4; h = $5; s = 1.5
      bad = x < sx - s || x + w > sx + sw + s || y < sy + 250 * u - s
      if (falls) bad = bad || y + h / 2 > sy + sh + s; else bad = bad || y + h > sy + sh - 175 * u + s
      if (bad) printf "%s at %d,%d %dx%d in %s; ", $1, x, y, w, h, size
    }' "$OUT/$name.layout" 2>/dev/null
}

# rz_size NAME: the window size the game laid its last frame out for.
rz_size() { awk -F'\t' 'NR == 1 { print $3 }' "$OUT/$1.layout" 2>/dev/null; }

# rz_wait_size NAME WxH: waits (5 s) for the game to lay a frame out at that size.
rz_wait_size() { local _; for _ in $(seq 1 50); do [[ "$(rz_size "$1")" == "$2" ]] && return 0; sleep 0.1; done; return 1; }

# rz_top_row NAME: the top of a target on the rain top row, window pixels from the top, and a tenth of the portrait screen's height.
# The row sits under the top strip (250), the wave banner's band (198) and half a gap (24).
rz_top_row() {
  awk -F'\t' 'NR == 1 { split($3, d, "x"); u = d[1] / 1080; if (d[2] / 2340 < u) u = d[2] / 2340
    printf "%d %d\n", (d[2] - 2340 * u) / 2 + 472 * u, 234 * u; exit }' "$OUT/$1.layout"
}

# rz_rain_tap NAME N: clicks rain target N where it will be a moment from now; true when it went back up.
rz_rain_tap() {
  local name="$1" n="$2" r0 r1 x0 y0 x1 y1 w h _
  r0="$(object_rect "$name" "TapImage$n")"; [[ -n "$r0" ]] || return 1
  sleep 0.04
  r1="$(object_rect "$name" "TapImage$n")"; [[ -n "$r1" ]] || return 1
  read -r x0 y0 w h <<<"$r0"; read -r x1 y1 _ _ <<<"$r1"
  click_at "$name" $((x1 + w / 2)) $((y1 + h / 2 + (y1 - y0)))
  for _ in $(seq 1 20); do
    sleep 0.03
    read -r x0 y0 _ _ <<<"$(object_rect "$name" "TapImage$n")"
    (( y0 < y1 || x0 != x1 )) && return 0
  done
  return 1
}

# rz_change NAME HOW SIZE: the window takes another size, by xdotool or by F11; true once the game has laid it out.
rz_change() {
  local name="$1" how="$2" size="$3" wid="${GAME_WID[$1]}"
  if [[ "$how" == f11 ]]; then
    xdotool windowactivate --sync "$wid" 2>/dev/null || true
    xdotool key --clearmodifiers F11
  else
    # From the screen's corner, so the grown window stays whole on the screen and every click reaches it.
    xdotool windowmove --sync "$wid" 0 0 2>/dev/null || xdotool windowmove "$wid" 0 0
    xdotool windowsize --sync "$wid" "${size%x*}" "${size#*x}" 2>/dev/null || xdotool windowsize "$wid" "${size%x*}" "${size#*x}"
  fi
  rz_wait_size "$name" "$size"
}

# rz_round NAME SCENE HOW SIZES...: starts SCENE at the first size and plays 30 catches, the window taking the next size
# every five; checks every target after every catch and every change.
rz_round() {
  local name="$1" scene="$2" how="$3"; shift 3
  local sizes=("$@") dir score=0 next=1 tries=0 faults="" shots="" out targets falls=0 n pick low y r top_row tenth
  dir="$(new_data_dir)"
  printf 'white lime white circle\n' >"$dir/AppData.txt"
  [[ "$scene" == RainGame ]] && { targets="TapImage1 TapImage2 TapImage3 TapImage4 TapImage5"; falls=1; } || targets="TapImage"
  start_game "$name" --data-dir "$dir" --size "${sizes[0]}" --scene "$scene" --exit-after 100
  if ! { wait_window "$name" && wait_for_object "$name" "${targets%% *}" 10; }; then
    fail "$name: the round did not open"; stop_game "$name" || true; return
  fi
  while (( score < 30 && tries < 150 )); do
    tries=$((tries + 1))
    if (( score >= 5 * next && next <= 5 )); then
      local size="${sizes[next % ${#sizes[@]}]}"
      next=$((next + 1))
      if ! rz_change "$name" "$how" "$size"; then fail "$name: the window did not become $size (it is $(rz_size "$name"))"; break; fi
      out="$(rz_outside "$name" "$falls" $targets)"
      [[ -n "$out" ]] && faults+="after the change to $size: $out"
      [[ "$shots" == *"$size"* ]] || { import -window "${GAME_WID[$name]}" "$OUT/$name-$size.png" 2>/dev/null || true; shots+=" $size"; }
    fi
    if [[ "$scene" == RainGame ]]; then
      # The lowest target first: it is the one about to fall out.
      pick=1; low=-1
      for n in 1 2 3 4 5; do
        r="$(object_rect "$name" "TapImage$n")"; [[ -n "$r" ]] || continue
        read -r _ y _ _ <<<"$r"
        (( y > low )) && { low=$y; pick=$n; }
      done
      if rz_rain_tap "$name" "$pick"; then
        read -r top_row tenth <<<"$(rz_top_row "$name")"
        read -r _ y _ _ <<<"$(object_rect "$name" "TapImage$pick")"
        (( y < top_row - 2 || y > top_row + tenth )) && faults+="catch $((score + 1)): TapImage$pick went back to y=$y in $(rz_size "$name"), the top row is at $top_row; "
      fi
    else
      tap_target "$name" 1
    fi
    [[ -n "$(object_rect "$name" LoseGameCanvas)" ]] && { faults+="the round was lost at $(object_text "$name" ScoreText) in $(rz_size "$name"); "; break; }
    score="$(object_text "$name" ScoreText)"; [[ "$score" =~ ^[0-9]+$ ]] || score=0
    out="$(rz_outside "$name" "$falls" $targets)"
    [[ -n "$out" ]] && faults+="at score $score: $out"
  done
  if [[ -z "$faults" && "$score" -ge 30 ]]; then
    pass "$name: 30 catches across $((next - 1)) window changes ($how: ${sizes[*]}), every target inside the playing area"
  else
    (( ${#faults} > 600 )) && faults="${faults:0:600}..."
    fail "$name: score $score after $tries tries; ${faults:-no fault seen}"
  fi
  stop_game "$name" 1 || true
}

if [[ -e "/tmp/.X11-unix/X${rz_n}" ]]; then
  rz_round resize-press PressGameScene xdotool 540x1170 1080x2340 540x1170 360x780 1080x2340 540x1170
  rz_round resize-rain RainGame xdotool 540x1170 1080x2340 540x1170 360x780 1080x2340 540x1170

  # Fullscreen and back under a window manager, which places and decorates the window as a desktop does.
  openbox >"$OUT/openbox.log" 2>&1 &
  rz_wm=$!
  sleep 1
  rz_round f11-rain RainGame f11 540x1170 1200x2400
  kill "$rz_wm" 2>/dev/null || true
  wait "$rz_wm" 2>/dev/null || true
else
  fail "the 1200x2400 display did not start (log: $OUT/xvfb-tall.log)"
fi

kill "$rz_xvfb" 2>/dev/null || true
wait "$rz_xvfb" 2>/dev/null || true
export DISPLAY="$rz_display"
