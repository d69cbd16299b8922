# A machine that lacks something: the game says what and how to mend it, instead of running invisibly or silently losing progress.
section "no display, no sound card, unwritable data folder"
data="$(new_data_dir)"

( unset DISPLAY WAYLAND_DISPLAY; run_game no-display --data-dir "$data" --exit-after 5 ); code=$?
if [[ $code == 1 ]] && grep -q 'xvfb-run' "$OUT/no-display.log" && grep -q 'DISPLAY' "$OUT/no-display.log"; then
  pass "without DISPLAY the game exits 1 naming DISPLAY and xvfb-run"
else
  fail "without DISPLAY: exit $code, $(head -c 300 "$OUT/no-display.log")"
fi

n=200; while [[ -e "/tmp/.X11-unix/X$n" ]]; do n=$((n + 1)); done
# Without XDG_RUNTIME_DIR too, as over ssh: nothing but the game's own line.
( unset XDG_RUNTIME_DIR; DISPLAY=":$n" run_game dead-display --data-dir "$data" --exit-after 5 ); code=$?
if [[ $code == 1 ]] && grep -q "DISPLAY=:$n could not be reached" "$OUT/dead-display.log" && [[ "$(wc -l <"$OUT/dead-display.log")" == 1 ]]; then
  pass "with an unreachable DISPLAY the game exits 1 and says so in one line"
else
  fail "unreachable DISPLAY: exit $code, $(head -c 300 "$OUT/dead-display.log")"
fi

if [[ -e /dev/snd ]] && ls /dev/snd/pcm* >/dev/null 2>&1; then
  pass "a sound card is present; the silent start is not checked here"
else
  run_game no-sound --data-dir "$data" --scene Menu --exit-after 2
  if [[ "$(grep -c 'no audio device; running silent' "$OUT/no-sound.log")" == 1 ]] && ! grep -q 'ALSA' "$OUT/no-sound.log"; then
    pass "without a sound card: one line 'no audio device; running silent', nothing from ALSA"
  else
    fail "without a sound card the log says: $(grep -i 'audio\|alsa' "$OUT/no-sound.log" | head -3)"
  fi
fi

# A folder below a plain file can't be made even by root.
blocker="$(new_data_dir)/a-file"; : >"$blocker"
run_game unwritable-folder --data-dir "$blocker/data" --size 540x1170 --scene Menu --exit-after 3 --screenshot "$OUT/unwritable-folder.png"; code=$?
allow_errors unwritable-folder '.'
if [[ $code == 0 && "$(grep -c 'progress will not be saved' "$OUT/unwritable-folder.log")" == 1 ]]; then
  pass "an unwritable data folder is logged once and the game keeps running"
else
  fail "unwritable data folder: exit $code, $(grep -c 'progress will not be saved' "$OUT/unwritable-folder.log") log lines"
fi
# The notice strip across the top is the danger red; the menu's top is deep indigo.
top="$(convert "$OUT/unwritable-folder.png" -crop 540x12+0+2 -resize 1x1! -format '%[fx:int(255*r)] %[fx:int(255*b)]' info: 2>/dev/null)"
read -r red blue <<<"$top"
if [[ -n "$red" ]] && (( red > 180 && blue < 140 )); then pass "the player sees a notice at the top (r=$red b=$blue)"; else fail "no notice strip at the top of unwritable-folder.png (r=$red b=$blue)"; fi
