# A finish-shape round from the carousel: three shapes tapped piece by piece, the out button, and files that match the panel.
section "finish-shape round"
dir="$(new_data_dir)"
printf 'white lime white circle\n' >"$dir/AppData.txt"
printf '100 50 0 0 0\n' >"$dir/GameData.txt"
printf '7 0 9\n' >"$dir/PlayerData.txt"
printf 'en 0 100 100\n' >"$dir/SettingsData.txt"

# The shown pieces of the shape on screen, by name.
shown_pieces() { awk -F'\t' 'NR > 1 && $1 ~ /^PieceImage[0-9]+$/ { print $1 }' "$OUT/finishshape.layout" 2>/dev/null; }

start_game finishshape --data-dir "$dir" --size 360x780 --scene Menu
if wait_window finishshape; then
  for b in PlayButton RightButton GameModePlayButton; do click_object finishshape "$b"; sleep 0.4; done
  check "the carousel opens the finish-shape round" wait_for_scene finishshape FinishShapeGame
  score=0
  for shape in 1 2 3; do
    pieces=()
    for _ in $(seq 1 50); do mapfile -t pieces < <(shown_pieces); (( ${#pieces[@]} )) && break; sleep 0.1; done
    (( ${#pieces[@]} )) || { fail "shape $shape: no pieces on screen"; break; }
    for p in "${pieces[@]}"; do click_object finishshape "$p"; sleep 0.12; done
    score=$((score + ${#pieces[@]} + 10))
    # The next shape arrives whole.
    sleep 0.6
  done
  mapfile -t left < <(shown_pieces)
  if (( ${#left[@]} >= 4 )); then pass "after three shapes a fourth is on screen (${#left[@]} pieces)"; else fail "after three shapes ${#left[@]} pieces are shown"; fi
  import -window "${GAME_WID[finishshape]}" "$OUT/finishshape-playing.png" 2>/dev/null || true
  click_object finishshape OutButton
  for _ in $(seq 1 50); do [[ -n "$(object_rect finishshape LoseGameCanvas)" ]] && break; sleep 0.1; done
  check "the out button shows the game-over panel" test -n "$(object_rect finishshape LoseGameCanvas)"
  if [[ -z "$(shown_pieces)" ]]; then pass "the shape went with the round"; else fail "pieces still shown on the game-over panel"; fi
  sleep 0.5
  import -window "${GAME_WID[finishshape]}" "$OUT/finishshape-gameover.png" 2>/dev/null || true
  # Three shapes stay in wave 1: money + awayround(score / 20), experience + awayround(score / 5.5).
  want_game="$((100 + (score + 10) / 20)) $((50 + (4 * score + 11) / 22)) 0 0 0"
  got_game="$(cat "$dir/GameData.txt")"
  if [[ "$got_game" == "$want_game" ]]; then pass "GameData.txt is \"$got_game\" for a score of $score"; else fail "GameData.txt is \"$got_game\", not \"$want_game\" (score $score)"; fi
  got_player="$(cat "$dir/PlayerData.txt")"
  if [[ "$got_player" == "7 $score 9" ]]; then pass "only the finish-shape best changed: \"$got_player\""; else fail "PlayerData.txt is \"$got_player\", not \"7 $score 9\""; fi
  click_object finishshape ReturnMenuButton
  check "return menu goes back to the menu" wait_for_scene finishshape Menu
fi
stop_game finishshape || true
