# The settings screen in the window: a language picked on the language panel is stored and shown at once,
# and the three sliders store what a click on them picks.
section "settings"
dir="$(new_data_dir)"
printf 'en 2 80 60\n' >"$dir/SettingsData.txt"
start_game settings --data-dir "$dir" --size 540x1170 --scene Settings --exit-after 12 --screenshot "$OUT/settings-greek.png"
if wait_window settings; then
  until_true() { local _; for _ in $(seq 1 100); do "$@" && return 0; sleep 0.1; done; return 1; }
  shown() { [[ -n "$(object_rect settings "$1")" ]]; }
  click_object settings OpenLanguageButton
  check "settings: the language entry opens the language panel" until_true shown LanguageButtonls
  # Every button stores its own code, Greek last.
  stored=0
  for code in en tr fr de ru ar-XA bg es hi it ja ko pl chi zho ls; do
    click_object settings "LanguageButton$code"
    until_true grep -qx "$code 2 80 60" "$dir/SettingsData.txt" && stored=$((stored + 1))
  done
  check "settings: each of the sixteen language buttons stores its code ($stored of 16)" test "$stored" -eq 16
  check "settings: the Greek button writes \"ls 2 80 60\"" until_true grep -qx 'ls 2 80 60' "$dir/SettingsData.txt"
  check "settings: the language panel stays open after a choice" shown LanguageButtonen
  check "settings: Greek is ringed" until_true shown LanguageMarkls
  click_object settings CloseLanguageButton
  check "settings: back returns to the settings panel" until_true shown QualitySlider
  # A click at the right end of the quality track picks Ultra; one at the left end of the music track picks 0.
  read -r x y w h <<<"$(object_rect settings QualitySliderTrack)"
  click_at settings $((x + w - 2)) $((y + h / 2))
  check "settings: the quality slider stores level 5" until_true grep -qx 'ls 5 80 60' "$dir/SettingsData.txt"
  read -r x y w h <<<"$(object_rect settings MusicSoundSliderTrack)"
  click_at settings $((x + 1)) $((y + h / 2))
  check "settings: the music slider stores 0" until_true grep -qx 'ls 5 80 0' "$dir/SettingsData.txt"
  read -r x y w h <<<"$(object_rect settings GameSoundSliderTrack)"
  click_at settings $((x + w * 35 / 100)) $((y + h / 2))
  check "settings: the game volume slider stores about 35" until_true grep -Eqx 'ls 5 3[3-7] 0' "$dir/SettingsData.txt"
  # Back to level 2 for the screenshot: no drifting lights, so it can be compared with a fresh start in Greek.
  read -r x y w h <<<"$(object_rect settings QualitySliderTrack)"
  click_at settings $((x + w * 2 / 5)) $((y + h / 2))
  check "settings: the quality slider stores level 2" until_true grep -Eqx 'ls 2 3[3-7] 0' "$dir/SettingsData.txt"
fi
check "settings run ends cleanly" stop_game settings

# The title drawn after the switch is the Greek one: the same pixels as a screen that starts in Greek.
printf 'ls 2 80 60\n' >"$dir/SettingsData.txt"
if run_game settings-fresh --data-dir "$dir" --size 540x1170 --scene Settings --exit-after 3 --screenshot "$OUT/settings-fresh.png" \
   && [[ -s "$OUT/settings-greek.png" ]]; then
  read -r x y w h <<<"$(object_rect settings-fresh GameSettingsText)"
  crop() { convert "$1" -crop "${w}x${h}+${x}+${y}" rgba:- | md5sum | cut -d' ' -f1; }
  if [[ -n "${h:-}" && "$(crop "$OUT/settings-greek.png")" == "$(crop "$OUT/settings-fresh.png")" ]]; then
    pass "settings: the title switched to Greek in the window"
  else
    fail "settings: the title after the switch differs from a fresh Greek screen (shots: $OUT/settings-greek.png, $OUT/settings-fresh.png)"
  fi
else
  fail "settings: no screenshots to compare (logs: $OUT/settings.log, $OUT/settings-fresh.log)"
fi

# The menu loaded after the switch speaks Greek: its play button reads as in a menu that starts in Greek.
dir="$(new_data_dir)"
printf 'en 2 80 60\n' >"$dir/SettingsData.txt"
start_game settings-menu --data-dir "$dir" --size 540x1170 --scene Settings --exit-after 8 --screenshot "$OUT/settings-menu.png"
if wait_window settings-menu; then
  click_object settings-menu OpenLanguageButton
  click_object settings-menu LanguageButtonls
  click_object settings-menu CloseLanguageButton
  click_object settings-menu HomeButton
  check "settings: home goes to the menu" wait_for_scene settings-menu Menu
fi
check "settings-menu run ends cleanly" stop_game settings-menu
printf 'ls 2 80 60\n' >"$dir/SettingsData.txt"
if run_game settings-menu-fresh --data-dir "$dir" --size 540x1170 --scene Menu --exit-after 3 --screenshot "$OUT/settings-menu-fresh.png" \
   && [[ -s "$OUT/settings-menu.png" ]]; then
  read -r x y w h <<<"$(object_rect settings-menu-fresh PlayButtonText)"
  crop() { convert "$1" -crop "${w}x${h}+${x}+${y}" rgba:- | md5sum | cut -d' ' -f1; }
  if [[ -n "${h:-}" && "$(crop "$OUT/settings-menu.png")" == "$(crop "$OUT/settings-menu-fresh.png")" ]]; then
    pass "settings: the menu opened after the switch is in Greek"
  else
    fail "settings: the menu's play button after the switch differs from a menu started in Greek (shots: $OUT/settings-menu.png, $OUT/settings-menu-fresh.png)"
  fi
else
  fail "settings: no menu screenshots to compare (logs: $OUT/settings-menu.log, $OUT/settings-menu-fresh.log)"
fi

# The quality levels look different and level 0 keeps to its 30 frames a second.
section "quality levels"
declare -A play_crop=()
for level in 0 2 5; do
  dir="$(new_data_dir)"
  printf 'en %d 100 100\n' "$level" >"$dir/SettingsData.txt"
  if run_game "quality-$level" --data-dir "$dir" --size 540x1170 --scene Menu --exit-after 3 --screenshot "$OUT/quality-$level.png"; then
    read -r x y w h <<<"$(object_rect "quality-$level" PlayButton)"
    # The button and a margin round it, where the glow and the shadow fall.
    play_crop[$level]="$(convert "$OUT/quality-$level.png" -crop "$((w + 40))x$((h + 40))+$((x - 20))+$((y - 20))" rgba:- | md5sum | cut -d' ' -f1)"
  else
    fail "quality: the menu at level $level did not run (log: $OUT/quality-$level.log)"
  fi
done
if [[ -n "${play_crop[0]:-}" && -n "${play_crop[2]:-}" && -n "${play_crop[5]:-}" \
   && "${play_crop[0]}" != "${play_crop[2]}" && "${play_crop[2]}" != "${play_crop[5]}" && "${play_crop[0]}" != "${play_crop[5]}" ]]; then
  pass "quality: the play button looks different at levels 0, 2 and 5"
else
  fail "quality: the play button looks the same at two of the levels 0, 2 and 5 (shots: $OUT/quality-*.png)"
fi
fps() { awk '/ info frames: / { for (i = 1; i <= NF; i++) if ($i == "frames:") { n = $(i + 1); t = $(i + 3) } } END { if (t > 0) printf "%.0f", n / t }' "$OUT/$1.log"; }
f0="$(fps quality-0)"; f2="$(fps quality-2)"
check "quality: level 0 keeps to 30 frames a second (${f0:-?})" test "${f0:-99}" -le 33
check "quality: level 2 draws more frames than level 0 (${f2:-?} against ${f0:-?})" test "${f2:-0}" -gt "${f0:-99}"
