# The data folder deleted mid-round: the round still ends on its panel, the strip says progress cannot be saved,
# and the log names the cause once.
section "data folder deleted mid-round"
data="$(new_data_dir)"
start_game folder-gone --data-dir "$data" --size 540x1170 --scene PressGameScene --exit-after 60
allow_errors folder-gone 'is gone'
if wait_window folder-gone && wait_for_object folder-gone TapImage 10; then
  tap_target folder-gone 2
  mv "$data" "$data.gone" && rm -rf "$data.gone"  # gone at one instant, as a move to the bin is
  click_object folder-gone OutButton
  wait_for_object folder-gone TryAgainButton 5 || true
  sleep 0.5
  import -window "${GAME_WID[folder-gone]}" "$OUT/folder-gone.png"
  top="$(convert "$OUT/folder-gone.png" -crop 540x12+0+2 -resize 1x1! -format '%[fx:int(255*r)] %[fx:int(255*b)]' info: 2>/dev/null)"
  read -r red blue <<<"$top"
  if [[ -n "$red" ]] && (( red > 180 && blue < 140 )); then pass "the strip shows once the folder is gone (r=$red b=$blue)"; else fail "no strip after the folder went (r=$red b=$blue)"; fi
  check "the game-over panel is up" test -n "$(object_rect folder-gone TryAgainButton)"
  kill -TERM "${GAME_PID[folder-gone]}" 2>/dev/null || true
  stop_game folder-gone || true
  check "the log names the cause once, and no file as missing" \
    test "$(grep -c 'is gone' "$OUT/folder-gone.log")/$(grep -c 'is missing' "$OUT/folder-gone.log")" = "1/0"
else
  stop_game folder-gone || true
fi
