# A closed terminal (SIGHUP) ends the game as SIGTERM and closing the window do: it finishes the frame, keeps the
# window's place and exits 0, instead of dying mid-round.
section "SIGHUP mid-round"
data="$(new_data_dir)"
start_game hangup --data-dir "$data" --size 540x1170 --scene PressGameScene --exit-after 60
if wait_window hangup && wait_for_object hangup TapImage 10; then
  tap_target hangup 2
  pid="${GAME_PID[hangup]}"
  kill -HUP "$pid" 2>/dev/null || true
  for _ in $(seq 1 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  check "SIGHUP ends the game within 10 s" test "$(kill -0 "$pid" 2>/dev/null && echo running)" = ""
  stop_game hangup; code=$?
  check "SIGHUP ends the game with exit 0 (got $code)" test "$code" = 0
  check "SIGHUP ends the game cleanly: the last frame is logged" grep -q 'frames: ' "$OUT/hangup.log"
  check "SIGHUP keeps the window's place in Window.txt" test -s "$data/Window.txt"
else
  stop_game hangup || true
fi
