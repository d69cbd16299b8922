# Esc while the rewarded advert covers the window, against a web server on this machine: it closes the advert as the
# close button does (nothing paid before the countdown ends) and the screen below stays as it was: the rewards
# screen mid-countdown, and a continued round that goes on instead of ending. A click under the advert reaches nothing.
section "Esc over an advert"
serve_online advert-keys
ak_until() { local _; for _ in $(seq 1 "${2:-50}"); do eval "$1" && return 0; sleep 0.1; done; return 1; }
ak_shown() { [[ -n "$(object_rect "$1" "$2")" ]]; }
ak_record() { [[ "$(cat "$1/GameData.txt" 2>/dev/null)" == "$2" ]]; }
ak_escape() { xdotool windowfocus --sync "${GAME_WID[$1]}" 2>/dev/null || true; xdotool key --clearmodifiers Escape; }

# The rewards screen, Esc mid-countdown.
dir="$(new_data_dir)"
printf '100 0 0 0 0\n' >"$dir/GameData.txt"
start_game adkeys-reward --data-dir "$dir" --size 540x1170 --scene Reward --exit-after 40
if wait_window adkeys-reward && wait_for_log adkeys-reward 'info Rewarded ad loaded with response : house advert'; then
  click_object adkeys-reward WatchAndWinButton
  if ak_until 'ak_shown adkeys-reward AdCountdown'; then
    # The Watch And Win button lies under the advert's shade, above its card.
    click_object adkeys-reward WatchAndWinButton
    sleep 1
    ak_escape adkeys-reward
    check "Esc over an advert: the advert closes" ak_until '! ak_shown adkeys-reward AdCountdown'
    check "Esc over an advert: its closing is logged" wait_for_log adkeys-reward 'info Rewarded ad full screen content closed\.' 5
    import -window "${GAME_WID[adkeys-reward]}" "$OUT/adkeys-reward-after-esc.png"
    check "Esc over an advert: the rewards screen stays" test "$(layout_scene adkeys-reward)" == Reward
    check "Esc over an advert: with its buttons" ak_shown adkeys-reward WatchAndWinButton
    sleep 5
    check "Esc over an advert: nothing paid before the countdown's end" ak_record "$dir" "100 0 0 0 0"
    check "Esc over an advert: the click under it opened no second advert" test "$(grep -c 'full screen content opened' "$OUT/adkeys-reward.log")" -eq 1
  else
    fail "Esc over an advert: Watch And Win opened no advert"
  fi
fi
check "Esc over an advert: the rewards run ends cleanly" stop_game adkeys-reward

# A round continued after the reward: Esc closes the advert and the round goes on.
dir="$(new_data_dir)"
printf '100 10 0 0 0\n' >"$dir/GameData.txt"
start_game adkeys-round --data-dir "$dir" --size 540x1170 --scene PressGameScene --exit-after 60
if wait_window adkeys-round && wait_for_log adkeys-round 'info Rewarded ad loaded with response : house advert'; then
  sleep 1
  tap_target adkeys-round 5
  click_object adkeys-round OutButton
  check "Esc over an advert: the loss is settled at 2x" ak_until 'ak_record "$dir" "102 11 0 0 0"'
  click_object adkeys-round RewardedAdsButton
  if ak_until '[[ "$(object_text adkeys-round AdCountdownText)" == "Reward earned" ]]' 100; then
    check "Esc over an advert: the reward continues the round" ak_record "$dir" "100 10 0 0 0"
    ak_escape adkeys-round
    check "Esc over an advert: the advert over the round closes" ak_until '! ak_shown adkeys-round AdCountdown'
    sleep 1
    import -window "${GAME_WID[adkeys-round]}" "$OUT/adkeys-round-after-esc.png"
    check "Esc over an advert: the round goes on" ak_shown adkeys-round TapImage
    check "Esc over an advert: it is not ended again" ak_record "$dir" "100 10 0 0 0"
    check "Esc over an advert: no game-over panel" test -z "$(object_rect adkeys-round TryAgainButton)"
  else
    fail "Esc over an advert: the round's advert did not pay (countdown '$(object_text adkeys-round AdCountdownText)')"
  fi
fi
check "Esc over an advert: the round run ends cleanly" stop_game adkeys-round
serve_offline
