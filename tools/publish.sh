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

# LICENSE.txt and licences/, written from what the folder actually holds; fails on a library without a licence entry.
licences() {
  cp "$ROOT/LICENSE" "$1/LICENSE.txt"
  bash "$ROOT/tools/licences.sh" "$1" "$2"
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
  cat >"$1/uninstall-desktop-entry.sh" <<'TXT'
#!/bin/sh
# Takes TapTrio out of the desktop's application menu again (what install-desktop-entry.sh put there); the game's
# folder and its data stay. To start over as well: ./TapTrio --reset
set -e
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
for f in "$apps/taptrio.desktop" "$icons/taptrio.png"; do
  if [ -e "$f" ]; then rm -f "$f" && echo "removed $f"; fi
done
TXT
  chmod +x "$1/install-desktop-entry.sh" "$1/uninstall-desktop-entry.sh"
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
  licences "$dir" "$rid"
  [[ "$rid" == linux-* ]] && desktop_entry "$dir"
  # The zip holds one folder, so it unpacks as one; unzip keeps the executable bits.
  (cd "$OUT" && zip -qr -X "$name.zip" "$name")
  echo "$dir.zip ($(du -h "$dir.zip" | cut -f1))"
done
