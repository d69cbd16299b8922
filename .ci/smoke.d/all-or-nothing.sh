# A purchase, a claim and a settlement killed in the window between the writes of their records (the store's seam
# SIGKILLs the game at write boundary K): the next start finishes the change and says so, and the screens show it.
section "all or nothing after a kill"
until_true() { local _; for _ in $(seq 1 100); do "$@" && return 0; sleep 0.1; done; return 1; }
opener="$SMOKE_TMP/no-opener.sh"
printf '#!/bin/sh\nexit 0\n' >"$opener"; chmod +x "$opener"

# Every record in place, so the start-up check writes nothing and boundary K is the action's.
records() {
  printf 'white lime white circle\n' >"$dir/AppData.txt"
  printf '0%.0s ' {1..26} >"$dir/ShopData.txt"; printf '0\n' >>"$dir/ShopData.txt"
  printf '0 0 0 0 0 0 0 0 0 0\n' >"$dir/RewardData.txt"
  printf '%s\n' "${2:-0 0 0}" >"$dir/PlayerData.txt"
  printf 'en 0 100 100\n' >"$dir/SettingsData.txt"
  printf '%s\n' "$1" >"$dir/GameData.txt"
}

# kill_start NAME K SCENE OBJECT [TAPS]: starts the game at SCENE set to die at boundary K, taps TAPS times on
# TapImage (for a round) and then OBJECT; false when its window did not come.
kill_start() {
  local name="$1" k="$2" scene="$3" obj="$4" taps="${5:-0}" i
  TAPTRIO_KILL_AT_WRITE="$k" TAPTRIO_LINK_OPENER="$opener" start_game "$name" --data-dir "$dir" --size 540x1170 --scene "$scene" --exit-after 20
  wait_window "$name" || return 1
  for ((i = 0; i < taps; i++)); do click_object "$name" TapImage; sleep 0.05; done
  click_object "$name" "$obj"
}

# The next starts: NAME runs the game once on $dir, which must finish the change and say so, or finish nothing.
pays_claim() {
  run_game "$1" --data-dir "$dir" --size 540x1170 --scene Reward --exit-after 3 && grep -qx '150 0 0 0 0' "$dir/GameData.txt" &&
    grep -q 'unfinished change was finished at start: RewardData.txt' "$OUT/$1.log"
}
pays_round() {
  run_game "$1" --data-dir "$dir" --size 540x1170 --scene Menu --exit-after 3 && [[ -n "$credit" ]] && grep -qxF "$credit" "$dir/GameData.txt" &&
    grep -q 'unfinished change was finished at start: PlayerData.txt' "$OUT/$1.log"
}
finishes_nothing() {
  run_game "$1" --data-dir "$dir" --size 540x1170 --scene Menu --exit-after 3 && ! grep -q 'unfinished change' "$OUT/$1.log" &&
    grep -qx '1600 0 0 0 0' "$dir/GameData.txt"
}

# The purchase dies once its money is taken (the money's rename): on disk the money is down and the item not given.
dir="$(new_data_dir)"; records '1600 0 0 0 0'
kill_start txn-shop 7 Shop BuyRedButton
if ao_died txn-shop 7; then
  pass "all or nothing: the purchase died at the money's rename"
  check "all or nothing: the kill left the money taken and the item not given" \
    bash -c "grep -qx '1100 0 0 0 0' '$dir/GameData.txt' && grep -qx '$(printf '0%.0s ' {1..26})0' '$dir/ShopData.txt'"
  check "all or nothing: the change waits in its intent" test -f "$dir/Change.txt"
  start_game txn-shop-next --data-dir "$dir" --size 540x1170 --scene Shop --exit-after 4 --screenshot "$OUT/all-or-nothing-shop.png"
  if wait_window txn-shop-next; then
    check "all or nothing: the next start says what it finished" wait_for_log txn-shop-next 'unfinished change was finished at start: GameData.txt "1100 0 0 0 0", ShopData.txt'
    check "all or nothing: the red colour is owned and chosen" bash -c "grep -qx 'red lime white circle' '$dir/AppData.txt' && grep -qx '0 1$(printf ' 0%.0s' {1..25})' '$dir/ShopData.txt'"
    check "all or nothing: the shop shows the red buy button gone" until_true test -z "$(object_rect txn-shop-next BuyRedButton)"
    check "all or nothing: the shop shows the money once taken" until_true test "$(object_text txn-shop-next Money)" = 1100
    check "all or nothing: no intent is left" test ! -e "$dir/Change.txt"
  fi
  check "all or nothing: the next start ends cleanly" stop_game txn-shop-next
else
  fail "all or nothing: the purchase did not die at boundary 7 (log: $OUT/txn-shop.log)"
fi

# The claim dies once its flag is set (the flag's rename), before its money: the next start pays it.
dir="$(new_data_dir)"; records '100 0 0 0 0'
kill_start txn-claim 7 Reward Discord
with_flag_set_and_unpaid() { grep -qx '0 0 0 0 0 0 1 0 0 0' "$dir/RewardData.txt" && grep -qx '100 0 0 0 0' "$dir/GameData.txt"; }
ao_expect_death txn-claim 7 with_flag_set_and_unpaid "the claim" pays_claim

# The round end dies once the best is stored (its rename), before the money and experience: the next start pays them.
# A press best of -1 makes any round, even one of no score, a new best. The credit is read from the intent the kill left.
dir="$(new_data_dir)"; records '1000 200 0 0 0' '-1 0 0'
credit=""
with_best_without_credit() {
  grep -qx '1000 200 0 0 0' "$dir/GameData.txt" && ! grep -qx -- '-1 0 0' "$dir/PlayerData.txt" &&
    credit="$(sed -n 's/^GameData.txt //p' "$dir/Change.txt" 2>/dev/null)" && [[ -n "$credit" ]]
}
kill_start txn-round 7 PressGameScene OutButton 3
ao_expect_death txn-round 7 with_best_without_credit "the round end" pays_round

# Killed before its intent is in place (the intent's flush), a purchase leaves the records of before, and the next
# start finishes nothing.
dir="$(new_data_dir)"; records '1600 0 0 0 0'
kill_start txn-early 2 Shop BuyRedButton
of_before() { grep -qx '1600 0 0 0 0' "$dir/GameData.txt" && grep -qx 'white lime white circle' "$dir/AppData.txt"; }
ao_expect_death txn-early 2 of_before "a purchase before its intent" finishes_nothing
