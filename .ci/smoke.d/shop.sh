# The shop in the window: two purchases with money from the files, the files after them, and the next round's look.
section "shop purchase"
dir="$(new_data_dir)"
printf '1600 0 0 0 0\n' >"$dir/GameData.txt"
start_game shop --data-dir "$dir" --size 540x1170 --scene Shop --exit-after 15
if wait_window shop; then
  shop_shown() { [[ -n "$(object_rect shop "$1")" ]]; }
  shop_hidden() { [[ -z "$(object_rect shop "$1")" ]]; }
  shop_until() { local _; for _ in $(seq 1 100); do "$@" && return 0; sleep 0.1; done; return 1; }
  click_object shop BuyRedButton
  check "shop: the red buy button goes once bought" shop_until shop_hidden BuyRedButton
  check "shop: the mark moves to red" shop_until shop_shown CheckedButtonRed
  click_object shop BuyStarButton
  check "shop: the star's buy button goes once bought" shop_until shop_hidden BuyStarButton
  # 100 is left: the pink pressed colour (250) is out of reach and its tap writes nothing.
  click_object shop BuyClickedPinkButton
  sleep 0.5
  check "shop: money after two purchases" grep -qx '100 0 0 0 0' "$dir/GameData.txt"
  check "shop: red and star owned, nothing else" \
    grep -qx '0 1 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 1 0 0 0 0 0 0 0 0 0' "$dir/ShopData.txt"
  check "shop: red star chosen" grep -qx 'red lime white star' "$dir/AppData.txt"
  check "shop: the money shown" shop_until shop_shown Money
  click_object shop HomeButton
  check "shop: home goes to the menu" wait_for_scene shop Menu
fi
check "shop run ends cleanly" stop_game shop

# The round reads the new look: the target is a red star (red in the middle, background between its two lower points,
# where a circle would be red).
if run_game shop-round --data-dir "$dir" --size 540x1170 --scene PressGameScene --exit-after 3 --screenshot "$OUT/shop-round.png"; then
  read -r x y w h <<<"$(object_rect shop-round TapImage)"
  if [[ -n "${h:-}" ]]; then
    rgb() { convert "$OUT/shop-round.png" -crop "1x1+$1+$2" -format '%[fx:int(255*r)] %[fx:int(255*g)] %[fx:int(255*b)]' info: 2>/dev/null; }
    red() { local r g b; read -r r g b <<<"$1"; (( ${r:-0} > 200 && ${g:-255} < 60 && ${b:-255} < 60 )); }
    middle="$(rgb $((x + w / 2)) $((y + h / 2)))"
    notch="$(rgb $((x + w / 2)) $((y + h * 84 / 100)))"
    if red "$middle"; then pass "shop: the round's target is red ($middle)"
    else fail "shop: the round's target at its centre is '$middle', not red (shot: $OUT/shop-round.png)"; fi
    if ! red "$notch"; then pass "shop: the round's target is a star, not a circle"
    else fail "shop: the round's target is red between the star's lower points (shot: $OUT/shop-round.png)"; fi
  else
    fail "shop: no target in the round's layout"
  fi
else
  fail "shop: the round did not run (log: $OUT/shop-round.log)"
fi
