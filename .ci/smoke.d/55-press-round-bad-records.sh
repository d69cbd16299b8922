# A round whose records can't be read or written still ends on the game-over panel and lets the player back to the menu:
# a damaged GameData.txt, a read-only data folder, and the data folder deleted in the middle of the round.
section "press rounds over bad records"

# round_ends NAME DATA-DIR [SETUP-DURING-ROUND]: plays three taps, lets the bar fill, then Return Menu.
round_ends() {
  local name="$1" dir="$2" during="${3:-}"
  start_game "$name" --data-dir "$dir" --size 540x1170 --scene Menu --exit-after 90
  if wait_window "$name" && wait_for_scene "$name" Menu && open_press_round "$name"; then
    tap_target "$name" 3
    [[ -n "$during" ]] && eval "$during"
    if wait_for_object "$name" GameOverScoreText 15; then
      pass "$name: the round ends on the game-over panel ($(object_text "$name" GameOverScoreText))"
      click_object "$name" ReturnMenuButton
      if wait_for_scene "$name" Menu 10; then pass "$name: Return Menu goes back to the menu"; else fail "$name: Return Menu stayed on $(layout_scene "$name")"; fi
    else
      fail "$name: no game-over panel (scene $(layout_scene "$name"), log: $OUT/$name.log)"
    fi
  else
    fail "$name: the press round did not start (log: $OUT/$name.log)"
  fi
  stop_game "$name" 1 || true
  # Each of these logs what it could not do; that is the point.
  allow_errors "$name" '.'
}

dir="$(new_data_dir)"
run_game damaged-first --data-dir "$dir" --exit-after 0.5 >/dev/null
printf 'NaN 0 0 0 0\n' >"$dir/GameData.txt"
round_ends damaged-game-data "$dir"
check "damaged-game-data: the damaged money field is left as it was" grep -q '^NaN ' "$dir/GameData.txt"

dir="$(new_data_dir)"
round_ends deleted-folder "$dir" 'rm -rf "$dir"'

ro="$SMOKE_TMP/read-only"
mkdir -p "$ro"
if mount -t tmpfs -o size=1m tmpfs "$ro" 2>/dev/null; then
  at_exit umount "$ro"
  run_game read-only-first --data-dir "$ro" --exit-after 0.5 >/dev/null
  before="$(cat "$ro"/*.txt | md5sum)"
  mount -o remount,ro "$ro"
  round_ends read-only-folder "$ro"
  check "read-only-folder: no record changed" test "$(cat "$ro"/*.txt | md5sum)" == "$before"
else
  echo "SKIP: a read-only folder needs a tmpfs mount, which this user may not make"
fi
