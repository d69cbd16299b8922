# A gamepad alone, in the window: SDL's virtual game controller (the TAPTRIO_PAD_EVENTS seam) is read as a real pad is,
# through MonoGame's GamePad. The d-pad moves the ring and A presses, into a press round; the right stick moves the
# cursor onto the target and A taps it; the full bar settles the round into the records; B and the d-pad lead back.
section "a gamepad alone: menu, a round played with the cursor, its settlement, menu"
data="$(new_data_dir)"
pad="$SMOKE_TMP/pad-events"
: >"$pad"
TAPTRIO_PAD_EVENTS="$pad" start_game pad --data-dir "$data" --size 540x1170 --scene Menu --exit-after 90
# steer OBJECT: pushes the right stick until the pad's cursor stands on the shown OBJECT, one axis at a time: held over
# all the way for as long as the distance takes at full speed (the cursor's 1500 reference units a second), then put
# right with short nudges. SDL has y down, as the window does.
steer() {
  local obj="$1" axis _ c o d
  for axis in x y; do
    for _ in $(seq 1 6); do
      c="$(object_rect pad PadCursor)"; o="$(object_rect pad "$obj")"
      [[ -n "$c" && -n "$o" ]] || break
      d="$(awk -v a="$c" -v b="$o" -v ax="$axis" 'BEGIN { split(a, p, " "); split(b, q, " ")
        i = ax == "x" ? 1 : 2; print int((q[i] + q[i + 2] / 2) - (p[i] + p[i + 2] / 2)) }')"
      (( d * d <= 400 )) && break
      awk -v d="$d" -v ax="$axis" -v unit=0.5 'BEGIN { v = d < 0 ? -1 : 1; t = (d < 0 ? -d : d) / (1500 * unit)
        if (t < 0.03) { v *= 0.6; t = 0.05 }
        printf "right%s %.2f\n%.3f\n", ax, v, t }' | {
        read -r line; read -r hold
        echo "$line" >>"$pad"; sleep "$hold"; echo "right$axis 0" >>"$pad"
      }
      sleep 0.12
    done
  done
  c="$(object_rect pad PadCursor)"; o="$(object_rect pad "$obj")"
  [[ -n "$c" && -n "$o" ]] && awk -v a="$c" -v b="$o" 'BEGIN { split(a, p, " "); split(b, q, " ")
    x = p[1] + p[3] / 2; y = p[2] + p[4] / 2; exit !(x > q[1] && x < q[1] + q[3] && y > q[2] && y < q[2] + q[4]) }'
}
if wait_window pad && wait_for_object pad PlayButton 10; then
  wid="${GAME_WID[pad]}"
  xdotool windowfocus --sync "$wid" 2>/dev/null || xdotool windowfocus "$wid"
  if wait_for_log pad 'pad: a virtual game controller plays' 5; then pass "the seam attached SDL's virtual game controller"; else fail "no virtual game controller (log: $OUT/pad.log)"; fi
  if focus_on pad PlayButton pad_tap "$pad" down; then pass "the d-pad brings the ring to the Play button"; else fail "the d-pad never reached the Play button"; fi
  pad_tap "$pad" a
  if wait_for_object pad GameModePlayButton 5; then pass "A on Play opens the carousel"; else fail "A on Play opened no carousel"; fi
  # Down the left side to the home button, then right to its neighbour, the play button.
  if focus_on pad HomeButton pad_tap "$pad" down && focus_on pad GameModePlayButton pad_tap "$pad" right; then
    pass "the d-pad brings the ring to the carousel's play button"
  else
    fail "the d-pad never reached the carousel's play button"
  fi
  pad_tap "$pad" a
  if wait_for_scene pad PressGameScene 10 && wait_for_object pad TapImage 5; then pass "A on it starts the press round"; else fail "A did not start the round"; fi
  # A nudge of the stick shows the cursor where it stands, the middle of the screen, on the first target.
  echo "rightx 0.5" >>"$pad"; sleep 0.05; echo "rightx 0" >>"$pad"
  taps=0
  for _ in $(seq 1 12); do
    [[ -n "$(object_rect pad GameOverScoreText)" ]] && break
    steer TapImage || continue
    before="$(object_text pad ScoreText)"
    pad_tap "$pad" a
    sleep 0.2
    [[ "$(object_text pad ScoreText)" != "$before" ]] && taps=$((taps + 1))
  done
  import -window "$wid" "$OUT/pad-round.png"
  if (( taps >= 1 )); then pass "the right stick's cursor and A score in the round ($taps taps)"; else fail "the cursor scored nothing (score '$(object_text pad ScoreText)')"; fi
  if wait_for_object pad GameOverScoreText 15 && wait_for_object pad XpText 5; then pass "the full bar ends the round ($(object_text pad GameOverScoreText))"; else fail "no game-over panel"; fi
  # An A sent as the bar ran out (the layout seen a frame late) taps where the cursor stands on the panel: on Try
  # Again it plays a second round. The records then hold the better round, which the panel shows as its best.
  score="$(object_text pad GameOverScoreText | grep -o '[0-9]*' | head -n 1)"
  best="$(object_text pad BestText | grep -o '[0-9]*' | head -n 1)"
  if (( ${best:-0} < ${score:-0} )); then fail "the panel's best ${best:-?} is below its score ${score:-?}"
  elif (( ${best:-0} >= 5 )); then check_settlement "$data" "$best"
  else check "PlayerData.txt holds the best score ${best:-?}" test "$(cut -d' ' -f1 "$data/PlayerData.txt")" = "${best:-x}"; fi
  if focus_on pad ReturnMenuButton pad_tap "$pad" down; then pass "the d-pad brings the ring to Return Menu"; else fail "the d-pad never reached Return Menu"; fi
  import -window "$wid" "$OUT/pad-gameover.png"
  pad_tap "$pad" a
  if wait_for_scene pad Menu 5; then pass "A on Return Menu goes back to the menu"; else fail "A did not reach the menu"; fi
  focus_on pad PlayButton pad_tap "$pad" down && pad_tap "$pad" a
  if wait_for_object pad GameModePlayButton 5; then
    pad_tap "$pad" b
    sleep 0.4
    if [[ -z "$(object_rect pad GameModePlayButton)" ]]; then pass "B closes the carousel as Esc does"; else fail "B left the carousel open"; fi
  else
    fail "the carousel did not open again for B"
  fi
  stop_game pad 1 || true
fi
