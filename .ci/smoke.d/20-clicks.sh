# Twenty clicks sent as fast as xdotool can all reach the engine, none lost between two frames.
section "instant clicks"
start_game clicks --data-dir "$(new_data_dir)" --scene Menu --exit-after 8
if wait_window clicks; then
  xdotool mousemove --window "${GAME_WID[clicks]}" 270 585
  sleep 0.3
  for _ in $(seq 1 20); do xdotool click 1; done
fi
check "clicks run ends cleanly" stop_game clicks
if grep -q 'input: 20 downs, 20 ups' "$OUT/clicks.log"; then
  pass "20 instant clicks reached the game"
else
  fail "clicks: expected 'input: 20 downs, 20 ups', got '$(grep -o 'input: .*' "$OUT/clicks.log" || echo nothing)'"
fi
