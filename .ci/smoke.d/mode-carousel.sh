# The mode carousel in the window: one card at a time, each with its picture, its name and its own best, turning
# right through every mode and back to the first, and left from the first to the last.
section "mode carousel"
dir="$(new_data_dir)"
printf '0 0 0 0 0\n' >"$dir/GameData.txt"
printf '11 22 33\n' >"$dir/PlayerData.txt"
printf 'en 0 100 100\n' >"$dir/SettingsData.txt"

# The one card shown, as "stem best-text", or every shown stem when more than one is.
shown_card() {
  local stem found=()
  for stem in PressGameMode FinishShapeMode RainGameMode; do
    [[ -n "$(object_rect carousel "${stem}Text")" && -n "$(object_rect carousel "${stem}Image")" ]] && found+=("$stem")
  done
  if (( ${#found[@]} == 1 )); then echo "${found[0]} $(object_text carousel "${found[0]}BestText")"; else echo "${found[*]:-none}"; fi
}
# wait_card WANT: the shown card becomes WANT within 3 s.
wait_card() { local _; for _ in $(seq 1 30); do [[ "$(shown_card)" == "$1" ]] && return 0; sleep 0.1; done; return 1; }

start_game carousel --data-dir "$dir" --size 360x780 --scene Menu
if wait_window carousel; then
  click_object carousel PlayButton
  check "the carousel opens on the press card with its best" wait_card "PressGameMode Best: 11"
  import -window "${GAME_WID[carousel]}" "$OUT/carousel-press.png" 2>/dev/null || true
  for want in "FinishShapeMode Best: 22" "RainGameMode Best: 33" "PressGameMode Best: 11"; do
    click_object carousel RightButton
    check "right shows $want" wait_card "$want"
  done
  click_object carousel LeftButton
  check "left from the first card shows the last" wait_card "RainGameMode Best: 33"
  import -window "${GAME_WID[carousel]}" "$OUT/carousel-rain.png" 2>/dev/null || true
  click_object carousel GameModePlayButton
  check "play on the last card opens its round" wait_for_scene carousel RainGame
else
  fail "carousel: no window"
fi
stop_game carousel
