#!/usr/bin/env bash
# Self-contained builds of the game, one folder each, zipped with the licences:
#   bash tools/publish.sh                 # linux-x64, win-x64 and osx-arm64
#   bash tools/publish.sh linux-x64       # only the ones named
# Out: artifacts/publish/TapTrio-VERSION-RID/ and artifacts/publish/TapTrio-VERSION-RID.zip (OUT=... to choose).
# The player needs no .NET: each folder carries the runtime, the native libraries (SDL2, OpenAL, HarfBuzz),
# assets/ and BuildSettings.json. Not trimmed: MonoGame and FontStashSharp reach types by reflection and carry
# no trimming annotations, so a trimmed build could lose what they look up at run time. Compiled ahead (ReadyToRun):
# the first start after unpacking is as quick as any later one, for about 2 MiB more resident memory.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
OUT="${OUT:-$ROOT/artifacts/publish}"
rids=("$@")
(( ${#rids[@]} )) || rids=(linux-x64 win-x64 osx-arm64)
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$ROOT/src/TapTrio.Desktop/TapTrio.Desktop.csproj" | head -n 1)"
packages="${NUGET_PACKAGES:-$HOME/.nuget/packages}"

# The version of a package as Directory.Packages.props pins it.
pinned() { sed -n "s:.*Include=\"$1\" Version=\"\([^\"]*\)\".*:\1:p" "$ROOT/Directory.Packages.props" | head -n 1; }

licences() {
  local dir="$1/licences"
  mkdir -p "$dir"
  cp "$ROOT/LICENSE" "$1/LICENSE.txt"
  cp "$ROOT/assets/fonts/OFL.txt" "$dir/Noto-fonts-OFL.txt"
  local sdl openal hb
  sdl="$(find "$packages/monogame.library.sdl" -maxdepth 2 -name LICENSE.txt 2>/dev/null | sort | tail -n 1)"
  openal="$(find "$packages/monogame.library.openal" -maxdepth 2 -name LICENSE 2>/dev/null | sort | tail -n 1)"
  hb="$packages/harfbuzzsharp/$(pinned HarfBuzzSharp)/LICENSE.txt"
  [[ -f "$sdl" ]] && cp "$sdl" "$dir/SDL2.txt"
  [[ -f "$openal" ]] && cp "$openal" "$dir/OpenAL-Soft.txt"
  [[ -f "$hb" ]] && cp "$hb" "$dir/HarfBuzzSharp.txt"
  cat >"$dir/README.txt" <<TXT
TapTrio $version is under the licence in LICENSE.txt. It ships with:
- the .NET runtime (MIT), https://github.com/dotnet/runtime
- MonoGame.Framework.DesktopGL $(pinned MonoGame.Framework.DesktopGL) (MS-PL)
- FontStashSharp $(pinned FontStashSharp.MonoGame) (Zlib)
- HarfBuzzSharp $(pinned HarfBuzzSharp) with HarfBuzz (MIT): HarfBuzzSharp.txt
- SDL2 (zlib): SDL2.txt
- OpenAL Soft (LGPL 2.1; a shared library you may replace): OpenAL-Soft.txt
- the Noto fonts (SIL Open Font Licence 1.1): Noto-fonts-OFL.txt
The pictures and sounds are the game's own (CC0).
TXT
}

desktop_entry() {
  cp "$ROOT/assets/pictures/app-icon.png" "$1/taptrio.png"
  cat >"$1/taptrio.desktop" <<TXT
[Desktop Entry]
Type=Application
Name=TapTrio
Comment=Tap the target before the bar fills
Exec=TapTrio
Icon=taptrio
Terminal=false
Categories=Game;ArcadeGame;
TXT
  cat >"$1/install-desktop-entry.sh" <<'TXT'
#!/bin/sh
# Puts TapTrio in the desktop's application menu, pointing at this folder.
set -e
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/taptrio.png" "$icons/taptrio.png"
sed "s|^Exec=.*|Exec=\"$here/TapTrio\"|" "$here/taptrio.desktop" >"$apps/taptrio.desktop"
echo "installed $apps/taptrio.desktop"
TXT
  chmod +x "$1/install-desktop-entry.sh"
}

mkdir -p "$OUT"
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64 | win-x64 | osx-arm64) ;; *) echo "publish: unknown RID '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
  name="TapTrio-$version-$rid"
  dir="$OUT/$name"
  rm -rf "$dir" "$dir.zip"
  echo "== $name"
  dotnet publish "$ROOT/src/TapTrio.Desktop" -c Release -r "$rid" --self-contained true \
    -p:PublishTrimmed=false -p:PublishSingleFile=false -p:PublishReadyToRun=true -p:DebugType=none -nologo -v q -o "$dir"
  licences "$dir"
  [[ "$rid" == linux-* ]] && desktop_entry "$dir"
  # The zip holds one folder, so it unpacks as one; unzip keeps the executable bits.
  (cd "$OUT" && zip -qr -X "$name.zip" "$name")
  echo "$dir.zip ($(du -h "$dir.zip" | cut -f1))"
done
