# Watch-and-win and the continue's take-back killed in the window at the boundaries of their one record, against a web
# server on this machine that serves the adverts: killed before the rename the record is as before, after it as after;
# never a record cut in between, and the next start is clean.
section "all or nothing after a kill: the adverts"
serve_online aon-adverts
ao_until() { local _; for _ in $(seq 1 "${2:-50}"); do eval "$1" && return 0; sleep 0.1; done; return 1; }
ao_gone() { ! kill -0 "${GAME_PID[$1]}" 2>/dev/null; }

# Every record in place, so the start-up check writes nothing and the boundaries counted are the action's. A press
# best of 999 keeps the round's end to its one record, so the continue's take-back comes at boundaries 5 to 8.
ao_records() {
  printf 'white lime white circle\n' >"$dir/AppData.txt"
  printf '0%.0s ' {1..26} >"$dir/ShopData.txt"; printf '0\n' >>"$dir/ShopData.txt"
  printf '0 0 0 0 0 0 0 0 0 0\n' >"$dir/RewardData.txt"
  printf '999 999 999\n' >"$dir/PlayerData.txt"
  printf 'en 0 100 100\n' >"$dir/SettingsData.txt"
  printf '%s\n' "$1" >"$dir/GameData.txt"
}

# ao_start NAME K SCENE: starts SCENE set to die at boundary K and waits for its advert to load.
ao_start() {
  TAPTRIO_KILL_AT_WRITE="$2" start_game "$1" --data-dir "$dir" --size 540x1170 --scene "$3" --exit-after 40
  wait_window "$1" && wait_for_log "$1" 'info Rewarded ad loaded with response : house advert'
}
# ao_died NAME K: true when the game killed itself at boundary K.
ao_died() {
  ao_until "ao_gone $1" 200; wait "${GAME_PID[$1]}" 2>/dev/null; unset "GAME_PID[$1]"
  grep -q "killed at write boundary $2:" "$OUT/$1.log"
}
# ao_next NAME: the next start on the folder is clean and leaves nothing beside the records.
ao_next() {
  run_game "$1" --data-dir "$dir" --size 540x1170 --scene Menu --exit-after 3 &&
    ! grep -q 'unfinished change' "$OUT/$1.log" && [[ -z "$(ls "$dir" | grep -vE '^(AppData|ShopData|RewardData|GameData|PlayerData|SettingsData|Window|LevelShown)\.txt$|^TapTrio\.(previous\.)?log$')" ]]
}

# Watch-and-win pays 50 money in one record: killed at its flush (2) it is as before, at its rename (3) as after.
for k in 2 3; do
  [[ $k == 2 ]] && want='100 0 0 0 0' || want='150 0 0 0 0'
  dir="$(new_data_dir)"; ao_records '100 0 0 0 0'
  if ao_start aon-win-$k "$k" Reward; then
    click_object aon-win-$k WatchAndWinButton
    if ao_died aon-win-$k "$k"; then
      check "all or nothing: watch-and-win killed at boundary $k leaves '$want'" grep -qx "$want" "$dir/GameData.txt"
      check "all or nothing: the next start after watch-and-win's kill at $k is clean" ao_next aon-win-$k-next
    else
      fail "all or nothing: watch-and-win did not die at boundary $k (log: $OUT/aon-win-$k.log)"
    fi
  else
    fail "all or nothing: the rewards screen's advert did not load (log: $OUT/aon-win-$k.log)"
  fi
  stop_game aon-win-$k 2>/dev/null || true
done

# The continue takes back the round's 2x credit in one record: killed at the take-back's flush (6) the credit stays,
# at its rename (7) it is taken back.
for k in 6 7; do
  dir="$(new_data_dir)"; ao_records '100 10 0 0 0'
  if ao_start aon-cont-$k "$k" PressGameScene; then
    sleep 1
    tap_target aon-cont-$k 5
    click_object aon-cont-$k OutButton
    if ao_until '[[ "$(cat "$dir/GameData.txt")" == "102 11 0 0 0" ]]' 100; then
      click_object aon-cont-$k RewardedAdsButton
      [[ $k == 6 ]] && want='102 11 0 0 0' || want='100 10 0 0 0'
      if ao_died aon-cont-$k "$k"; then
        check "all or nothing: the continue killed at boundary $k leaves '$want'" grep -qx "$want" "$dir/GameData.txt"
        check "all or nothing: the next start after the continue's kill at $k is clean" ao_next aon-cont-$k-next
      else
        fail "all or nothing: the continue did not die at boundary $k (log: $OUT/aon-cont-$k.log)"
      fi
    else
      fail "all or nothing: the round was not settled at 2x before the continue (GameData '$(cat "$dir/GameData.txt")')"
    fi
  else
    fail "all or nothing: the round's advert did not load (log: $OUT/aon-cont-$k.log)"
  fi
  stop_game aon-cont-$k 2>/dev/null || true
done

serve_offline
