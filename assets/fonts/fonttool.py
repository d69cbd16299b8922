"""Helper for make-fonts.sh: character lists, CFF -> TrueType conversion, checks.

Runs with Debian's /usr/bin/python3 and python3-fonttools.

  fonttool.py sets SRC_DIR CHARSET_TXT OUT_DIR NOTO_SANS   code point lists
  fonttool.py otf2ttf IN.otf OUT.ttf             quadratic glyf outlines
  fonttool.py merge OUT.ttf FAMILY A.ttf B.ttf   glue small subsets together
  fonttool.py check FONT_DIR OUT_DIR             coverage and outline checks
"""
import sys
from pathlib import Path

# Whole blocks kept in the alphabetic fonts so later texts need no re-cut.
LATIN_BLOCKS = [(0x00A0, 0x00FF), (0x0100, 0x017F), (0x0370, 0x03FF),
                (0x0400, 0x04FF), (0x2000, 0x206F), (0x20A0, 0x20BF)]
ARABIC_BLOCKS = [(0x0600, 0x06FF), (0xFE70, 0xFEFF), (0x2000, 0x206F)]
DEVANAGARI_BLOCKS = [(0x0900, 0x097F), (0x2000, 0x206F)]
SYMBOLS = "×÷≤≥−…•✓★"
# Not always in the texts yet, but every CJK sentence ends up needing them.
CJK_PUNCT = "\u3000、。・「」『』！？（），：；～"

CJK_RANGES = [(0x1100, 0x11FF), (0x2E80, 0x2FDF), (0x3000, 0x303F),
              (0x3040, 0x30FF), (0x3100, 0x31FF), (0x3200, 0x33FF),
              (0x3400, 0x4DBF), (0x4E00, 0x9FFF), (0xA960, 0xA97F),
              (0xAC00, 0xD7FF), (0xF900, 0xFAFF), (0xFE30, 0xFE4F),
              (0xFF00, 0xFFEF), (0x20000, 0x3FFFF)]


def in_ranges(cp, ranges):
    return any(a <= cp <= b for a, b in ranges)


def is_cjk(cp):
    return in_ranges(cp, CJK_RANGES)


def expand(ranges):
    return {cp for a, b in ranges for cp in range(a, b + 1)}


def wanted_chars(ch):
    cp = ord(ch)
    return cp > 0x7E and ch.isprintable() and cp != 0xFEFF


def decode_escape(text, i):
    """Decode a C# escape starting at the backslash; return (chars, next index)."""
    c = text[i + 1] if i + 1 < len(text) else ""
    simple = {"n": "\n", "t": "\t", "r": "\r", "0": "\0", "\\": "\\",
              '"': '"', "'": "'", "a": "\a", "b": "\b", "f": "\f", "v": "\v", "e": "\x1b"}
    if c in simple:
        return simple[c], i + 2
    hexdigits = "0123456789abcdefABCDEF"
    if c in ("u", "U", "x"):
        n = {"u": 4, "U": 8, "x": 4}[c]
        j = i + 2
        while j < len(text) and j < i + 2 + n and text[j] in hexdigits:
            j += 1
        if j > i + 2:
            try:
                return chr(int(text[i + 2:j], 16)), j
            except (ValueError, OverflowError):
                pass
    return c, i + 2


def cs_literal_chars(text):
    """Characters inside C# string and char literals (comments skipped)."""
    out = []
    i, n = 0, len(text)
    while i < n:
        c = text[i]
        if text.startswith("//", i):
            j = text.find("\n", i)
            i = n if j < 0 else j
        elif text.startswith("/*", i):
            j = text.find("*/", i + 2)
            i = n if j < 0 else j + 2
        elif c == '"' or (c in "@$" and '"' in text[i:i + 3]):
            # prefix: any mix of @ and $ before the quote
            j = i
            verbatim = False
            while text[j] in "@$":
                verbatim |= text[j] == "@"
                j += 1
            if text.startswith('"""', j):
                q = j
                while q < n and text[q] == '"':
                    q += 1
                fence = text[j:q]
                end = text.find(fence, q)
                end = n if end < 0 else end
                out.append(text[q:end])
                i = end + len(fence)
                continue
            j += 1
            while j < n:
                ch = text[j]
                if verbatim:
                    if ch == '"':
                        if text.startswith('""', j):
                            j += 2
                            continue
                        break
                    out.append(ch)
                    j += 1
                else:
                    if ch == "\\":
                        s, j = decode_escape(text, j)
                        out.append(s)
                        continue
                    if ch in '"\n':
                        break
                    out.append(ch)
                    j += 1
            i = j + 1
        elif c == "'":
            j = i + 1
            while j < n and text[j] not in "'\n":
                if text[j] == "\\":
                    s, j = decode_escape(text, j)
                    out.append(s)
                else:
                    out.append(text[j])
                    j += 1
            i = j + 1
        else:
            i += 1
    return "".join(out)


def required_chars(src_dir, charset_txt):
    """charset.txt plus what the game's sources use; both must be covered."""
    req = {ch for ch in Path(charset_txt).read_text(encoding="utf-8") if wanted_chars(ch)}
    src = Path(src_dir)
    if src.is_dir():
        for f in sorted(src.rglob("*.cs")):
            parts = f.relative_to(src).parts
            if "bin" in parts or "obj" in parts:
                continue
            text = f.read_text(encoding="utf-8", errors="replace")
            req |= {ch for ch in cs_literal_chars(text) if wanted_chars(ch)}
    return {ord(ch) for ch in req}


def write_list(path, cps):
    with open(path, "w", encoding="ascii") as f:
        f.write("".join("%04X\n" % cp for cp in sorted(cps)))


def cmd_sets(src_dir, charset_txt, out_dir, noto_sans):
    from fontTools.ttLib import TTFont

    req = required_chars(src_dir, charset_txt)
    ascii_ = set(range(0x20, 0x7F))
    symbols = {ord(c) for c in SYMBOLS}
    cjk = {cp for cp in req if is_cjk(cp)} | {ord(c) for c in CJK_PUNCT}
    arabic = expand(ARABIC_BLOCKS)
    deva = expand(DEVANAGARI_BLOCKS)
    # Everything not CJK, Arabic or Devanagari goes to the Latin/Greek/Cyrillic face.
    rest = {cp for cp in req if not is_cjk(cp)
            and not in_ranges(cp, [(0x0600, 0x06FF), (0x0750, 0x077F), (0xFB50, 0xFEFF),
                                   (0x0900, 0x097F), (0xA8E0, 0xA8FF)])}
    out = Path(out_dir)
    write_list(out / "latin.txt", ascii_ | expand(LATIN_BLOCKS) | symbols | rest)
    write_list(out / "arabic.txt", ascii_ | arabic | {cp for cp in req if in_ranges(cp, [(0x0600, 0x06FF), (0x0750, 0x077F), (0xFB50, 0xFEFF)])})
    write_list(out / "devanagari.txt", ascii_ | deva | {cp for cp in req if in_ranges(cp, [(0x0900, 0x097F), (0xA8E0, 0xA8FF)])})
    write_list(out / "cjk.txt", ascii_ | cjk)
    # The symbols face fills what Noto Sans itself lacks.
    have = set(TTFont(noto_sans, lazy=True).getBestCmap())
    write_list(out / "symbols.txt", (symbols | rest) - have)
    write_list(out / "required.txt", req)
    write_list(out / "wanted.txt", ascii_ | req | symbols | cjk
               | expand(LATIN_BLOCKS) | arabic | deva)


def cmd_otf2ttf(src, dst):
    from fontTools.pens.cu2quPen import Cu2QuPen
    from fontTools.pens.ttGlyphPen import TTGlyphPen
    from fontTools.ttLib import TTFont, newTable

    font = TTFont(src)
    if "CFF " not in font:
        font.save(dst)
        return
    order = font.getGlyphOrder()
    gs = font.getGlyphSet()
    glyphs = {}
    for name in order:
        tt = TTGlyphPen(gs)
        # CFF winds counter-clockwise, TrueType clockwise.
        gs[name].draw(Cu2QuPen(tt, max_err=1.0, reverse_direction=True))
        glyphs[name] = tt.glyph()

    font["loca"] = newTable("loca")
    glyf = font["glyf"] = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = glyphs
    del font["CFF "]
    for tag in ("VORG", "vhea", "vmtx"):
        if tag in font:
            del font[tag]
    glyf.compile(font)

    hmtx = font["hmtx"]
    for name, g in glyphs.items():
        adv, _ = hmtx.metrics[name]
        hmtx.metrics[name] = (adv, getattr(g, "xMin", 0) if g.numberOfContours else 0)

    maxp = font["maxp"] = newTable("maxp")
    maxp.tableVersion = 0x00010000
    maxp.maxZones = 1
    for attr in ("maxTwilightPoints", "maxStorage", "maxFunctionDefs",
                 "maxInstructionDefs", "maxStackElements", "maxSizeOfInstructions",
                 "maxPoints", "maxContours", "maxCompositePoints",
                 "maxCompositeContours", "maxComponentElements", "maxComponentDepth"):
        setattr(maxp, attr, 0)
    maxp.numGlyphs = len(order)

    # Variation-sequence cmaps pull in glyphs the game never asks for.
    cmap = font["cmap"]
    cmap.tables = [t for t in cmap.tables if t.format != 14]

    post = font["post"]
    post.formatType = 3.0
    post.extraNames = []
    post.mapping = {}
    font["head"].glyphDataFormat = 0
    font.sfntVersion = "\x00\x01\x00\x00"
    font.save(dst)


def cmd_merge(dst, family, *srcs):
    from fontTools.merge import Merger
    font = Merger().merge(list(srcs))
    name = font["name"]
    ps = family.replace(" ", "") + "-Regular"
    for nid, value in ((1, family), (2, "Regular"), (3, ps), (4, family + " Regular"), (6, ps)):
        name.setName(value, nid, 3, 1, 0x409)
    font.save(dst)


def cmd_check(font_dir, out_dir):
    from fontTools.ttLib import TTFont

    req = {int(l, 16) for l in Path(out_dir, "required.txt").read_text().split()}
    wanted = {int(l, 16) for l in Path(out_dir, "wanted.txt").read_text().split()}
    ok = True
    union = set()
    total = 0
    for f in sorted(Path(font_dir).glob("*.ttf")):
        font = TTFont(f)
        cmap = font.getBestCmap()
        union |= set(cmap)
        problems = []
        if font.sfntVersion != "\x00\x01\x00\x00" or "glyf" not in font or "CFF " in font:
            problems.append("not TrueType-outlined")
        glyf = font["glyf"] if "glyf" in font else None
        empty = []
        if glyf is not None:
            for cp, name in cmap.items():
                ch = chr(cp)
                if (ch.isalnum() or cp in (0x2212, 0x2264, 0x2265, 0x2713, 0x2605)) \
                        and glyf[name].numberOfContours == 0:
                    empty.append(ch)
        if empty:
            problems.append("letters without contours: " + "".join(empty[:40]))
        size = f.stat().st_size
        total += size
        print("  %-32s %8d bytes %5d chars %5d glyphs %s" % (
            f.name, size, len(cmap), len(font.getGlyphOrder()),
            "; ".join(problems) or "ok"))
        ok &= not problems
    missing = sorted(req - union)
    if missing:
        ok = False
        print("  UNCOVERED text characters: " + " ".join("U+%04X %s" % (c, chr(c)) for c in missing))
    optional = sorted(wanted - req - union)
    if optional:
        print("  block characters no font has (fine): " + " ".join("%04X" % c for c in optional))
    print("  total %d bytes (%.2f MB)" % (total, total / 1048576))
    return 0 if ok else 1


def main(argv):
    cmd, args = argv[1], argv[2:]
    if cmd == "sets":
        cmd_sets(*args)
    elif cmd == "otf2ttf":
        cmd_otf2ttf(*args)
    elif cmd == "merge":
        cmd_merge(*args)
    elif cmd == "check":
        return cmd_check(*args)
    else:
        print(__doc__)
        return 2
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
