# The data folder turns read-only while the shop is open: the purchase's disk work runs behind the frame and is
# refused there: the buy button and the money stay (a flash of one frame is the headless tests' to catch), the
# strip says progress cannot be saved, the records stay as they were and the log says why, once.
section "a purchase the disk refuses behind the frame"
dir="$(new_data_dir)"
run_game rp-prep --data-dir "$dir" --scene Menu --exit-after 2 >/dev/null 2>&1 || true
printf '1600 0 0 0 0\n' >"$dir/GameData.txt"
before="$(cat "$dir"/*Data.txt | md5sum)"
start_game rp --data-dir "$dir" --size 540x1170 --scene Shop --exit-after 30
allow_errors rp 'data: a change of .* was not made|: red was not bought'
if wait_window rp && wait_for_object rp BuyRedButton 5; then
  rp_immutable=0
  chmod a-w "$dir"
  # Root writes anyway: there the folder is made immutable instead.
  if touch "$dir/.probe" 2>/dev/null; then rm -f "$dir/.probe"; chattr +i "$dir" 2>/dev/null && rp_immutable=1; fi
  if touch "$dir/.probe" 2>/dev/null; then
    rm -f "$dir/.probe"
    pass "refused purchase: the folder cannot be made read-only here; not checked"
  else
    click_object rp BuyRedButton
    # Watched for a second and a half, as the layout file follows them.
    rp_made=""
    for _ in $(seq 1 30); do
      [[ -n "$(object_rect rp BuyRedButton)" && "$(object_text rp Money)" == 1600 ]] || rp_made=yes
      sleep 0.05
    done
    check "refused purchase: the buy button and the money stay" test -z "$rp_made"
    check "refused purchase: the records are as they were" test "$(cat "$dir"/*Data.txt | md5sum)" = "$before"
    import -window "${GAME_WID[rp]}" "$OUT/refused-purchase.png"
    top="$(convert "$OUT/refused-purchase.png" -crop 540x12+0+2 -resize 1x1! -format '%[fx:int(255*r)] %[fx:int(255*b)]' info: 2>/dev/null)"
    read -r red blue <<<"$top"
    if [[ -n "$red" ]] && (( red > 180 && blue < 140 )); then pass "refused purchase: the strip shows (r=$red b=$blue)"; else fail "refused purchase: no strip (r=$red b=$blue)"; fi
    check "refused purchase: the log says why, once" test "$(grep -c 'was not made' "$OUT/rp.log")/$(grep -c 'red was not bought' "$OUT/rp.log")" = "1/1"
  fi
  (( rp_immutable )) && chattr -i "$dir"
  chmod u+w "$dir"
  kill -TERM "${GAME_PID[rp]}" 2>/dev/null || true
fi
stop_game rp || true
(( ${rp_immutable:-0} )) && chattr -i "$dir" 2>/dev/null
chmod u+w "$dir" 2>/dev/null || true
