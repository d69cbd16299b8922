# The window as a desktop player meets it: a round left for another window stands still under the pause layer
# and the resuming click scores nothing; Esc walks back to the menu; F11 fills the monitor and back; F12 saves
# a picture in the pictures folder; the window's place is kept for the next start.
section "pause, keys and window memory"
data="$(new_data_dir)"
pictures="$SMOKE_TMP/pictures"
XDG_PICTURES_DIR="$pictures" start_game keys --data-dir "$data" --size 540x1170 --scene PressGameScene --exit-after 90
if wait_window keys && wait_for_object keys TapImage 10; then
  wid="${GAME_WID[keys]}"
  tap_target keys 1
  sleep 0.6
  # Another window takes the focus.
  xmessage -geometry +0+0 "elsewhere" >/dev/null 2>&1 &
  other=$!
  other_wid="$(timeout 10 xdotool search --sync --onlyvisible --name '^xmessage$' | head -n 1)"
  xdotool windowfocus --sync "$other_wid" 2>/dev/null || xdotool windowfocus "$other_wid"
  if wait_for_object keys PauseCanvas 5; then pass "losing the focus mid-round shows the pause layer"; else fail "no pause layer after the focus went elsewhere"; fi
  sleep 0.4 # the layer fades in
  read -r bx by bw bh <<<"$(object_rect keys ProgressBar)"
  import -window "$wid" -crop "${bw}x${bh}+${bx}+${by}" "$OUT/keys-bar-1.png"
  import -window "$wid" "$OUT/keys-paused.png"
  sleep 3
  import -window "$wid" -crop "${bw}x${bh}+${bx}+${by}" "$OUT/keys-bar-2.png"
  diff_px="$(compare -metric AE "$OUT/keys-bar-1.png" "$OUT/keys-bar-2.png" null: 2>&1 || true)"
  if [[ "$diff_px" == 0 ]]; then pass "the timer bar stands still for 3 s while paused"; else fail "the bar changed by $diff_px pixels while paused"; fi
  score="$(object_text keys ScoreText)"
  xdotool windowfocus --sync "$wid" 2>/dev/null || xdotool windowfocus "$wid"
  sleep 0.5
  check "focus back alone leaves the round paused" test -n "$(object_rect keys PauseCanvas)"
  click_object keys TapImage
  sleep 0.5
  if [[ -z "$(object_rect keys PauseCanvas)" && "$(object_text keys ScoreText)" == "$score" ]]; then
    pass "a click on the target resumes and does not score (score $score)"
  else
    fail "after the resuming click: pause layer '$(object_rect keys PauseCanvas)', score '$(object_text keys ScoreText)' (was $score)"
  fi
  kill "$other" 2>/dev/null || true
  # Esc: out of the round to its game-over panel, then home.
  xdotool key --clearmodifiers Escape
  if wait_for_object keys ReturnMenuButton 5; then pass "Esc leaves the round for its game-over panel"; else fail "Esc did not end the round"; fi
  xdotool key --clearmodifiers Escape
  if wait_for_scene keys Menu 5; then pass "Esc on the game-over panel goes to the menu"; else fail "Esc did not reach the menu"; fi
  click_object keys PlayButton
  wait_for_object keys GameModePlayButton 5 || true
  xdotool key --clearmodifiers Escape
  sleep 0.5
  if [[ -n "$(object_rect keys PlayButton)" && -z "$(object_rect keys GameModePlayButton)" ]]; then pass "Esc closes the mode panel"; else fail "Esc left the mode panel open"; fi
  xdotool key --clearmodifiers F11
  if wait_for_log keys 'window: fullscreen [0-9]+x[0-9]+'; then pass "F11 goes fullscreen ($(grep -o 'window: fullscreen [0-9x]*' "$OUT/keys.log" | tail -1))"; else fail "F11 logged no fullscreen"; fi
  sleep 1
  import -window root "$OUT/keys-fullscreen.png"
  xdotool key --clearmodifiers F11
  if wait_for_log keys 'window: windowed 540x1170'; then pass "F11 again brings the 540x1170 window back"; else fail "F11 again did not restore the window"; fi
  xdotool key --clearmodifiers F12
  if wait_for_log keys "screenshot: $pictures/TapTrio [0-9 -]+\\.png"; then
    shot="$(ls "$pictures"/*.png 2>/dev/null | head -n 1)"
    if [[ -n "$shot" ]] && identify "$shot" >/dev/null 2>&1; then pass "F12 saves a PNG in the pictures folder and logs it"; else fail "F12 logged a screenshot that is not a PNG"; fi
  else
    fail "F12 logged no screenshot in $pictures"
  fi
  xdotool windowmove --sync "$wid" 40 60 2>/dev/null || xdotool windowmove "$wid" 40 60
  sleep 0.5
  kill -TERM "${GAME_PID[keys]}" 2>/dev/null || true
  stop_game keys || true
  memory="$(cat "$data/Window.txt" 2>/dev/null)"
  if [[ "$memory" =~ ^-?[0-9]+\ -?[0-9]+\ 540\ 1170\ 0$ ]]; then pass "the window's place is kept: $memory"; else fail "Window.txt holds '$memory'"; fi
  # Restored at the next start without --size; a place far off every monitor comes back onto the screen.
  echo "5000 5000 900 2000 0" >"$data/Window.txt"
  run_game keys-again --data-dir "$data" --scene Menu --exit-after 2 || true
  size="$(grep -o 'window: [0-9]*x[0-9]*' "$OUT/keys-again.log" | head -n 1)"
  read -r x y w h _ <"$data/Window.txt"
  if [[ "$size" == "window: 900x1400" || ( "$w" -le 1600 && "$h" -le 1400 && "$x" -ge 0 && "$y" -ge 0 && $((x + w)) -le 1600 && $((y + h)) -le 1400 ) ]]; then
    pass "a place off the monitor opens on it ($size; kept $x $y $w $h)"
  else
    fail "a place off the monitor gave '$size' and kept '$x $y $w $h'"
  fi
else
  stop_game keys || true
fi
