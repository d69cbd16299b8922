# M mutes the game and M again brings the sound back: the volumes in the settings record stay as they were, the
# muted sign shows in the corner, and the state is kept beside the window file for the next start.
section "M mutes"
data="$(new_data_dir)"
start_game mute --data-dir "$data" --size 540x1170 --scene Menu --exit-after 60
if wait_window mute && wait_for_scene mute Menu; then
  settings="$(cat "$data/SettingsData.txt" 2>/dev/null)"
  check "the game starts with its sound on (no muted sign)" test -z "$(object_rect mute MutedSign)"
  xdotool windowfocus --sync "${GAME_WID[mute]}" 2>/dev/null || xdotool windowfocus "${GAME_WID[mute]}" 2>/dev/null || true
  xdotool key --clearmodifiers m
  if wait_for_object mute MutedSign 5; then pass "M shows the muted sign"; else fail "no muted sign after M"; fi
  check "and says so in the log" wait_for_log mute 'sound: muted'
  check "Mute.txt beside the window file says 1" grep -qx 1 "$data/Mute.txt"
  check "the settings record keeps its volumes ($settings)" test "$(cat "$data/SettingsData.txt")" = "$settings"
  read -r sx sy sw sh <<<"$(object_rect mute MutedSign)"
  import -window "${GAME_WID[mute]}" "$OUT/mute-menu.png"
  if (( ${sx:-999} < 40 && ${sy:-0} > 1170 - 80 && ${sw:-0} > 20 )); then pass "the sign sits in the bottom corner ($sx,$sy ${sw}x$sh)"; else fail "the sign is at '$sx $sy $sw $sh'"; fi
  stop_game mute 1
  # The next start is muted too; M brings the sound back.
  start_game mute2 --data-dir "$data" --size 540x1170 --scene Menu --exit-after 60
  if wait_window mute2 && wait_for_scene mute2 Menu; then
    check "the next start is muted as the last one ended" wait_for_object mute2 MutedSign 5
    xdotool windowfocus --sync "${GAME_WID[mute2]}" 2>/dev/null || xdotool windowfocus "${GAME_WID[mute2]}" 2>/dev/null || true
    xdotool key --clearmodifiers m
    sleep 1
    check "M again takes the sign away" test -z "$(object_rect mute2 MutedSign)"
    check "and says so in the log" wait_for_log mute2 'sound: on again'
    check "Mute.txt says 0" grep -qx 0 "$data/Mute.txt"
    check "the settings record still keeps its volumes" test "$(cat "$data/SettingsData.txt")" = "$settings"
  fi
  stop_game mute2 1
fi
# Online, a banner runs along the bottom: the sign stands above it, clear of the banner's picture.
serve_online mute-online
data="$(new_data_dir)"
printf '1\n' >"$data/Mute.txt"
start_game mute-online --data-dir "$data" --size 540x1170 --scene Menu --exit-after 40
if wait_window mute-online && wait_for_object mute-online BannerView 15; then
  sleep 0.5
  read -r _ sy _ sh <<<"$(object_rect mute-online MutedSign)"
  read -r _ by _ _ <<<"$(object_rect mute-online BannerView)"
  import -window "${GAME_WID[mute-online]}" "$OUT/mute-online.png"
  if [[ -n "$sy" && -n "$by" ]] && (( sy + sh <= by )); then pass "the muted sign stands above the banner (sign $sy+$sh, banner from $by)"; else fail "the muted sign '$sy $sh' and the banner '$by' overlap"; fi
else
  fail "online, no banner showed (log: $OUT/mute-online.log)"
fi
stop_game mute-online 1
serve_offline
