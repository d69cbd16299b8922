# The keyboard alone, in the window: Tab and the arrows move the white ring, Enter and Space press, from the menu
# through the carousel into a press round, out of it by its out button, and from the game-over panel back to the menu;
# the mouse hides the ring.
section "the keyboard alone: menu, round, game-over panel, menu"
data="$(new_data_dir)"
start_game kbd --data-dir "$data" --size 540x1170 --scene Menu --exit-after 90
if wait_window kbd && wait_for_object kbd PlayButton 10; then
  wid="${GAME_WID[kbd]}"
  xdotool windowfocus --sync "$wid" 2>/dev/null || xdotool windowfocus "$wid"
  check "no ring before a key is pressed" test -z "$(object_rect kbd FocusRing)"
  if focus_on kbd PlayButton key Tab; then pass "Tab brings the ring to the Play button"; else fail "Tab never reached the Play button"; fi
  import -window "$wid" "$OUT/kbd-menu-ring.png"
  key Return
  if wait_for_object kbd GameModePlayButton 5; then pass "Enter on Play opens the carousel"; else fail "Enter on Play opened no carousel"; fi
  if focus_on kbd GameModePlayButton key Tab; then pass "Tab brings the ring to the carousel's play button"; else fail "Tab never reached the carousel's play button"; fi
  key space
  if wait_for_scene kbd PressGameScene 10 && wait_for_object kbd OutButton 5; then pass "Space on it starts the press round"; else fail "Space did not start the round"; fi
  if focus_on kbd OutButton key Tab; then pass "the round's out button takes the ring"; else fail "no ring on the out button"; fi
  import -window "$wid" "$OUT/kbd-round-ring.png"
  key Return
  if wait_for_object kbd GameOverScoreText 5; then pass "Enter on the out button ends the round on its game-over panel ($(object_text kbd GameOverScoreText))"; else fail "the round did not end"; fi
  if focus_on kbd ReturnMenuButton key Down; then pass "the ring goes down the game-over panel to Return Menu"; else fail "Down never reached Return Menu"; fi
  import -window "$wid" "$OUT/kbd-gameover-ring.png"
  key Return
  if wait_for_scene kbd Menu 5; then pass "Enter on Return Menu goes back to the menu"; else fail "Enter did not reach the menu"; fi
  read -r _ _ played _ <<<"$(cat "$data/PlayerData.txt" 2>/dev/null) x x x"
  check "the round's records are whole after it (PlayerData.txt '$(cat "$data/PlayerData.txt" 2>/dev/null)')" grep -Eq '^[0-9]+ [0-9]+ [0-9]+$' "$data/PlayerData.txt"
  focus_on kbd PlayButton key Tab >/dev/null 2>&1 || true
  xdotool mousemove --window "$wid" 100 100
  sleep 0.5
  check "a mouse move hides the ring" test -z "$(object_rect kbd FocusRing)"
  stop_game kbd 1 || true
fi
