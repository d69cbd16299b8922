# On a software rasteriser each kind of texture a frame samples costs a shader compile of tens of milliseconds the
# first time. The intro's first seconds (shapes, background gradient, title and texts) must compile no more shaders
# than the bare MonoGame window drawing its line of text: counted in Mesa's shader cache, which starts empty in a
# fresh cache folder.
section "the intro compiles no more shaders than a bare window"
shader_entries() { find "$1/mesa_shader_cache" -type f ! -name index 2>/dev/null | wc -l; }
if ! dotnet build "$ROOT/bench/TapTrio.BareWindow" -c Release -nologo -v q >"$OUT/one-shader-build.log" 2>&1; then
  fail "one shader: the bare window did not build ($OUT/one-shader-build.log)"
else
  bare_cache="$(mktemp -d "$SMOKE_TMP/cache.XXXXXX")"
  XDG_CACHE_HOME="$bare_cache" timeout 60 dotnet "$ROOT/bench/TapTrio.BareWindow/bin/Release/net10.0/TapTrio.BareWindow.dll" \
    --size 540x1170 --exit-after 2 >"$OUT/one-shader-bare.log" 2>&1
  bare=$(shader_entries "$bare_cache")
  if (( bare == 0 )); then
    pass "one shader: this driver keeps no shader cache; nothing to count"
  else
    for lang in en ja; do
      data="$(new_data_dir)"
      printf '%s 2 100 100\n' "$lang" >"$data/SettingsData.txt"
      game_cache="$(mktemp -d "$SMOKE_TMP/cache.XXXXXX")"
      XDG_CACHE_HOME="$game_cache" run_game "one-shader-$lang" --data-dir "$data" --size 540x1170 --exit-after 2
      game=$(shader_entries "$game_cache")
      check "one shader ($lang): the intro's first two seconds compiled $game shader entries, the bare window $bare" \
        test "$game" -ge 1 -a "$game" -le "$bare"
    done
  fi
fi
