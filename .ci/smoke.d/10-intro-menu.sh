# The intro and the menu draw at the asked size, differ from each other, and the first start writes the six files.
section "intro and menu"
data="$(new_data_dir)"
check "intro run" run_game intro --data-dir "$data" --size 540x1170 --exit-after 3 --screenshot "$OUT/intro.png"
check "menu run" run_game menu --data-dir "$data" --size 540x1170 --scene Menu --exit-after 4 --screenshot "$OUT/menu.png"

for shot in intro menu; do
  png="$OUT/$shot.png"
  if [[ ! -s "$png" ]]; then fail "$shot.png exists"; continue; fi
  pass "$shot.png exists"
  size="$(identify -format '%wx%h' "$png")"
  if [[ "$size" == "540x1170" ]]; then pass "$shot.png is 540x1170"; else fail "$shot.png is $size, not 540x1170"; fi
  colours="$(identify -format '%k' "$png")"
  if (( colours > 8 )); then pass "$shot.png is not blank ($colours colours)"; else fail "$shot.png looks blank ($colours colours)"; fi
done
if [[ -s "$OUT/intro.png" && -s "$OUT/menu.png" ]]; then
  a="$(convert "$OUT/intro.png" rgba:- | md5sum | cut -d' ' -f1)"
  b="$(convert "$OUT/menu.png" rgba:- | md5sum | cut -d' ' -f1)"
  if [[ "$a" != "$b" ]]; then pass "intro and menu screenshots differ"; else fail "intro and menu screenshots are identical"; fi
fi

for f in AppData.txt ShopData.txt RewardData.txt GameData.txt PlayerData.txt SettingsData.txt; do
  if [[ -f "$data/$f" ]]; then pass "data file $f"; else fail "data file $f is missing in the data directory"; fi
done

# A click on the intro skips it: the menu comes at once, long before the intro's five seconds are out.
start_game intro-skip --data-dir "$(new_data_dir)" --size 540x1170 --exit-after 10
if wait_window intro-skip && wait_for_scene intro-skip Intro 10; then
  click_ref intro-skip 540 1500
  check "a click on the intro goes to the menu at once" wait_for_scene intro-skip Menu 2
else
  fail "intro-skip: the intro did not show"
fi
stop_game intro-skip || true
