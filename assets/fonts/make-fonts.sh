#!/usr/bin/env bash
# Cuts the game's subset fonts out of Debian's Noto fonts.
#
# Needs the Debian packages: fonts-noto-core fonts-noto-cjk python3-fonttools
#   apt-get install fonts-noto-core fonts-noto-cjk python3-fonttools
#
# Character set: printable ASCII, charset.txt, every non-ASCII character in the
# string literals of src/TapTrio.Game, and a few whole blocks (see fonttool.py)
# so new texts in the alphabetic scripts rarely need a re-cut. CJK faces get
# only the CJK characters actually used. Outlines are TrueType (glyf) because
# the game's rasteriser handles CFF only partly. No hinting. The alphabetic
# faces keep their layout tables (GSUB/GPOS/GDEF) because the game shapes text
# with HarfBuzz: Arabic joining, Devanagari clusters, kerning. The CJK and
# symbol faces need none and stay small.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
py=/usr/bin/python3
core=/usr/share/fonts/truetype/noto
cjk=/usr/share/fonts/opentype/noto
src="$here/../../src/TapTrio.Game"

for f in "$core/NotoSans-Regular.ttf" "$cjk/NotoSansCJK-Regular.ttc"; do
  [[ -f $f ]] || { echo "missing $f: apt-get install fonts-noto-core fonts-noto-cjk" >&2; exit 1; }
done
"$py" -c 'import fontTools' 2>/dev/null || { echo "apt-get install python3-fonttools" >&2; exit 1; }

# Fixed head.modified, so a re-run without changes leaves the files as they are.
export SOURCE_DATE_EPOCH=1704067200

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

"$py" "$here/fonttool.py" sets "$src" "$here/charset.txt" "$work" "$core/NotoSans-Regular.ttf"

common=(--no-hinting --no-glyph-names --notdef-outline
        --name-IDs=0,1,2,3,4,5,6 --name-languages=0x409)
# Without layout tables: CJK and symbols.
opts=("${common[@]}" --layout-features=
      --drop-tables+=GSUB,GPOS,GDEF,BASE,JSTF,MATH,kern,vhea,vmtx,VORG,DSIG,STAT)
# With every layout feature, so the glyphs that shaping reaches come along.
shaped=("${common[@]}" --layout-features='*' --layout-scripts='*'
        --drop-tables+=BASE,JSTF,MATH,kern,vhea,vmtx,VORG,DSIG,STAT)

subset() { # subset SOURCE LIST OUTPUT [extra options]
  local in=$1 list=$2 out=$3; shift 3
  "$py" -m fontTools.subset "$in" --unicodes-file="$work/$list.txt" \
    --output-file="$out" "${opts[@]}" "$@"
}

subset_shaped() { # subset_shaped SOURCE LIST OUTPUT
  "$py" -m fontTools.subset "$1" --unicodes-file="$work/$2.txt" \
    --output-file="$3" "${shaped[@]}"
}

rm -f "$here"/*.ttf

for w in Regular Bold; do
  subset_shaped "$core/NotoSans-$w.ttf"           latin      "$here/NotoSans-$w.ttf"
  subset_shaped "$core/NotoSansArabic-$w.ttf"     arabic     "$here/NotoSansArabic-$w.ttf"
  subset_shaped "$core/NotoSansDevanagari-$w.ttf" devanagari "$here/NotoSansDevanagari-$w.ttf"
done

# Noto Sans lacks − ≤ ≥ ✓ ★: take them from Math and Symbols2 into one face.
subset "$core/NotoSansMath-Regular.ttf"     symbols "$work/sym-math.ttf"
subset "$core/NotoSansSymbols2-Regular.ttf" symbols "$work/sym-2.ttf"
"$py" "$here/fonttool.py" merge "$here/NotoSansSymbols-Regular.ttf" "Noto Sans Symbols" "$work/sym-math.ttf" "$work/sym-2.ttf"

# Each region is one face of the Debian .ttc; find it by its family name.
face_index() { # face_index TTC REGION
  "$py" -c 'import sys
from fontTools.ttLib import TTCollection
for i, f in enumerate(TTCollection(sys.argv[1], lazy=True).fonts):
    if f["name"].getDebugName(1) == "Noto Sans CJK " + sys.argv[2]:
        print(i); break
else:
    sys.exit("no Noto Sans CJK %s face in %s" % (sys.argv[2], sys.argv[1]))' "$1" "$2"
}

for r in JP KR SC TC; do
  for w in Regular Bold; do
    ttc="$cjk/NotoSansCJK-$w.ttc"
    i="$(face_index "$ttc" "$r")"
    echo "NotoSansCJK-$w.ttc face $i = $r"
    name="NotoSansCJK-$r"; [[ $w == Bold ]] && name+="-Bold"
    subset "$ttc" cjk "$work/$name.otf" --font-number="$i"
    "$py" "$here/fonttool.py" otf2ttf "$work/$name.otf" "$work/$name.ttf"
    # Once more, to shed the glyphs only the variation-sequence cmap reached.
    "$py" -m fontTools.subset "$work/$name.ttf" --unicodes='*' --output-file="$here/$name.ttf" "${opts[@]}"
  done
done

echo "check:"
"$py" "$here/fonttool.py" check "$here" "$work"
