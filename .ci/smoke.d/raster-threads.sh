# On Mesa's software rasteriser the menu's pulse redraws a sliver of the window each frame: the rasteriser's threads
# then share one core (each frame wakes all of them). A frame that redraws more spreads them again for a moment (a
# tap popping far from the pulse), so the menu is looked at a few times.
section "the rasteriser's threads share a core for slivers"
# cores_of PID: the distinct core lists the rasteriser's threads may run on, one a line.
cores_of() {
  local t
  for t in /proc/"$1"/task/*; do
    [[ "$(cat "$t/comm" 2>/dev/null)" =~ ^llvmpipe-[0-9]+$ ]] && awk '/^Cpus_allowed_list/ { print $2 }' "$t/status" 2>/dev/null
  done | sort -u
}
data="$(new_data_dir)"
printf 'en 2 100 100\n' >"$data/SettingsData.txt"
start_game raster --data-dir "$data" --size 540x1170 --scene Menu --exit-after 30
if wait_window raster; then
  if ! grep -q 'renderer: only what changes is drawn and shown' "$OUT/raster.log"; then
    pass "raster threads: frames are swapped whole here; nothing to share"
  elif wait_for_log raster "rasteriser's [0-9]+ threads share one core" 10; then
    pid="$(pgrep -f -n -- "--dump-layout $OUT/raster.layout")"
    one=""
    for _ in $(seq 1 20); do
      cores="$(cores_of "$pid")"
      [[ "$(echo "$cores" | grep -c .)" == 1 && "$cores" =~ ^[0-9]+$ ]] && { one=1; break; }
      sleep 0.25
    done
    check "raster threads: on the menu they share one core (allowed: $(echo $cores))" test -n "$one"
  else
    fail "raster threads: the rasteriser's threads were not found (log: $OUT/raster.log)"
  fi
fi
stop_game raster 40 || true
