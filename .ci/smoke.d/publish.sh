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
  # The desktop entry goes in and comes out again, leaving nothing of it.
  menu="$SMOKE_TMP/menu-home"
  XDG_DATA_HOME="$menu" sh "$app/install-desktop-entry.sh" >"$OUT/desktop-entry.log" 2>&1
  check "install-desktop-entry.sh puts the entry in the menu, pointing at the package" grep -q "^Exec=\"$app/TapTrio\"" "$menu/applications/taptrio.desktop"
  XDG_DATA_HOME="$menu" sh "$app/uninstall-desktop-entry.sh" >>"$OUT/desktop-entry.log" 2>&1
  check "uninstall-desktop-entry.sh takes the entry and its icon away" test -z "$(find "$menu" -type f)"
  # licences/ is written from what ships: each library's own entry with its whole licence text.
  for f in NVorbis StbImageSharp StbTrueTypeSharp Cyotek.Drawing.BitmapFont FontStashSharp MonoGame SDL2 HarfBuzz dotnet-runtime; do
    check "licences/ holds $f.txt, named in its README" grep -q "($f.txt)" "$app/licences/README.txt"
  done
  check "OpenAL Soft's licence is the whole LGPL 2.1" grep -q "GNU LESSER GENERAL PUBLIC LICENSE" "$app/licences/OpenAL-Soft.txt"
  check "OpenAL Soft's licence ends with the LGPL's last section" grep -q "END OF TERMS AND CONDITIONS" "$app/licences/OpenAL-Soft.txt"
  check "the runtime's licence has its third-party notices" grep -q "^.NET Runtime uses third-party libraries" "$app/licences/dotnet-runtime.txt"
  unlisted=()
  for f in libopenal.so libSDL2-2.0.so.0 libHarfBuzzSharp.so libcoreclr.so NVorbis.dll TapTrio System.Private.CoreLib.dll; do
    grep -q "^Files:.* $f\( \|$\)" "$app"/licences/*.txt || unlisted+=("$f")
  done
  check "every library is named under its licence (unnamed: ${unlisted[*]:-none})" test ${#unlisted[@]} -eq 0
  # A library the table does not know stops the publish, by name.
  planted="$SMOKE_TMP/planted"
  cp -r "$app" "$planted"
  cp "$app/libopenal.so" "$planted/libsurprise.so"
  code=0
  bash "$ROOT/tools/licences.sh" "$planted" linux-x64 >"$OUT/licences-planted.log" 2>&1 || code=$?
  check "a library without a licence entry fails the licences (exit $code)" test "$code" -ne 0
  check "and is named" grep -q "libsurprise.so has no licence entry" "$OUT/licences-planted.log"
  rm -rf "$planted"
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
