# The game draws only what changed and, on a software rasteriser, shows only that part of the window. What the
# window shows must still be the whole frame the game drew: a capture of the window equals the game's own picture
# (F12, from the back buffer) after small changes, after a change of quality (another way of drawing), after
# another window covered part of it, and after a whole new panel.
section "the window shows the whole frame"
data="$(new_data_dir)"
printf 'en 2 100 100\n' >"$data/SettingsData.txt"
shows_pictures="$SMOKE_TMP/shows-pictures"
XDG_PICTURES_DIR="$shows_pictures" start_game shows --data-dir "$data" --size 540x1170 --scene Settings --exit-after 90
if wait_window shows && wait_for_object shows QualitySliderTrack 10; then
  wid="${GAME_WID[shows]}"
  if grep -q 'renderer: only what changes is drawn and shown' "$OUT/shows.log"; then
    pass "the renderer shows only what changes here"
  else
    pass "the renderer swaps whole frames here ($(grep -o 'renderer: .*' "$OUT/shows.log" | head -n 1))"
  fi
  # window_matches WHAT: the window as captured against the picture F12 saves of the same (still) frame.
  window_matches() {
    local what="$1" count shot diff _
    sleep 0.4
    import -window "$wid" "$OUT/shows-$what-window.png"
    count=$(find "$shows_pictures" -name '*.png' 2>/dev/null | wc -l)
    xdotool windowfocus --sync "$wid" 2>/dev/null || xdotool windowfocus "$wid" 2>/dev/null || true
    xdotool key --clearmodifiers F12
    for _ in $(seq 1 50); do (( $(find "$shows_pictures" -name '*.png' 2>/dev/null | wc -l) > count )) && break; sleep 0.1; done
    shot="$(ls -t "$shows_pictures"/*.png 2>/dev/null | head -n 1)"
    if [[ -z "$shot" ]]; then fail "window shows: no F12 picture after $what"; return; fi
    sleep 0.2
    cp "$shot" "$OUT/shows-$what-game.png"
    diff="$(compare -metric AE -fuzz 2% "$OUT/shows-$what-window.png" "$shot" "$OUT/shows-$what-diff.png" 2>&1 || true)"
    if [[ "$diff" =~ ^[0-9]+$ ]] && (( diff <= 20 )); then
      pass "window shows the game's frame after $what ($diff pixels differ)"
    else
      fail "window shows: after $what the window differs from the game's frame by '$diff' pixels ($OUT/shows-$what-diff.png)"
    fi
  }
  window_matches "start"
  read -r x y w h <<<"$(object_rect shows GameSoundSliderTrack)"
  click_at shows $((x + w / 3)) $((y + h / 2))
  window_matches "a slider step"
  read -r x y w h <<<"$(object_rect shows QualitySliderTrack)"
  click_at shows $((x + w * 4 / 5)) $((y + h / 2))
  wait_for_log shows 'quality' 5 || true
  window_matches "quality 4"
  click_at shows $((x + w / 5)) $((y + h / 2))
  window_matches "quality 1"
  xmessage -geometry 300x300+100+200 "over the game" >/dev/null 2>&1 &
  over=$!
  timeout 10 xdotool search --sync --onlyvisible --name '^xmessage$' >/dev/null 2>&1 || true
  sleep 0.5
  kill "$over" 2>/dev/null || true
  wait "$over" 2>/dev/null || true
  window_matches "another window over it"
  click_object shows OpenLanguageButton
  wait_for_object shows LanguageButtonen 5 || true
  window_matches "the language panel"
  kill -TERM "${GAME_PID[shows]}" 2>/dev/null || true
  stop_game shows || true
else
  stop_game shows || true
fi
