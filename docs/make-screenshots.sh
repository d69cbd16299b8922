#!/usr/bin/env bash
# Regenerates the README's pictures: the menu, the mode carousel, a press round and its game-over panel, side by side,
# a row for each language, played from the prepared save in docs/screenshot-save/ under a virtual X display.
# Usage: bash docs/make-screenshots.sh [LANGUAGE-CODE...]   (one of the game's sixteen codes each, e.g. fr, ja, ar-XA)
#   no code, or en alone:  docs/screenshots.png in English
#   other codes:           docs/screenshots-CODES.png, e.g. `ar-XA ja` writes docs/screenshots-ar-ja.png
# Needs what the smoke test needs: dotnet, Xvfb, xdotool, imagemagick.
set -uo pipefail
langs=("$@")
[[ ${#langs[@]} -eq 0 ]] && langs=(en)
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
if [[ "${langs[*]}" == en ]]; then out="$here/screenshots.png"
else
  name=""; for lang in "${langs[@]}"; do name+="-${lang%%-*}"; done
  out="$here/screenshots$name.png"
fi
source "$here/../.ci/smoke-lib.sh"
smoke_setup >/dev/null || exit 1

die() { echo "make-screenshots: $*" >&2; stop_game shots 1; exit 1; }

rows=()
for lang in "${langs[@]}"; do
  data="$(new_data_dir)"
  cp "$here"/screenshot-save/*.txt "$data/"
  read -r _ rest <"$data/SettingsData.txt"
  printf '%s %s\n' "$lang" "$rest" >"$data/SettingsData.txt"
  shot() { sleep "${2:-0.8}"; import -window "${GAME_WID[shots]}" "$SMOKE_TMP/$lang-$1.png"; }

  start_game shots --data-dir "$data" --size 540x1170 --scene Menu --exit-after 90
  wait_window shots && wait_for_scene shots Menu || die "the game did not start (log: $OUT/shots.log)"
  shot menu 1.5
  click_object shots PlayButton || die "no Play button"
  wait_for_object shots GameModePlayButton 5 || die "Play did not open the carousel"
  shot carousel
  open_press_round shots || die "the press round did not start"
  tap_target shots 8 # below 10, where the first wave banner would cover the view
  sleep 0.15
  shot round 0.5
  wait_for_object shots GameOverScoreText 15 || die "the round did not end"
  shot gameover
  stop_game shots 1
  convert "$SMOKE_TMP/$lang"-{menu,carousel,round,gameover}.png +append "$SMOKE_TMP/$lang-row.png" || die "convert failed"
  rows+=("$SMOKE_TMP/$lang-row.png")
done

convert "${rows[@]}" -append -resize "1080x$((585 * ${#langs[@]}))" "$out" || die "convert failed"
echo "wrote $out (${langs[*]})"
