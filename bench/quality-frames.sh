#!/usr/bin/env bash
# What each quality level costs: runs the real renderer at 1080x2340 on a virtual display, once per level,
# at the level's own frame rate with v-sync off (--frame-stats), and prints the frame and busy time a frame.
# Usage: bash bench/quality-frames.sh [SCENE] [SECONDS]   (default: Menu for 6 s; needs Xvfb and Mesa)
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
SCENE="${1:-Menu}" SECONDS_PER_LEVEL="${2:-6}"
dotnet build "$ROOT/src/TapTrio.Desktop" -c Release -nologo -v q >/dev/null
APP="$ROOT/src/TapTrio.Desktop/bin/Release/net10.0/TapTrio.dll"
TMP="$(mktemp -d "${TMPDIR:-/tmp}/taptrio-quality.XXXXXX")"
trap 'rm -rf "$TMP"' EXIT
export LIBGL_ALWAYS_SOFTWARE=1 XDG_DATA_HOME="$TMP/xdg"
echo "scene $SCENE, 1080x2340, software GL, each level at its frame cap, v-sync off"
for level in 0 1 2 3 4 5; do
  dir="$TMP/level$level"; mkdir -p "$dir"
  printf 'en %d 100 100\n' "$level" >"$dir/SettingsData.txt"
  xvfb-run -a -s "-screen 0 1200x2400x24" dotnet "$APP" --data-dir "$dir" --size 1080x2340 --scene "$SCENE" \
    --exit-after "$SECONDS_PER_LEVEL" --frame-stats 2>&1 | grep -oE 'frame stats: (quality|busy) .*' || echo "level $level: no result"
done
