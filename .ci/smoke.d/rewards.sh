# The rewards and info screens in the window, against a recording link opener: one claim pays once and records its
# flag, a game picture and an info link only open their pages.
section "rewards and info links"
dir="$(new_data_dir)"
printf '100 0 0 0 0\n' >"$dir/GameData.txt"
opened="$SMOKE_TMP/opened-links"
opener="$SMOKE_TMP/record-opener.sh"
: >"$opened"
cat >"$opener" <<EOF
#!/bin/sh
printf '%s %s\n' "\$#" "\$1" >>'$opened'
EOF
chmod +x "$opener"
# The address a link has in the settings file shipped beside the game.
link() { grep -o "\"$1\": *\"[^\"]*\"" "$(dirname "$APP")/BuildSettings.json" | sed 's/.*: *"\(.*\)"/\1/'; }
until_true() { local _; for _ in $(seq 1 100); do "$@" && return 0; sleep 0.1; done; return 1; }
shown() { [[ -n "$(object_rect rewards "$1")" ]]; }
hidden() { [[ -z "$(object_rect rewards "$1")" ]]; }
opened_lines() { [[ "$(wc -l <"$opened")" -eq "$1" ]]; }

export TAPTRIO_LINK_OPENER="$opener"
start_game rewards --data-dir "$dir" --size 540x1170 --scene Reward --exit-after 20
unset TAPTRIO_LINK_OPENER
if wait_window rewards; then
  click_object rewards Discord
  check "rewards: the Discord claim opens its page as the opener's one argument" until_true opened_lines 1
  check "rewards: the page opened is the Discord link" grep -qxF "1 $(link Discord)" "$opened"
  check "rewards: the claim button gives way to the claimed image" until_true hidden Discord
  check "rewards: the claimed image is shown" until_true shown DiscordImage
  check "rewards: the Discord flag is set, nothing else" grep -qx '0 0 0 0 0 0 1 0 0 0' "$dir/RewardData.txt"
  check "rewards: 50 paid" grep -qx '150 0 0 0 0' "$dir/GameData.txt"

  click_object rewards OpenBubbleSorter
  check "rewards: a game picture opens its store page" until_true opened_lines 2
  check "rewards: the page opened is the BubbleSorter link" grep -qxF "1 $(link BubbleSorter)" <(sed -n 2p "$opened")
  check "rewards: the BubbleSorter claim is still offered" shown BubbleSorter
  check "rewards: opening pays nothing" grep -qx '150 0 0 0 0' "$dir/GameData.txt"

  click_object rewards HomeButton
  if wait_for_scene rewards Menu; then
    click_object rewards InfoButton
    if wait_for_scene rewards Info; then
      click_object rewards YoutubeButton
      check "info: the YouTube button opens its page" until_true opened_lines 3
      check "info: the page opened is the YouTube link" grep -qxF "1 $(link Youtube)" <(sed -n 3p "$opened")
      check "info: a link writes nothing" grep -qx '0 0 0 0 0 0 1 0 0 0' "$dir/RewardData.txt"
      check "info: and pays nothing" grep -qx '150 0 0 0 0' "$dir/GameData.txt"
    else
      fail "rewards: the info button did not open the info screen"
    fi
  else
    fail "rewards: home did not go to the menu"
  fi
fi
check "rewards run ends cleanly" stop_game rewards
