# Watch-and-win and the continue's take-back killed in the window at the boundaries of their one record, against a web
# server on this machine that serves the adverts: killed before the rename the record is as before, after it as after;
# never a record cut in between, and the next start is clean.
section "all or nothing after a kill: the adverts"
serve_online aon-adverts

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

# Watch-and-win pays 50 money in one record: killed at its flush (2) it is as before, at its rename (3) as after.
for k in 2 3; do
  [[ $k == 2 ]] && want='100 0 0 0 0' || want='150 0 0 0 0'
  dir="$(new_data_dir)"; ao_records '100 0 0 0 0'
  if ao_start aon-win-$k "$k" Reward; then
    click_object aon-win-$k WatchAndWinButton
    ao_expect_death aon-win-$k "$k" "$want" watch-and-win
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
      ao_expect_death aon-cont-$k "$k" "$want" "the continue"
    else
      fail "all or nothing: the round was not settled at 2x before the continue (GameData '$(cat "$dir/GameData.txt")')"
    fi
  else
    fail "all or nothing: the round's advert did not load (log: $OUT/aon-cont-$k.log)"
  fi
  stop_game aon-cont-$k 2>/dev/null || true
done

serve_offline
