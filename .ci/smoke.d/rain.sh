# A rain round from the carousel: a falling target caught in the window, a dozen points, then the targets left to fall
# past the bottom edge, and files that match the game-over panel.
section "rain round"
dir="$(new_data_dir)"
printf 'white lime white circle\n' >"$dir/AppData.txt"
printf '100 50 0 0 0\n' >"$dir/GameData.txt"
printf '7 9 3\n' >"$dir/PlayerData.txt"
printf 'en 0 100 100\n' >"$dir/SettingsData.txt"
# This machine may have no way out: an advert that cannot be fetched is logged as an error, as it should be.
allow_errors rain 'failed to load an ad with error : house ad unit [^ ]*: no advert from '

# rain_y N: the top of target N in window pixels (y from the top), or nothing while it is not shown.
rain_y() { local r; r="$(object_rect rain "TapImage$1")"; [[ -n "$r" ]] && awk '{ print $2 }' <<<"$r"; }

# rain_tap N: clicks target N where it will be a moment from now (it may be falling), and says whether it scored:
# a scoring release sends the target up to the top row or, if it was waiting there, to another place on it.
rain_tap() {
  local n="$1" r0 r1 x0 y0 x1 y1 w h _
  r0="$(object_rect rain "TapImage$n")"; [[ -n "$r0" ]] || return 1
  sleep 0.05
  r1="$(object_rect rain "TapImage$n")"; [[ -n "$r1" ]] || return 1
  read -r x0 y0 w h <<<"$r0"; read -r x1 y1 _ _ <<<"$r1"
  # The fall since the last look, once more, covers the time the click takes to arrive.
  click_at rain $((x1 + w / 2)) $((y1 + h / 2 + (y1 - y0)))
  for _ in $(seq 1 20); do
    sleep 0.05
    read -r x0 y0 _ _ <<<"$(object_rect rain "TapImage$n")"
    (( y0 < y1 || x0 != x1 )) && return 0
  done
  return 1
}

start_game rain --data-dir "$dir" --size 540x1170 --scene Menu
if wait_window rain; then
  for b in PlayButton RightButton RightButton GameModePlayButton; do click_object rain "$b"; sleep 0.4; done
  check "the carousel opens the rain round" wait_for_scene rain RainGame
  # Target 2 waits on the top row until score 10.
  top="$(rain_y 2)"
  y0="$(rain_y 1)"
  sleep 1
  y="$(rain_y 1)"
  if [[ -n "$y0" && -n "$y" ]] && (( y > y0 + 100 )); then pass "target 1 falls ($y0 to $y px in a second)"; else fail "target 1 does not fall (${y0:-none} to ${y:-none})"; fi
  if [[ -n "$top" && "$(rain_y 2)" == "$top" ]]; then pass "target 2 waits on the top row"; else fail "target 2 moved from ${top:-none} to $(rain_y 2)"; fi
  import -window "${GAME_WID[rain]}" "$OUT/rain-falling.png" 2>/dev/null || true

  score=0
  if rain_tap 1; then
    score=1
    pass "a falling target caught in the window goes back up (now at $(rain_y 1), top row $top)"
  else
    fail "a click on falling target 1 did not catch it"
  fi
  # A dozen points: waiting target 5 takes the taps (it draws over the others, so no click meant for it lands on
  # another), and a target a quarter of the way down is saved first.
  for _ in $(seq 1 60); do
    (( score >= 12 )) && break
    pick=5
    for n in 1 2; do y="$(rain_y "$n")"; [[ -n "$y" ]] && (( y > top + 250 )) && pick="$n"; done
    rain_tap "$pick" && score=$((score + 1))
  done
  (( score == 12 )) && pass "12 points in the window" || fail "only $score points in the window"
  sleep 0.5
  y2="$(rain_y 2)"
  if [[ -n "$y2" ]] && (( y2 > top )); then pass "target 2 falls from score 10"; else fail "target 2 is not falling at score 12 (${y2:-none})"; fi
  # Nobody taps now: a target passes the bottom edge within about three seconds.
  for _ in $(seq 1 60); do [[ -n "$(object_rect rain LoseGameCanvas)" ]] && break; sleep 0.1; done
  check "a target past the bottom edge shows the game-over panel" test -n "$(object_rect rain LoseGameCanvas)"
  sleep 0.5
  import -window "${GAME_WID[rain]}" "$OUT/rain-gameover.png" 2>/dev/null || true
  # 12 points in wave 2: money + awayround(1.2) = 1, twice that online, experience + awayround(12 / 3.25) = 4.
  check "GameData.txt is credited as the panel shows" grep -Eqx '10[12] 54 0 0 0' "$dir/GameData.txt"
  check "only the rain best changed" grep -qx '7 9 12' "$dir/PlayerData.txt"
  click_object rain ReturnMenuButton
  check "return menu goes back to the menu" wait_for_scene rain Menu
fi
stop_game rain || true
