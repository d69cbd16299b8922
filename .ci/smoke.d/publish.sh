# The linux-x64 package as a player gets it: tools/publish.sh makes it, it is unzipped far from the source tree
# and started from there with no .NET on the PATH, and it draws the menu.
section "published linux-x64 build"
pub="$SMOKE_TMP/publish"
if OUT="$pub" bash "$ROOT/tools/publish.sh" linux-x64 >"$OUT/publish.log" 2>&1; then
  zipfile="$(ls "$pub"/TapTrio-*-linux-x64.zip 2>/dev/null | head -n 1)"
  check "tools/publish.sh makes the linux-x64 zip" test -f "$zipfile"
  away="$SMOKE_TMP/elsewhere"
  mkdir -p "$away"
  unzip -q "$zipfile" -d "$away"
  app="$(ls -d "$away"/TapTrio-*-linux-x64 | head -n 1)"
  for f in TapTrio BuildSettings.json LICENSE.txt licences/README.txt licences/SDL2.txt taptrio.desktop taptrio.png assets/pictures/atlas.bin assets/fonts/NotoSans-Regular.ttf; do
    check "the package holds $f" test -e "$app/$f"
  done
  check "the program is executable" test -x "$app/TapTrio"
  data="$(new_data_dir)"
  echo published >>"$OUT/game-logs"
  # From /, with an empty PATH and no .NET variables: nothing of the SDK or the source tree to lean on.
  code=0
  mkdir -p "$SMOKE_TMP/bare-path"
  (cd / && timeout 60 env -i HOME="$SMOKE_TMP" DISPLAY="$DISPLAY" LIBGL_ALWAYS_SOFTWARE=1 PATH="$SMOKE_TMP/bare-path" \
     TAPTRIO_BUILD_SETTINGS="${TAPTRIO_BUILD_SETTINGS:-}" \
     "$app/TapTrio" --data-dir "$data" --size 540x1170 --scene Menu --exit-after 4 --screenshot "$OUT/published.png") \
     >"$OUT/published.log" 2>&1 || code=$?
  check "the published build starts and ends with 0 (got $code)" test "$code" -eq 0
  if [[ -f "$OUT/published.png" ]]; then
    read -r size colours <<<"$(identify -format '%wx%h %k' "$OUT/published.png" 2>/dev/null)"
    if [[ "$size" == 540x1170 && "${colours:-0}" -gt 50 ]]; then pass "it draws the menu ($size, $colours colours)"; else fail "its screenshot is $size with ${colours:-0} colours"; fi
  else
    fail "the published build wrote no screenshot (log: $OUT/published.log)"
  fi
  check "it keeps its log in the data folder" test -s "$data/TapTrio.log"
else
  tail -n 20 "$OUT/publish.log"
  fail "tools/publish.sh linux-x64 failed (log: $OUT/publish.log)"
fi
