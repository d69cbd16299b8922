# The win-x64 package as a Windows player gets it, run under Wine: tools/publish.sh makes the zip, it is unpacked far
# from the source tree, started into the menu, and a press round is played in its window by clicks. The window must
# show the whole picture the game drew (a swapped back buffer keeps nothing on Windows drivers), draw frames at the
# quality level's rate, take the taps and settle the round into the data files.
section "published win-x64 build under Wine"
wine_loader=/usr/lib/wine/wine64
if [[ ! -x "$wine_loader" ]]; then
  fail "Wine is not installed ($wine_loader is missing: apt-get install wine64); the Windows build is not checked"
else
  winpub="$SMOKE_TMP/publish-win"
  if OUT="$winpub" bash "$ROOT/tools/publish.sh" win-x64 >"$OUT/publish-win.log" 2>&1; then
    zipfile="$(ls "$winpub"/TapTrio-*-win-x64.zip 2>/dev/null | head -n 1)"
    check "tools/publish.sh makes the win-x64 zip" test -f "$zipfile"
    away="$SMOKE_TMP/windows"
    mkdir -p "$away"
    unzip -q "$zipfile" -d "$away"
    exe="$(ls "$away"/TapTrio-*-win-x64/TapTrio.exe 2>/dev/null | head -n 1)"
    check "the package holds TapTrio.exe" test -f "$exe"
    for f in TapTrio.exe SDL2.dll openal.dll libHarfBuzzSharp.dll coreclr.dll; do
      check "its licences/ names $f under its licence" grep -q "^Files:.* $f\( \|$\)" "$(dirname "$exe")"/licences/*.txt
    done

    # winpath PATH: the Wine path of a path on this machine (Wine's Z: drive is /).
    winpath() { printf 'Z:%s' "${1//\//\\}"; }
    # A prefix and a home of its own (Wine links the user's folders, Pictures among them, into HOME).
    wine_home="$SMOKE_TMP/wine-home"
    mkdir -p "$wine_home"
    export WINEPREFIX="$SMOKE_TMP/wine-prefix" WINEDEBUG=-all
    # The prefix is made with Wine's .NET and HTML engines off, so it asks for no Mono or Gecko download. The game
    # then runs with Wine's own mscoree (the .NET runtime's IL-only assemblies are loaded through it), no crash
    # debugger to wait on, and no sound driver: it runs silent, as on a machine without a sound card. The runtime's
    # W^X is off: under Wine 8 freeing a dynamic method's code with it on ends the process ("Internal CLR error" in
    # DynamicResolver's finalizer, met at the first F12 picture), which real Windows does not do.
    HOME="$wine_home" WINEDLLOVERRIDES="mscoree,mshtml=" timeout 120 "$wine_loader" wineboot --init >"$OUT/wine-prefix.log" 2>&1
    HOME="$wine_home" timeout 60 /usr/lib/wine/wineserver -w
    data="$(new_data_dir)"
    layout="$OUT/wine.layout"
    echo wine >>"$OUT/game-logs"
    HOME="$wine_home" WINEDLLOVERRIDES="mshtml=;winedbg.exe=d;winealsa.drv,winepulse.drv=d" DOTNET_EnableWriteXorExecute=0 \
      TAPTRIO_BUILD_SETTINGS="$(winpath "$TAPTRIO_BUILD_SETTINGS")" \
      timeout 150 "$wine_loader" "$exe" --data-dir "$(winpath "$data")" --dump-layout "$(winpath "$layout")" \
        --size 540x1170 --scene Menu --exit-after 120 >"$OUT/wine.log" 2>&1 &
    GAME_PID[wine]=$!
    if wait_window wine && wait_for_scene wine Menu; then
      wid="${GAME_WID[wine]}"
      read -r ww wh <<<"$(xdotool getwindowgeometry "$wid" | awk '/Geometry/ { split($2, s, "x"); print s[1], s[2] }')"
      check "the window is 540x1170 (got ${ww}x${wh})" test "$ww" = 540 -a "$wh" = 1170
      # wine_shot: presses F12 and prints the picture the game saved of its frame (none after 5 s: nothing).
      wine_shot() {
        local count _
        count=$(find -L "$wine_home" -maxdepth 2 -name 'TapTrio *.png' 2>/dev/null | wc -l)
        xdotool windowfocus --sync "$wid" 2>/dev/null || xdotool windowfocus "$wid" 2>/dev/null || true
        xdotool key --clearmodifiers F12
        for _ in $(seq 1 50); do (( $(find -L "$wine_home" -maxdepth 2 -name 'TapTrio *.png' 2>/dev/null | wc -l) > count )) && break; sleep 0.1; done
        sleep 0.3
        find -L "$wine_home" -maxdepth 2 -name 'TapTrio *.png' -printf '%T@ %p\n' 2>/dev/null | sort -n | tail -n 1 | cut -d' ' -f2-
      }
      # same A B: whether two pictures differ in at most 20 pixels.
      same() { local d; d="$(compare -metric AE -fuzz 2% "$1" "$2" null: 2>&1 || true)"; [[ "$d" =~ ^[0-9]+$ ]] && (( d <= 20 )); }
      # wine_matches WHEN: the live window against the game's own picture (F12) of the same frame. A mismatch counts
      # when the game's frame stands still (a second picture a second later is the same); while it still moves (a
      # new best's stars) it is tried again, three times at most.
      wine_matches() {
        local when="$1" tag="${1// /-}" shot again size colours diff try
        for try in 1 2 3; do
          sleep 1
          import -window "$wid" "$OUT/wine-window-$tag.png"
          shot="$(wine_shot)"
          if [[ -z "$shot" ]]; then fail "F12 wrote no picture under Wine $when (log: $OUT/wine.log)"; return; fi
          cp "$shot" "$OUT/wine-game-$tag.png"
          read -r size colours <<<"$(identify -format '%wx%h %k' "$OUT/wine-window-$tag.png" 2>/dev/null)"
          diff="$(compare -metric AE -fuzz 2% "$OUT/wine-window-$tag.png" "$shot" "$OUT/wine-diff-$tag.png" 2>&1 || true)"
          # A blank frame matches a blank window: the picture must hold the screen's many colours too.
          if [[ "$size" == 540x1170 ]] && (( ${colours:-0} > 50 )) && same "$OUT/wine-window-$tag.png" "$shot"; then
            pass "the window shows the game's whole picture $when ($size, $colours colours, $diff pixels differ)"
            return
          fi
          sleep 1
          again="$(wine_shot)"
          [[ -n "$again" && "$again" != "$shot" ]] && same "$shot" "$again" && break
        done
        fail "$when the window ($size, ${colours:-0} colours) differs from the game's picture by '$diff' pixels ($OUT/wine-diff-$tag.png)"
      }
      if open_press_round wine; then
        pass "Play and the carousel's play button start the press round in the Windows build"
        # Still until the first tap: nothing new to draw, so the window must already show all of it.
        wine_matches "before the first tap"
        play_press_round wine 5 20
        check_settlement "$data" 5
        wine_matches "on the game-over panel"
      else
        fail "the press round did not start in the Windows build (scene: $(layout_scene wine))"
      fi
    fi
    # Alt+F4 closes the window as a player would; the game then logs its frame count.
    if [[ -n "${GAME_WID[wine]:-}" ]]; then
      xdotool windowfocus "${GAME_WID[wine]}" 2>/dev/null || true
      xdotool key --clearmodifiers alt+F4
    fi
    check "the Windows build ends cleanly" stop_game wine 20
    # Every frame drawn, at the rate of the quality level (30 a second at level 0, the first start's).
    read -r frames seconds drawn <<<"$(sed -n 's/.*frames: \([0-9]*\) in \([0-9.]*\) s, \([0-9]*\) drawn.*/\1 \2 \3/p' "$OUT/wine.log" | tail -n 1)"
    if [[ -n "$frames" ]] && awk -v f="$frames" -v s="$seconds" -v d="$drawn" 'BEGIN { exit !(f / s >= 20 && d >= 0.9 * f) }'; then
      pass "the Windows window draws its frames ($frames in $seconds s, $drawn drawn)"
    else
      fail "the Windows window drew '${drawn:-?}' of '${frames:-?}' frames in '${seconds:-?}' s (log: $OUT/wine.log)"
    fi
    # Opened straight into a round, whose first frames come while Wine still makes the window: nothing moves
    # until the first tap, and the window must show all of it all the same.
    data="$(new_data_dir)"
    echo wine-round >>"$OUT/game-logs"
    HOME="$wine_home" WINEDLLOVERRIDES="mshtml=;winedbg.exe=d;winealsa.drv,winepulse.drv=d" DOTNET_EnableWriteXorExecute=0 \
      TAPTRIO_BUILD_SETTINGS="$(winpath "$TAPTRIO_BUILD_SETTINGS")" \
      timeout 60 "$wine_loader" "$exe" --data-dir "$(winpath "$data")" --dump-layout "$(winpath "$OUT/wine-round.layout")" \
        --size 540x1170 --scene PressGameScene --exit-after 40 >"$OUT/wine-round.log" 2>&1 &
    GAME_PID[wine-round]=$!
    if wait_window wine-round && wait_for_object wine-round TapImage; then
      wid="${GAME_WID[wine-round]}"
      wine_matches "of a round opened from the command line"
      xdotool windowfocus "$wid" 2>/dev/null || true
      xdotool key --clearmodifiers alt+F4
    fi
    check "the Windows build opened into a round ends cleanly" stop_game wine-round 20
    HOME="$wine_home" timeout 20 /usr/lib/wine/wineserver -k 2>/dev/null || true
    unset WINEPREFIX WINEDEBUG
  else
    tail -n 20 "$OUT/publish-win.log"
    fail "tools/publish.sh win-x64 failed (log: $OUT/publish-win.log)"
  fi
fi
