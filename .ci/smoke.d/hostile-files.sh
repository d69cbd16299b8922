# Window.txt and the build settings file as a pipe, a link to /dev/zero, a folder or a 2 GiB sparse file: the game
# shows its first frame within 5 s, says so in one log line, opens with its defaults and ends on SIGTERM.
# (It stays in the intro, which asks the network nothing, so the default connection-check page is never asked.)
section "files that are not what they seem"
plant_hostile() {
  local path="$1" kind="$2"
  case "$kind" in
    fifo) mkfifo "$path" ;;
    dev-zero) ln -s /dev/zero "$path" ;;
    directory) mkdir "$path" ;;
    huge) truncate -s 2G "$path" ;;
  esac
}
for target in window settings; do
  for kind in fifo dev-zero directory huge; do
    name="hostile-$target-$kind"
    data="$(new_data_dir)"
    settings="$TAPTRIO_BUILD_SETTINGS"
    if [[ $target == window ]]; then
      plant_hostile "$data/Window.txt" "$kind"; marker="Window.txt"
    else
      settings="$SMOKE_TMP/$name.json"; plant_hostile "$settings" "$kind"; marker="$name.json"
    fi
    allow_errors "$name" "$marker"
    began=$(date +%s%N)
    # No --size: the remembered place is read only when the command line gives none.
    TAPTRIO_BUILD_SETTINGS="$settings" start_game "$name" --data-dir "$data"
    if wait_for_file "$OUT/$name.layout" 5; then
      ms=$(( ($(date +%s%N) - began) / 1000000 ))
      pass "$target as a $kind: the first frame after $ms ms"
    else
      fail "$target as a $kind: no frame within 5 s (log: $OUT/$name.log)"
    fi
    pid="${GAME_PID[$name]}"
    kill -TERM "$pid" 2>/dev/null || true
    for _ in $(seq 1 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    if kill -0 "$pid" 2>/dev/null; then fail "$target as a $kind: still running 5 s after SIGTERM"; else pass "$target as a $kind: SIGTERM ends it"; fi
    stop_game "$name" 1 || true
    said="$(grep -Ec "^[0-9:.]+ error .*$marker" "$OUT/$name.log")"
    if [[ $said == 1 ]]; then pass "$target as a $kind: one log line ($(grep -E "^[0-9:.]+ error .*$marker" "$OUT/$name.log" | grep -Eo "$marker.*" | head -c 120))"
    else fail "$target as a $kind: $said error lines name $marker"; fi
    check "$target as a $kind: the records are made" test -s "$data/GameData.txt"
  done
done

# The start-up profile in the cache folder is read by the runtime itself, by its path: a pipe or a device there is
# removed before the runtime is given the name, and the next start records a good one again.
cache="$SMOKE_TMP/hostile-cache"
data="$(new_data_dir)"
XDG_CACHE_HOME="$cache" run_game hostile-profile-first --data-dir "$data" --exit-after 2
profile="$(ls "$cache"/TapTrio/startup-*.jitprofile 2>/dev/null | head -n 1)"
if [[ -z "$profile" ]]; then
  fail "start-up profile: the first start recorded none in $cache/TapTrio"
else
  for kind in fifo dev-zero; do
    name="hostile-profile-$kind"
    rm -f "$profile"; plant_hostile "$profile" "$kind"
    XDG_CACHE_HOME="$cache" start_game "$name" --data-dir "$data"
    if wait_for_file "$OUT/$name.layout" 5; then pass "start-up profile as a $kind: the first frame within 5 s"
    else fail "start-up profile as a $kind: no frame within 5 s (log: $OUT/$name.log)"; fi
    kill -TERM "${GAME_PID[$name]}" 2>/dev/null || true
    if stop_game "$name" 5; then pass "start-up profile as a $kind: SIGTERM ends it"; else fail "start-up profile as a $kind: did not end cleanly on SIGTERM"; fi
    if [[ -f "$profile" && ! -L "$profile" ]]; then pass "start-up profile as a $kind: a good record in its place"
    else fail "start-up profile as a $kind: $(ls -l "$profile" 2>&1)"; fi
  done
fi
