# Press rounds whose records go bad while the game runs: a money field that is not a number, a data folder that
# refuses writes, a data folder deleted mid-round. Each still ends on the game-over panel, and its button leads home.
section "round end on bad records"

bad_money() { printf 'NaN 0 0 0 0\n' >"$1/GameData.txt"; }
refuse_writes() {
  if (( EUID == 0 )); then chattr +i "$1" 2>/dev/null; else chmod a-w "$1"; fi
  ! touch "$1/.probe" 2>/dev/null
}
allow_writes() { if (( EUID == 0 )); then chattr -i "$1" 2>/dev/null; else chmod u+w "$1"; fi; }
# Gone at one instant, as a move to the bin or an unmount does (rm -rf takes the files one by one first).
delete_folder() { mv "$1" "$1.gone" && rm -rf "$1.gone"; }

# round_on_bad_records NAME DAMAGE: five taps, the damage, the out button, then Return Menu.
round_on_bad_records() {
  local name="$1" damage="$2" dir
  dir="$(new_data_dir)"
  printf 'en 0 100 100\n' >"$dir/SettingsData.txt"
  start_game "$name" --data-dir "$dir" --size 540x1170 --scene PressGameScene --exit-after 30
  wait_window "$name" || return
  wait_for_scene "$name" PressGameScene || { fail "$name: the round did not open"; stop_game "$name"; return; }
  local _
  for _ in 1 2 3 4 5; do click_object "$name" TapImage; sleep 0.25; done
  if ! "$damage" "$dir"; then
    echo "SKIP: $name: this machine cannot make a folder refuse writes"
    stop_game "$name"; return
  fi
  sleep 0.3
  click_object "$name" OutButton
  if wait_for_object "$name" ReturnMenuButton; then pass "$name: the round ends on the game-over panel"; else fail "$name: no game-over panel"; fi
  click_object "$name" ReturnMenuButton
  check "$name: Return Menu leads to the menu" wait_for_scene "$name" Menu 10
  [[ "$damage" == refuse_writes ]] && allow_writes "$dir"
  stop_game "$name"
}

round_on_bad_records bad-money bad_money
allow_errors bad-money 'GameData.txt field 0 \(money\) is not a whole number'
allow_errors bad-money 'MenuScript: GameData.txt field'

round_on_bad_records read-only refuse_writes
allow_errors read-only 'could not be written'

round_on_bad_records deleted delete_folder
allow_errors deleted 'data folder .* is gone'
