# The connection check against bad networks, in the window: with no connection at all the banner's failed load is
# logged once; a check page that sends its headers and then a byte a second turns the menu from 2x to 1x Money within
# 15 s; a page that redirects to itself costs a check a few requests, not fifty.
section "network faults"
net_until() { local _; for _ in $(seq 1 "${2:-50}"); do eval "$1" && return 0; sleep 0.1; done; return 1; }
net_shown() { [[ -n "$(object_rect "$1" "$2")" ]]; }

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

# The local web server answers, then sends its headers at once and the body a byte a second, then redirects to itself.
if check "net: the local web server answers" serve_online net; then
  # A page that stalls after its headers.
  dir="$(new_data_dir)"
  start_game net-stall --data-dir "$dir" --size 540x1170 --scene Menu --exit-after 40
  if wait_window net-stall; then
    check "net: the menu shows 2x Money while the page answers" net_until 'net_shown net-stall Money2x' 50
    check "net: the server now trickles after its headers" serve_answer Trickle
    stalled=$SECONDS
    if check "net: a page that trickles after its headers turns the menu to 1x Money within 15 s" net_until 'net_shown net-stall Money1x' 150; then
      echo "  offline $((SECONDS - stalled)) s after the page began to trickle"
    fi
    check "net: and no longer 2x" net_until '! net_shown net-stall Money2x' 5
    screenshot_net="$OUT/net-stall.png"
    import -window "${GAME_WID[net-stall]}" "$screenshot_net" 2>/dev/null || true
    check "net: the server answers whole again" serve_answer Ok
    check "net: the next check goes out and finds the page again" net_until 'net_shown net-stall Money2x' 50
  fi
  check "net: the stalled run ends cleanly" stop_game net-stall 5

  # A page that redirects to itself: the first check gives up after a few hops.
  check "net: the server now redirects to itself" serve_answer RedirectLoop
  before="$(grep -c '^GET ' "$WEB_LOG")"
  dir="$(new_data_dir)"
  start_game net-loop --data-dir "$dir" --size 540x1170 --scene Menu --exit-after 6
  if wait_window net-loop; then
    check "net: a redirect loop leaves the menu at 1x Money" net_until 'net_shown net-loop Money1x' 50
  fi
  check "net: the redirect run ends cleanly" stop_game net-loop
  # About 6 s of checks a second apart, each its request and 5 hops: far from 50 a check.
  hits=$(( $(grep -c '^GET ' "$WEB_LOG") - before ))
  if (( hits > 0 && hits <= 6 * 12 )); then pass "net: the redirect loop cost $hits requests in the run (at most 6 a check)"
  else fail "net: the redirect loop cost $hits requests in the run"; fi
fi
serve_offline

# A check address whose name never resolves (.invalid): each check fails at the lookup, and the HTTP stack's code is
# never loaded for it (it is about 5 MiB resident). A proxy in the environment, or a resolver that answers the name,
# sends the checks through the stack: then there is nothing to see. A cache folder of its own: the start-up profile an
# online start left would compile some of the stack's code ahead, and load it.
if [[ -z "${http_proxy:-}${HTTP_PROXY:-}${https_proxy:-}${HTTPS_PROXY:-}${all_proxy:-}${ALL_PROXY:-}" ]] && ! getent hosts taptrio-check.invalid >/dev/null; then
  sed 's#"ConnectionCheckUrl": *"[^"]*"#"ConnectionCheckUrl": "http://taptrio-check.invalid/"#' "$(dirname "$APP")/BuildSettings.json" >"$SMOKE_TMP/unresolved-settings.json"
  allow_errors net-unresolved 'no advert from http://taptrio-check\.invalid/'
  dir="$(new_data_dir)"
  XDG_CACHE_HOME="$(mktemp -d "$SMOKE_TMP/cache.XXXXXX")" TAPTRIO_BUILD_SETTINGS="$SMOKE_TMP/unresolved-settings.json" start_game net-unresolved --data-dir "$dir" --size 540x1170 --scene Menu --exit-after 30
  if wait_window net-unresolved; then
    check "net: a name that does not resolve, the menu shows 1x Money" net_until 'net_shown net-unresolved Money1x' 50
    check "net: its failed check is logged with the resolver's reason" \
      wait_for_log net-unresolved 'no advert from http://taptrio-check\.invalid/: .' 10
    sleep 2
    pid="$(pgrep -P "${GAME_PID[net-unresolved]}" -f TapTrio.dll | head -n 1)"
    check "net: after checks that failed at the lookup, the HTTP stack is not loaded (game ${pid:-not found})" \
      bash -c "[[ -n '$pid' ]] && [[ -r /proc/$pid/maps ]] && ! grep -q 'System\.Net\.Http\.dll' /proc/$pid/maps"
    kill -TERM "${GAME_PID[net-unresolved]}" 2>/dev/null || true
  fi
  check "net: the unresolved run ends cleanly" stop_game net-unresolved
fi
