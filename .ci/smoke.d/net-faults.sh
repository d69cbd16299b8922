# The connection check against bad networks, in the window: with no connection at all the banner's failed load is
# logged once; a check page that sends its headers and then a byte a second turns the menu from 2x to 1x Money within
# 15 s; a page that redirects to itself costs a check a few requests, not fifty.
section "network faults"
net="$SMOKE_TMP/net"
mkdir -p "$net"
net_port="$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')"
# Answers a page while $net/stall is absent, then headers at once and the body a byte a second; /loop redirects to
# itself. Every request is one line of $net/hits.
cat >"$net/server.py" <<'PY'
import http.server, os, sys, time
root, port = sys.argv[1], int(sys.argv[2])
class Handler(http.server.BaseHTTPRequestHandler):
    protocol_version = "HTTP/1.1"
    def log_message(self, *args):
        with open(os.path.join(root, "hits"), "a") as f:
            f.write(self.path + "\n")
    def head(self, code, length, extra=()):
        self.send_response(code)
        for k, v in extra:
            self.send_header(k, v)
        self.send_header("Content-Length", str(length))
        self.send_header("Connection", "close")
        self.end_headers()
    def do_GET(self):
        if self.path.startswith("/loop"):
            self.head(302, 0, [("Location", self.path)])
        elif os.path.exists(os.path.join(root, "stall")):
            self.head(200, 100000)
            try:
                while True:
                    self.wfile.write(b"<")
                    self.wfile.flush()
                    time.sleep(1)
            except OSError:
                pass
        else:
            body = b"<html>home</html>"
            self.head(200, len(body))
            self.wfile.write(body)
server = http.server.ThreadingHTTPServer(("127.0.0.1", port), Handler)
server.daemon_threads = True
server.serve_forever()
PY
net_pid=""
net_stop() { [[ -n "$net_pid" ]] && kill "$net_pid" 2>/dev/null; wait "$net_pid" 2>/dev/null; net_pid=""; }
net_until() { local _; for _ in $(seq 1 "${2:-50}"); do eval "$1" && return 0; sleep 0.1; done; return 1; }
net_shown() { [[ -n "$(object_rect "$1" "$2")" ]]; }
net_settings() { sed "s#\"ConnectionCheckUrl\": *\"[^\"]*\"#\"ConnectionCheckUrl\": \"$1\"#" "$(dirname "$APP")/BuildSettings.json" >"$2"; }
saved_net_settings="$TAPTRIO_BUILD_SETTINGS"

# No connection at all: the smoke's own settings ask a closed port, for the check and the adverts alike.
dir="$(new_data_dir)"
start_game net-offline --data-dir "$dir" --size 540x1170 --scene Menu --exit-after 8
if wait_window net-offline; then
  check "net: offline, the menu shows 1x Money" net_until 'net_shown net-offline Money1x' 50
  check "net: offline, the banner's failed load is logged" \
    wait_for_log net-offline 'error Banner view failed to load an ad with error : house ad unit taptrio-banner: no advert from http://127\.0\.0\.1:9/' 10
  sleep 3
  check "net: offline, it is logged once while the checks keep failing" \
    test "$(grep -c 'Banner view failed to load an ad' "$OUT/net-offline.log")" -eq 1
  check "net: offline, no banner is shown" bash -c "! grep -q '^BannerView' '$OUT/net-offline.layout'"
fi
check "net: the offline run ends cleanly" stop_game net-offline

(cd "$net" && exec python3 server.py "$net" "$net_port" >>"$OUT/net-web.log" 2>&1) &
net_pid=$!
if check "net: the local web server answers" net_until "python3 -c \"import socket; socket.create_connection(('127.0.0.1', $net_port), 1)\" 2>/dev/null" 50; then
  # A page that stalls after its headers.
  net_settings "http://127.0.0.1:$net_port/" "$net/stall.json"
  export TAPTRIO_BUILD_SETTINGS="$net/stall.json"
  dir="$(new_data_dir)"
  start_game net-stall --data-dir "$dir" --size 540x1170 --scene Menu --exit-after 40
  if wait_window net-stall; then
    check "net: the menu shows 2x Money while the page answers" net_until 'net_shown net-stall Money2x' 50
    touch "$net/stall"
    stalled=$SECONDS
    if check "net: a page that trickles after its headers turns the menu to 1x Money within 15 s" net_until 'net_shown net-stall Money1x' 150; then
      echo "  offline $((SECONDS - stalled)) s after the page began to trickle"
    fi
    check "net: and no longer 2x" net_until '! net_shown net-stall Money2x' 5
    screenshot_net="$OUT/net-stall.png"
    import -window "${GAME_WID[net-stall]}" "$screenshot_net" 2>/dev/null || true
    rm -f "$net/stall"
    check "net: the next check goes out and finds the page again" net_until 'net_shown net-stall Money2x' 50
  fi
  check "net: the stalled run ends cleanly" stop_game net-stall 5
  export TAPTRIO_BUILD_SETTINGS="$saved_net_settings"

  # A page that redirects to itself: the first check gives up after a few hops.
  net_settings "http://127.0.0.1:$net_port/loop" "$net/loop.json"
  export TAPTRIO_BUILD_SETTINGS="$net/loop.json"
  : >"$net/hits"
  dir="$(new_data_dir)"
  start_game net-loop --data-dir "$dir" --size 540x1170 --scene Menu --exit-after 6
  if wait_window net-loop; then
    check "net: a redirect loop leaves the menu at 1x Money" net_until 'net_shown net-loop Money1x' 50
  fi
  check "net: the redirect run ends cleanly" stop_game net-loop
  # About 6 s of checks a second apart, each its request and 5 hops: far from 50 a check.
  hits="$(grep -c '^/loop' "$net/hits")"
  if (( hits > 0 && hits <= 6 * 12 )); then pass "net: the redirect loop cost $hits requests in the run (at most 6 a check)"
  else fail "net: the redirect loop cost $hits requests in the run"; fi
  export TAPTRIO_BUILD_SETTINGS="$saved_net_settings"
fi
net_stop
