# The mode carousel in the window: one card at a time, each with its picture, its name and its own best, turning
# right through every mode of the catalogue (press, finish-shape and rain first) and back to the first, and left from
# the first to the last. The cards are found on the screen, so a mode added to the catalogue is checked too.
section "mode carousel"
dir="$(new_data_dir)"
printf '0 0 0 0 0\n' >"$dir/GameData.txt"
printf '11 22 33\n' >"$dir/PlayerData.txt"
printf 'en 0 100 100\n' >"$dir/SettingsData.txt"

# The one card shown, as "stem best-text", or every shown stem when more than one is. A card is a shown
# stem + "Text", "Image" and "BestText".
shown_card() {
  local stem found=()
  while IFS= read -r stem; do
    [[ -n "$stem" && -n "$(object_rect carousel "${stem}Text")" && -n "$(object_rect carousel "${stem}Image")" ]] && found+=("$stem")
  done < <(awk -F'\t' 'NR > 1 && $1 ~ /BestText$/ { sub(/BestText$/, "", $1); print $1 }' "$OUT/carousel.layout" 2>/dev/null | sort -u)
  if (( ${#found[@]} == 1 )); then echo "${found[0]} $(object_text carousel "${found[0]}BestText")"; else echo "${found[*]:-none}"; fi
}
# wait_card WANT: the shown card becomes WANT within 3 s.
wait_card() { local _; for _ in $(seq 1 30); do [[ "$(shown_card)" == "$1" ]] && return 0; sleep 0.1; done; return 1; }
# next_card PREVIOUS: the shown card once it is a single card other than PREVIOUS (3 s at most).
next_card() {
  local _ now
  for _ in $(seq 1 30); do now="$(shown_card)"; [[ "$now" != "$1" && "$now" == *" Best: "* ]] && break; sleep 0.1; done
  echo "$now"
}

start_game carousel --data-dir "$dir" --size 360x780 --scene Menu
if wait_window carousel; then
  click_object carousel PlayButton
  check "the carousel opens on the press card with its best" wait_card "PressGameMode Best: 11"
  import -window "${GAME_WID[carousel]}" "$OUT/carousel-press.png" 2>/dev/null || true
  cards=("PressGameMode Best: 11")
  for _ in $(seq 1 10); do
    click_object carousel RightButton
    card="$(next_card "${cards[-1]}")"
    [[ "$card" == "${cards[0]}" ]] && break
    cards+=("$card")
  done
  echo "  cards: ${cards[*]}"
  check "right turns through finish-shape and rain, each with its best" \
    test "${cards[1]:-}|${cards[2]:-}" == "FinishShapeMode Best: 22|RainGameMode Best: 33"
  check "and back to the first card" wait_card "${cards[0]}"
  check "every card is a mode of its own" test "$(printf '%s\n' "${cards[@]%% *}" | sort -u | wc -l)" -eq "${#cards[@]}"
  click_object carousel LeftButton
  check "left from the first card shows the last" wait_card "${cards[-1]}"
  import -window "${GAME_WID[carousel]}" "$OUT/carousel-last.png" 2>/dev/null || true
  click_object carousel GameModePlayButton
  if [[ "${cards[-1]}" == RainGameMode* ]]; then
    check "play on the last card opens its round" wait_for_scene carousel RainGame
  else
    check "play on the last card opens a round" bash -c "for _ in \$(seq 1 200); do
      s=\$(awk -F'\t' 'NR == 1 { print \$2 }' '$OUT/carousel.layout'); [[ -n \"\$s\" && \"\$s\" != Menu ]] && exit 0; sleep 0.1; done; exit 1"
  fi
else
  fail "carousel: no window"
fi
stop_game carousel
