# A copy started on a data folder that refused a file holds no lock: once the folder takes files again it still
# writes nothing (a copy started since may hold the lock), shows the strip, and its purchase changes no record.
section "a copy started read-only stays read-only"
dir="$(new_data_dir)"
run_game ro-prep --data-dir "$dir" --scene Menu --exit-after 2 >/dev/null 2>&1 || true
printf '1600 0 0 0 0\n' >"$dir/GameData.txt"
before="$(cat "$dir"/*Data.txt | md5sum)"
ro_immutable=0
chmod a-w "$dir"
# Root writes anyway: there the folder is made immutable instead.
if touch "$dir/.probe" 2>/dev/null; then rm -f "$dir/.probe"; chattr +i "$dir" 2>/dev/null && ro_immutable=1; fi
if touch "$dir/.probe" 2>/dev/null; then
  rm -f "$dir/.probe"; chmod u+w "$dir"
  pass "read-only start: the folder cannot be made read-only here; not checked"
else
  start_game ro --data-dir "$dir" --size 540x1170 --scene Shop --exit-after 30
  allow_errors ro '.'
  if wait_window ro; then
    (( ro_immutable )) && chattr -i "$dir"
    chmod u+w "$dir"
    click_object ro BuyRedButton
    sleep 1
    import -window "${GAME_WID[ro]}" "$OUT/ro.png"
    check "read-only start: the purchase wrote no record once the folder was writable" test "$(cat "$dir"/*Data.txt | md5sum)" = "$before"
    top="$(convert "$OUT/ro.png" -crop 540x12+0+2 -resize 1x1! -format '%[fx:int(255*r)] %[fx:int(255*b)]' info: 2>/dev/null)"
    read -r red blue <<<"$top"
    if [[ -n "$red" ]] && (( red > 180 && blue < 140 )); then pass "read-only start: the strip shows (r=$red b=$blue)"; else fail "read-only start: no strip (r=$red b=$blue)"; fi
    check "read-only start: the log says so once" test "$(grep -c 'even if the folder becomes writable' "$OUT/ro.log")" = 1
    kill -TERM "${GAME_PID[ro]}" 2>/dev/null || true
  fi
  stop_game ro || true
  check "read-only start: nothing was left beside the records" test -z "$(ls -A "$dir" | grep -v -e 'Data.txt$' -e '^TapTrio' -e '^Window.txt$' -e '^LevelShown.txt$')"
fi
(( ro_immutable )) && chattr -i "$dir" 2>/dev/null
chmod u+w "$dir" 2>/dev/null || true
