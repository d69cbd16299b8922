# A purchase, a claim and a settlement killed in the window between the writes of their records (the store's seam
# SIGKILLs the game at write boundary K): the next start finishes the change and says so, and the screens show it.
section "all or nothing after a kill"
until_true() { local _; for _ in $(seq 1 100); do "$@" && return 0; sleep 0.1; done; return 1; }
gone() { ! kill -0 "${GAME_PID[$1]}" 2>/dev/null; }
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

# kill_at NAME K SCENE OBJECT [TAPS]: starts the game at SCENE set to die at boundary K, taps TAPS times on
# TapImage (for a round) and then OBJECT; true when the game died there.
kill_at() {
  local name="$1" k="$2" scene="$3" obj="$4" taps="${5:-0}" i
  TAPTRIO_KILL_AT_WRITE="$k" TAPTRIO_LINK_OPENER="$opener" start_game "$name" --data-dir "$dir" --size 540x1170 --scene "$scene" --exit-after 20
  wait_window "$name" || return 1
  for ((i = 0; i < taps; i++)); do click_object "$name" TapImage; sleep 0.05; done
  click_object "$name" "$obj"
  until_true gone "$name" && wait "${GAME_PID[$name]}" 2>/dev/null; unset "GAME_PID[$name]"
  grep -q "killed at write boundary $k:" "$OUT/$name.log"
}

# The purchase dies once its money is taken (the money's rename): on disk the money is down and the item not given.
dir="$(new_data_dir)"; records '1600 0 0 0 0'
if kill_at txn-shop 7 Shop BuyRedButton; then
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
if kill_at txn-claim 7 Reward Discord; then
  check "all or nothing: the claim's kill left its flag set and unpaid" \
    bash -c "grep -qx '0 0 0 0 0 0 1 0 0 0' '$dir/RewardData.txt' && grep -qx '100 0 0 0 0' '$dir/GameData.txt'"
  if run_game txn-claim-next --data-dir "$dir" --size 540x1170 --scene Reward --exit-after 3; then
    check "all or nothing: the next start pays the claim" grep -qx '150 0 0 0 0' "$dir/GameData.txt"
    check "all or nothing: and says so" grep -q 'unfinished change was finished at start: RewardData.txt' "$OUT/txn-claim-next.log"
  else
    fail "all or nothing: the start after the claim's kill failed (log: $OUT/txn-claim-next.log)"
  fi
else
  fail "all or nothing: the claim did not die at boundary 7 (log: $OUT/txn-claim.log)"
fi

# The round end dies once the best is stored (its rename), before the money and experience: the next start pays them.
# A press best of -1 makes any round, even one of no score, a new best.
dir="$(new_data_dir)"; records '1000 200 0 0 0' '-1 0 0'
if kill_at txn-round 7 PressGameScene OutButton 3; then
  check "all or nothing: the round end's kill left a new best without its credit" \
    bash -c "grep -qx '1000 200 0 0 0' '$dir/GameData.txt' && ! grep -qx -- '-1 0 0' '$dir/PlayerData.txt'"
  credit="$(sed -n 's/^GameData.txt //p' "$dir/Change.txt" 2>/dev/null)"
  if run_game txn-round-next --data-dir "$dir" --size 540x1170 --scene Menu --exit-after 3; then
    check "all or nothing: the next start pays the round ($credit)" bash -c "[[ -n '$credit' ]] && grep -qxF '$credit' '$dir/GameData.txt'"
    check "all or nothing: and says so" grep -q 'unfinished change was finished at start: PlayerData.txt' "$OUT/txn-round-next.log"
  else
    fail "all or nothing: the start after the round end's kill failed (log: $OUT/txn-round-next.log)"
  fi
else
  fail "all or nothing: the round end did not die at boundary 7 (log: $OUT/txn-round.log)"
fi

# Killed before its intent is in place (the intent's flush), a purchase leaves the records of before, and the next
# start finishes nothing.
dir="$(new_data_dir)"; records '1600 0 0 0 0'
if kill_at txn-early 2 Shop BuyRedButton; then
  check "all or nothing: a purchase killed before its intent leaves the records of before" \
    bash -c "grep -qx '1600 0 0 0 0' '$dir/GameData.txt' && grep -qx 'white lime white circle' '$dir/AppData.txt'"
  if run_game txn-early-next --data-dir "$dir" --size 540x1170 --scene Menu --exit-after 3; then
    check "all or nothing: and the next start finishes nothing" bash -c "! grep -q 'unfinished change' '$OUT/txn-early-next.log' && grep -qx '1600 0 0 0 0' '$dir/GameData.txt'"
  else
    fail "all or nothing: the start after the early kill failed (log: $OUT/txn-early-next.log)"
  fi
else
  fail "all or nothing: the purchase did not die at boundary 2 (log: $OUT/txn-early.log)"
fi
