# The window opens where it was closed, start after start, under a window manager (openbox, which frames it with
# a title bar) and without one. Its place is read from the X server (xwininfo: the client area's top-left corner).
section "the window opens where it was closed"
# client_place WID: "X Y" of the window's client area on the screen.
client_place() {
  xwininfo -id "$1" 2>/dev/null | awk '/Absolute upper-left X/ { x = $NF } /Absolute upper-left Y/ { y = $NF } END { print x, y }'
}
# five_starts WHAT: five starts in a row on one data folder that remembers 300,100; each is read once it stands.
five_starts() {
  local what="$1" data name wid place i places=()
  data="$(new_data_dir)"
  printf '300 100 540 1170 0\n' >"$data/Window.txt"
  for i in 1 2 3 4 5; do
    name="place-$what-$i"
    start_game "$name" --data-dir "$data" --scene Menu --exit-after 4
    if wait_window "$name"; then
      wid="${GAME_WID[$name]}"
      sleep 1.5
      place="$(client_place "$wid")"
    else
      place="none"
    fi
    stop_game "$name" 10 || true
    places+=("$place")
  done
  if [[ "${places[*]}" == "300 100 300 100 300 100 300 100 300 100" ]]; then
    pass "$what: five starts open at 300,100 each time"
  else
    fail "$what: five starts opened at ${places[*]// /,} (each should be 300,100)"
  fi
  check "$what: the place kept at the end is 300,100" grep -q '^300 100 ' "$data/Window.txt"
}
five_starts "no window manager"
if command -v openbox >/dev/null; then
  openbox >"$OUT/openbox.log" 2>&1 &
  wm=$!
  for _ in $(seq 1 50); do xprop -root _NET_SUPPORTING_WM_CHECK 2>/dev/null | grep -q 'window id' && break; sleep 0.1; done
  five_starts "openbox"
  # Every other check runs without a window manager.
  kill "$wm" 2>/dev/null || true
  wait "$wm" 2>/dev/null || true
else
  fail "openbox is not installed (apt-get install openbox); the window's place under a window manager is not checked"
fi
