#!/usr/bin/env bash
# Writes DIR/licences/ from what a published build actually ships, by tools/licences/shipped.txt:
#   bash tools/licences.sh DIR RID
# Each shipped program and library (every PE, ELF and Mach-O file in DIR) must match an entry there; the texts come
# from the restored packages of the versions the build uses (TapTrio.deps.json) or from this repository. Exits 1,
# naming each file without an entry or text that cannot be found, so a new library never ships unlisted.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
dir="${1:?usage: licences.sh DIR RID}"
rid="${2:?usage: licences.sh DIR RID}"
table="${LICENCE_TABLE:-$ROOT/tools/licences/shipped.txt}"
packages="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
dotnet_root="${DOTNET_ROOT:-$(dirname "$(readlink -f "$(command -v dotnet)")")}"
deps="$(ls "$dir"/*.deps.json 2>/dev/null | head -n 1 || true)"
shopt -s extglob nullglob

problems=()
declare -A title package licence texts note patterns used files

trim() { local s="$1"; s="${s#"${s%%[![:space:]]*}"}"; printf '%s' "${s%"${s##*[![:space:]]}"}"; }

while IFS= read -r line || [[ -n "$line" ]]; do
  case "$line" in
    licence\ *)
      IFS='|' read -r name what pkg lic txt rest <<<"${line#licence }"
      name="$(trim "$name")"
      title[$name]="$(trim "$what")"; package[$name]="$(trim "${pkg//\{rid\}/$rid}")"
      licence[$name]="$(trim "$lic")"; texts[$name]="$(trim "$txt")"; note[$name]="$(trim "${rest:-}")"
      ;;
    files\ *)
      name="$(trim "${line#files }")"; name="${name%%:*}"
      patterns[$name]+=" ${line#*:}"
      ;;
  esac
done <"$table"

# The version of package ID the build uses, from the deps file ("Id/Version" or the runtime pack's "runtimepack.Id/Version").
shipped_version() {
  [[ -n "$deps" ]] || return 1
  grep -oi "\"\(runtimepack\.\)\?$1/[^\"]*\"" "$deps" | head -n 1 | sed 's:.*/\(.*\)":\1:'
}

# The restored folder of ID at VERSION: the NuGet cache, else the SDK's own packs.
package_folder() {
  local id="$1" version="$2" lower
  lower="$(tr '[:upper:]' '[:lower:]' <<<"$id")"
  for candidate in "$packages/$lower/$version" "$dotnet_root/packs/$id/$version"; do
    [[ -d "$candidate" ]] && { printf '%s' "$candidate"; return 0; }
  done
  return 1
}

# Whether the first bytes of FILE are those of a program or library (PE, ELF, Mach-O, fat Mach-O).
is_code() {
  local magic
  magic="$(head -c 4 "$1" | od -An -tx1 | tr -d ' \n')"
  [[ "$magic" == 4d5a* || "$magic" == 7f454c46 || "$magic" == cffaedfe || "$magic" == cefaedfe || "$magic" == cafebabe ]]
}

# Patterns are matched, never expanded against the current folder.
set -f
while IFS= read -r -d '' path; do
  rel="${path#"$dir"/}"
  [[ "$rel" == licences/* ]] && continue
  is_code "$path" || continue
  matched=""
  for name in "${!patterns[@]}"; do
    for pattern in ${patterns[$name]}; do
      # shellcheck disable=SC2053 # the pattern is a pattern
      if [[ "$rel" == $pattern ]]; then matched+=" $name"; files[$name]+=" $rel"; used[$name]=1; break; fi
    done
  done
  [[ -n "$matched" ]] || problems+=("$rel has no licence entry in ${table#"$ROOT"/}")
done < <(find "$dir" -type f -print0 | sort -z)
set +f
# Entries that cover no file but what the game itself carries (the fonts) always ship.
for name in "${!title[@]}"; do [[ -n "${patterns[$name]:-}" ]] || used[$name]=1; done

out="$dir/licences"
rm -rf "$out"
mkdir -p "$out"

# text_of ENTRY SOURCE FOLDER: the licence text SOURCE names (for "nuspec": the package's own).
text_of() {
  local name="$1" source="$2" folder="$3" nuspec expression part
  case "$source" in
    pkg:*) [[ -n "$folder" && -f "$folder/${source#pkg:}" ]] && cat "$folder/${source#pkg:}" ;;
    repo:*) [[ -f "$ROOT/${source#repo:}" ]] && cat "$ROOT/${source#repo:}" ;;
    text:*) [[ -f "$ROOT/tools/licences/texts/${source#text:}.txt" ]] && cat "$ROOT/tools/licences/texts/${source#text:}.txt" ;;
    nuspec)
      nuspec="$(ls "$folder"/*.nuspec 2>/dev/null | head -n 1)"
      [[ -n "$nuspec" ]] || return 1
      if grep -q '<license type="file">' "$nuspec"; then
        part="$(sed -n 's:.*<license type="file">\([^<]*\)</license>.*:\1:p' "$nuspec")"
        [[ -f "$folder/$part" ]] && cat "$folder/$part"
      else
        expression="$(sed -n 's:.*<license type="expression">\([^<]*\)</license>.*:\1:p' "$nuspec")"
        [[ -n "$expression" ]] || return 1
        local copyright
        copyright="$(sed -n 's:.*<copyright>\([^<]*\)</copyright>.*:\1:p' "$nuspec")"
        [[ -n "$copyright" ]] || copyright="Copyright (c) $(sed -n 's:.*<authors>\([^<]*\)</authors>.*:\1:p' "$nuspec")"
        echo "$copyright"
        echo
        # "A OR B" and "A AND B": each licence's standard text, kept in this repository.
        for part in ${expression//[()]/ }; do
          [[ "$part" == OR || "$part" == AND ]] && continue
          [[ -f "$ROOT/tools/licences/texts/$part.txt" ]] || { echo "no standard text for $part" >&2; return 1; }
          echo "--- $part"
          echo
          cat "$ROOT/tools/licences/texts/$part.txt"
          echo
        done
      fi
      ;;
    *) return 1 ;;
  esac
}

index=()
for name in $(printf '%s\n' "${!used[@]}" | sort); do
  version="" folder=""
  if [[ "${package[$name]}" != "-" ]]; then
    IFS=',' read -ra ids <<<"${package[$name]}"
    for id in "${ids[@]}"; do
      id="$(trim "$id")"
      if version="$(shipped_version "$id")" && [[ -n "$version" ]]; then
        folder="$(package_folder "$id" "$version")" || problems+=("$name: the package $id $version is not restored (run dotnet restore)")
        break
      fi
    done
    [[ -n "$version" ]] || problems+=("$name: none of ${package[$name]} is in the build's deps file")
  fi
  file="$out/$name.txt"
  {
    echo "${title[$name]}${version:+ (version $version)}"
    echo "Licence: ${licence[$name]}"
    [[ -n "${files[$name]:-}" ]] && echo "Files:${files[$name]}"
    [[ -n "${note[$name]}" ]] && { echo; echo "${note[$name]}"; }
    echo
  } >"$file"
  for source in ${texts[$name]}; do
    if body="$(text_of "$name" "$source" "$folder")" && [[ -n "$body" ]]; then
      { echo "=========================================================================="; echo; printf '%s\n\n' "$body"; } >>"$file"
    else
      problems+=("$name: its licence text $source cannot be found${folder:+ in $folder}")
    fi
  done
  index+=("- ${title[$name]}${version:+ (version $version)}: ${licence[$name]} ($name.txt)")
done

version_of_game="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$ROOT/src/TapTrio.Desktop/TapTrio.Desktop.csproj" | head -n 1)"
{
  echo "TapTrio $version_of_game ($rid) is under the licence in LICENSE.txt. It ships with the following, each file"
  echo "here holding the full licence text and naming the files of this folder it covers:"
  printf '%s\n' "${index[@]}"
  echo "The pictures and sounds in assets/ are the game's own (CC0)."
} >"$out/README.txt"

if (( ${#problems[@]} )); then
  printf 'licences: %s\n' "${problems[@]}" >&2
  exit 1
fi
