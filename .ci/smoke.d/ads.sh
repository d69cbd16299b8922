# The connection bonus and the adverts in the window, against a web server on this machine: the menu turns to "2x"
# with a banner while it answers and back to offline within a second after it stops; a round is lost, continued
# after the advert's countdown, lost again, and the money and experience file shows the whole round settled once.
section "connection bonus and adverts"
until_true() { local _; for _ in $(seq 1 "${2:-50}"); do eval "$1" && return 0; sleep 0.1; done; return 1; }
shown() { [[ -n "$(object_rect "$1" "$2")" ]]; }
record() { [[ "$(cat "$1/GameData.txt" 2>/dev/null)" == "$2" ]]; }

if check "ads: the local web server answers" serve_online ads; then
  dir="$(new_data_dir)"
  start_game ads-menu --data-dir "$dir" --size 540x1170 --scene Menu --exit-after 30
  if wait_window ads-menu; then
    check "ads: the menu shows 2x Money while the server answers" until_true 'shown ads-menu Money2x' 50
    check "ads: the menu's connection state reads available" until_true '[[ "$(object_text ads-menu ConnectionAvailable)" == "Connection Available" ]]'
    check "ads: a banner runs along the bottom" until_true 'shown ads-menu BannerName' 50
    check "ads: its creative is one of the three games" until_true '[[ "$(object_text ads-menu BannerName)" =~ ^(GardenKeeper|BubbleSorter|CloudHarvest)$ ]]'
    check "ads: the banner's load is logged" wait_for_log ads-menu 'info Banner view loaded an ad with response : house advert'
    serve_offline
    check "ads: within a second of the server stopping the menu shows 1x Money" until_true 'shown ads-menu Money1x' 15
    check "ads: and no longer 2x" until_true '! shown ads-menu Money2x' 5
    check "ads: the banner is gone" until_true '! shown ads-menu BannerView' 5
  fi
  check "ads: the menu run ends cleanly" stop_game ads-menu
  serve_offline

  # A round lost, continued after the advert's countdown and lost again.
  if check "ads: the web server answers again" serve_online ads-round; then
    dir="$(new_data_dir)"
    printf '100 10 0 0 0\n' >"$dir/GameData.txt"
    start_game ads-round --data-dir "$dir" --size 540x1170 --scene PressGameScene --exit-after 60
    if wait_window ads-round; then
      check "ads: the round's rewarded advert loads" wait_for_log ads-round 'info Rewarded ad loaded with response : house advert'
      # The round pays 2x once its check has said so (the first check comes at once).
      sleep 1
      for _ in 1 2 3 4 5; do click_object ads-round TapImage; sleep 0.3; done
      click_object ads-round OutButton
      # 5 points at 2x: money 100 + 1 x 2, experience 10 + 5 / 3.5 rounded.
      check "ads: the first loss is settled" until_true 'record "$dir" "102 11 0 0 0"'
      click_object ads-round RewardedAdsButton
      check "ads: the advert opens over the round" until_true 'shown ads-round AdCountdown'
      check "ads: its opening is logged" wait_for_log ads-round 'info Rewarded ad full screen content opened\.'
      sleep 2
      check "ads: nothing is taken back before the countdown ends" record "$dir" "102 11 0 0 0"
      check "ads: after the countdown the amounts are taken back" until_true 'record "$dir" "100 10 0 0 0"' 60
      check "ads: the countdown says the reward is earned" until_true 'shown ads-round AdCountdownText && [[ "$(object_text ads-round AdCountdownText)" == "Reward earned" ]]'
      click_object ads-round AdCloseButton
      check "ads: closing is logged" wait_for_log ads-round 'info Rewarded ad full screen content closed\.'
      check "ads: the round goes on" until_true 'shown ads-round TapImage && ! shown ads-round AdCountdown'
      for _ in 1 2 3; do click_object ads-round TapImage; sleep 0.3; done
      click_object ads-round OutButton
      # The whole round, 8 points at 2x, once: money 100 + 1 x 2, experience 10 + 8 / 3.5 rounded.
      check "ads: the second loss settles the whole round once" until_true 'record "$dir" "102 12 0 0 0"'
      check "ads: no second continue is offered" until_true 'shown ads-round TryAgainButton && ! shown ads-round RewardedAdsButton'
      check "ads: the best score is the round's" grep -qx '8 0 0' "$dir/PlayerData.txt"
    fi
    check "ads: the round run ends cleanly" stop_game ads-round
  fi
  serve_offline
fi
