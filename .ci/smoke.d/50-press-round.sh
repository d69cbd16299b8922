# A player's first round in the window: Play opens the mode carousel, its play button the press round; taps on the
# target count, the full bar ends the round, the settlement reaches the files, and the menu is one click away.
section "a press round in the window"
data="$(new_data_dir)"
start_game press --data-dir "$data" --size 540x1170 --scene Menu --exit-after 90
if wait_window press && wait_for_scene press Menu; then
  click_object press PlayButton
  if wait_for_object press GameModePlayButton 5 && [[ -z "$(object_rect press PlayButton)" ]]; then
    pass "Play swaps the menu panel for the mode carousel"
  else
    fail "Play did not open the mode carousel"
  fi
  click_object press GameModePlayButton
  if wait_for_scene press PressGameScene 10 && wait_for_object press TapImage 5; then
    pass "the carousel's play button starts the press round"
    play_press_round press 6
    check_settlement "$data" 6
    click_object press ReturnMenuButton
    if wait_for_scene press Menu 10; then pass "Return Menu goes back to the menu"; else fail "Return Menu stayed on $(layout_scene press)"; fi
  else
    fail "the press round did not start (scene: $(layout_scene press))"
  fi
fi
check "press run ends cleanly" stop_game press 1
