# Two clicks 1 ms apart in the window, at quality 0 (30 frames a second), so both come in one frame: a claim opens
# its page once and pays once, a buy takes the price once, and closing the mode panel twice stays on the menu.
section "double clicks"
dir="$(new_data_dir)"
printf '100 0 0 0 0\n' >"$dir/GameData.txt"
printf 'en 0 100 100\n' >"$dir/SettingsData.txt"
opened="$SMOKE_TMP/double-opened"
opener="$SMOKE_TMP/double-opener.sh"
: >"$opened"
printf '#!/bin/sh\nprintf "%%s\\n" "$1" >>"%s"\n' "$opened" >"$opener"
chmod +x "$opener"
dbl_until() { local _; for _ in $(seq 1 100); do "$@" && return 0; sleep 0.1; done; return 1; }
dbl_shown() { [[ -n "$(object_rect double "$1")" ]]; }
# double_click OBJECT: two clicks 1 ms apart at the centre of a shown object.
double_click() {
  local rect x y w h
  rect="$(object_rect double "$1")"
  [[ -n "$rect" ]] || { echo "double_click: '$1' is not shown" >&2; return 1; }
  read -r x y w h <<<"$rect"
  xdotool mousemove --window "${GAME_WID[double]}" $((x + w / 2)) $((y + h / 2)) click --repeat 2 --delay 1 1
}

export TAPTRIO_LINK_OPENER="$opener"
start_game double --data-dir "$dir" --size 540x1170 --scene Reward --exit-after 40
unset TAPTRIO_LINK_OPENER
if wait_window double && dbl_until dbl_shown Discord; then
  double_click Discord
  check "double clicks: the claim's page opens" dbl_until test -s "$opened"
  check "double clicks: the claim gives way to its claimed image" dbl_until dbl_shown DiscordImage
  sleep 1
  check "double clicks: the page opened once" test "$(wc -l <"$opened")" -eq 1
  check "double clicks: the claim paid once" grep -qx '150 0 0 0 0' "$dir/GameData.txt"
  check "double clicks: only the Discord flag is set" grep -qx '0 0 0 0 0 0 1 0 0 0' "$dir/RewardData.txt"

  printf '1200 0 0 0 0\n' >"$dir/GameData.txt"
  click_object double HomeButton
  if wait_for_scene double Menu && wait_for_object double ShopButton 5; then
    click_object double ShopButton
    if wait_for_scene double Shop && dbl_until dbl_shown BuyRedButton; then
      double_click BuyRedButton
      check "double clicks: the red colour is bought" dbl_until dbl_shown CheckedButtonRed
      sleep 1
      check "double clicks: its price taken once" grep -qx '700 0 0 0 0' "$dir/GameData.txt"
      check "double clicks: red owned" grep -qx '0 1 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0' "$dir/ShopData.txt"
      click_object double HomeButton
      if wait_for_scene double Menu; then
        click_object double PlayButton
        if wait_for_object double GameModePlayButton 5; then
          # The mode panel's home button stands where the menu's settings button does.
          double_click HomeButton
          sleep 1
          check "double clicks: closing the mode panel twice stays on the menu" test "$(layout_scene double)" == Menu
          check "double clicks: with the menu panel shown" dbl_shown PlayButton
        else
          fail "double clicks: Play did not open the mode panel"
        fi
      else
        fail "double clicks: the shop's home did not reach the menu"
      fi
    else
      fail "double clicks: the shop did not open"
    fi
  else
    fail "double clicks: home did not reach the menu"
  fi
fi
check "double clicks run ends cleanly" stop_game double
