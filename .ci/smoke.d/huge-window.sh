# A window asked for, or dragged to, far more than the monitor: the game draws at most what the monitor shows
# (a 16384-pixel square back buffer alone would be a gigabyte) and says so once.
section "a window larger than the monitor"
hw_size() { awk -F'\t' 'NR == 1 { print $3 }' "$OUT/$1.layout" 2>/dev/null; }
hw_fits() { local s; s="$(hw_size "$1")"; [[ -n "$s" ]] && (( ${s%x*} <= 1600 && ${s#*x} <= 1400 )); }
hw_rss_mb() { awk '/^VmRSS/ { print int($2 / 1024) }' "/proc/$(pgrep -P "${GAME_PID[$1]}" -f TapTrio.dll | head -n 1)/status" 2>/dev/null; }
data="$(new_data_dir)"
start_game huge --data-dir "$data" --size 16384x16384 --scene Menu --exit-after 60
if wait_window huge; then
  check "asked 16384x16384, the game lays out at most the monitor's 1600x1400 (got $(hw_size huge))" hw_fits huge
  check "the cap is said once" test "$(grep -c 'more than the monitor shows' "$OUT/huge.log")" = 1
  xdotool windowsize "${GAME_WID[huge]}" 16000 16000 2>/dev/null || true
  sleep 1.5
  check "resized to 16000x16000, still at most the monitor (got $(hw_size huge))" hw_fits huge
  rss="$(hw_rss_mb huge)"
  check "the game stays under 1 GB resident (${rss:-?} MB)" test "${rss:-0}" -lt 1024
  check "the cap is still said once" test "$(grep -c 'more than the monitor shows' "$OUT/huge.log")" = 1
  kill -TERM "${GAME_PID[huge]}" 2>/dev/null || true
fi
stop_game huge || true
