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
    taps=6
    tap_target press $taps
    sleep 0.3
    score="$(object_text press ScoreText)"
    if [[ "$score" == "$taps" ]]; then pass "$taps taps on the target make the score $score"; else fail "after $taps taps the score shows '$score'"; fi
    # Hands off: the bar fills and the round ends.
    if wait_for_object press GameOverScoreText 15; then
      pass "the full bar ends the round on the game-over panel ($(object_text press GameOverScoreText))"
    else
      fail "no game-over panel after the bar could fill"
    fi
    best="$(cut -d' ' -f1 "$data/PlayerData.txt" 2>/dev/null)"
    read -r money xp _ <"$data/GameData.txt" 2>/dev/null || true
    if [[ "$best" == "$taps" ]]; then pass "PlayerData.txt holds the best score $best"; else fail "PlayerData.txt is '$(cat "$data/PlayerData.txt" 2>/dev/null)', not best $taps"; fi
    if [[ "${money:-0}" -gt 0 && "${xp:-0}" -gt 0 ]]; then pass "GameData.txt credits money $money and experience $xp"; else fail "GameData.txt is '$(cat "$data/GameData.txt" 2>/dev/null)'"; fi
    click_object press ReturnMenuButton
    if wait_for_scene press Menu 10; then pass "Return Menu goes back to the menu"; else fail "Return Menu stayed on $(layout_scene press)"; fi
  else
    fail "the press round did not start (scene: $(layout_scene press))"
  fi
fi
check "press run ends cleanly" stop_game press 1
