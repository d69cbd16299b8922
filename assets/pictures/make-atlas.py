#!/usr/bin/python3
"""Packs the pictures and the renderer's drawn shapes into one ready texture: atlas.bin and its index atlas.txt.

Everything the game would otherwise do at start-up is done here: decoding, premultiplying the colours by their
alpha and box-filtering the mip levels, with the same integer arithmetic the game used, so the texture is the
same. Each picture sits in a cell of its own size aligned to that size, so a mip level never mixes two pictures
until the picture is less than a pixel, and the pictures are arranged so that a read half a texel past one finds
nothing of its neighbour. The renderer's own shapes (the disk, the shadow blobs, the white square) sit in cells of
twice their side: their edge repeated round them, then an empty gutter, at every level.

Every picture is white on transparent, so premultiplied each texel is (a, a, a, a): the file keeps one byte a
texel, the coverage, and the game reads it back into all four channels.

atlas.bin: "TTAC", then little-endian u32 side and u32 level count, then for each level a u32 length and that
many bytes of zlib-compressed rows of one byte a texel. atlas.txt: one line a region, "name x y width height" at level 0.

Needs Python 3 with Pillow and NumPy (Debian: apt-get install python3-pil python3-numpy).
Run from anywhere after make-pictures.py: /usr/bin/python3 assets/pictures/make-atlas.py
"""
import struct
import zlib
from pathlib import Path

import numpy as np
from PIL import Image

HERE = Path(__file__).resolve().parent
SIDE = 2048
# The contact sheet is not drawn by the game, nor are round-rect and soft-shadow (the renderer draws its own);
# the window icon goes to SDL, not the screen.
# The ring's stroke reaches its edge, where filtering reads past it: it keeps a texture of its own, whose edge clamps.
SKIP = {"preview", "ring", "round-rect", "soft-shadow", "app-icon"}
DISK = 256                 # the rounded-corner disk, its levels drawn exactly rather than filtered
SHADOW = 64                # soft shadow blobs, eight of them, opaque up to a fraction of the corner
SHADOW_VARIANTS = 8
WHITE = 64                 # a white square for plain rectangles
# The levels a picture is drawn at, down to a sixteenth of its side: what the gaps between cells are kept for.
DRAWN_LEVELS = 5


def premultiplied(path):
    px = np.asarray(Image.open(path).convert("RGBA"), dtype=np.uint32)
    a = px[..., 3:4]
    rgb = px[..., :3] * a // 255
    return np.concatenate([rgb, a], axis=2).astype(np.uint8)


def disk(n):
    """Coverage of each pixel by the disk filling an n x n square, as the game drew it."""
    if n <= 2:
        v = np.full((n, n), 0.8, dtype=np.float32)
    else:
        r = n / 2.0
        c = np.arange(n, dtype=np.float32) + 0.5 - r
        d = np.sqrt(c[None, :] ** 2 + c[:, None] ** 2)
        v = np.clip(r - d + 0.5, 0.0, 1.0)
    b = (v * np.float32(255)).astype(np.uint8)  # truncated, as the colour constructor the game used did
    return np.stack([b, b, b, b], axis=2)


def shadow(variant):
    n, r = SHADOW, SHADOW / 2.0
    inner = variant / SHADOW_VARIANTS
    c = np.arange(n, dtype=np.float32) + 0.5 - r
    d = np.sqrt(c[None, :] ** 2 + c[:, None] ** 2)
    t = np.clip((d / r - inner) / (1.0 - inner), 0.0, 1.0)
    v = 1.0 - t * t * (3.0 - 2.0 * t)
    b = (v * np.float32(255)).astype(np.uint8)  # truncated, as the colour constructor the game used did
    return np.stack([b, b, b, b], axis=2)


def mips(px):
    """A picture's own mip levels, down to one texel."""
    own = [px]
    while own[-1].shape[0] > 1:
        own.append(down(own[-1]))
    return own


def margins(px):
    """Empty rows and columns at each side: left, right, top, bottom."""
    ys, xs = np.nonzero(px[..., 3])
    h, w = px.shape[:2]
    return xs.min(), w - 1 - xs.max(), ys.min(), h - 1 - ys.max()


def bleed(mine, theirs):
    """How much of a neighbour a read half a texel past an edge finds: nothing, or what the edge itself holds, is none."""
    mine, theirs = mine.astype(np.int32), theirs.astype(np.int32)
    return int(np.minimum(theirs, np.abs(theirs - mine)).max())


def arranged(names, pictures, cells):
    """
    The pictures in the cells so that, at every level the game draws them at, a read half a texel past a picture's
    edge finds nothing of its neighbour, then so that two neighbours leave the most empty texels between them.
    A fixed walk of swaps, so the file comes out the same each time.
    """
    m = {n: margins(pictures[n]) for n in names}
    own = {n: mips(pictures[n])[:DRAWN_LEVELS] for n in names}
    at = {c: i for i, c in enumerate(cells)}
    pairs = {}

    def across(a, b, beside):
        """The worst bleed either way between a and the picture right of it (beside) or below it."""
        key = (a, b, beside)
        if key not in pairs:
            worst = 0
            for la, lb in zip(own[a], own[b]):
                ea, eb = (la[:, -1, 3], lb[:, 0, 3]) if beside else (la[-1, :, 3], lb[0, :, 3])
                worst = max(worst, bleed(ea, eb), bleed(eb, ea))
            pairs[key] = worst
        return pairs[key]

    def worst(order):
        spill, gap = 0, 1 << 30
        for i, (x, y) in enumerate(cells):
            l, r, t, b = m[order[i]]
            if (x + 256, y) in at:
                right = order[at[(x + 256, y)]]
                spill = max(spill, across(order[i], right, True))
                gap = min(gap, r + m[right][0])
            if (x, y + 256) in at:
                below = order[at[(x, y + 256)]]
                spill = max(spill, across(order[i], below, False))
                gap = min(gap, b + m[below][2])
        return -spill, gap

    order = list(names)
    best = worst(order)
    for _ in range(3):
        for i in range(len(order)):
            for j in range(i + 1, len(order)):
                order[i], order[j] = order[j], order[i]
                g = worst(order)
                if g > best:
                    best = g
                else:
                    order[i], order[j] = order[j], order[i]
    print(f"between two neighbours: a bleed of at most {-best[0]} in 255 at the drawn levels, an empty gap of at least {best[1]} texels")
    return list(zip(order, cells))


def down(level):
    """The next mip level: each pixel the rounded mean of four, per channel."""
    q = level.astype(np.uint32)
    s = q[0::2, 0::2] + q[0::2, 1::2] + q[1::2, 0::2] + q[1::2, 1::2]
    return ((s + 2) // 4).astype(np.uint8)


def main():
    pictures = {p.stem: premultiplied(p) for p in sorted(HERE.glob("*.png")) if p.stem not in SKIP}
    big = sorted(n for n, px in pictures.items() if px.shape[0] > 256)
    small = sorted(n for n, px in pictures.items() if px.shape[0] <= 256)
    for n, px in pictures.items():
        if px.shape[0] != px.shape[1] or px.shape[0] not in (256, 512):
            raise SystemExit(f"{n}: {px.shape[1]}x{px.shape[0]}; the atlas takes 256 or 512 squares")

    atlas = np.zeros((SIDE, SIDE, 4), dtype=np.uint8)
    regions = []
    cells512 = [(x, y) for y in range(0, SIDE, 512) for x in range(0, SIDE, 512)]
    for name in big:
        x, y = cells512.pop(0)
        atlas[y:y + 512, x:x + 512] = pictures[name]
        regions.append((name, x, y, 512, 512))
    cells256 = [(x + dx, y + dy) for (x, y) in cells512 for dy in (0, 256) for dx in (0, 256)]
    for name, (x, y) in arranged(small, pictures, cells256[:len(small)]):
        atlas[y:y + 256, x:x + 256] = pictures[name]
        regions.append((name, x, y, 256, 256))
    cells256 = cells256[len(small):]
    # The renderer's shapes are sampled half a texel past their edge (a 9-slice's middle, a stretched white), so
    # each keeps a padded cell: its edge repeated round it, then an empty gutter, at every level, as a texture of
    # its own would clamp, and nothing of its padding reaches the next cell.
    shapes = [(f"@shadow{v}", shadow(v)) for v in range(SHADOW_VARIANTS)] + [("@white", np.full((WHITE, WHITE, 4), 255, np.uint8))]
    cells128 = [(x + dx, y + dy) for (x, y) in cells256[:3] for dy in (0, 128) for dx in (0, 128)]
    cells256 = cells256[3:]
    padded = []
    for (name, px), (x, y) in zip(shapes, cells128):
        side = px.shape[0]
        padded.append((name, (x, y), mips(px)))
        regions.append((name, x + side // 2, y + side // 2, side, side))
    free = [c for c in cells512 if all((c[0] + dx, c[1] + dy) in cells256 for dx in (0, 256) for dy in (0, 256))]
    cell = free[0]
    # The disk's every level is drawn, not filtered, so small corners stay round.
    padded.append(("@disk", cell, [disk(DISK >> k) for k in range(DISK.bit_length())]))
    regions.append(("@disk", cell[0] + DISK // 2, cell[1] + DISK // 2, DISK, DISK))

    levels = [atlas]
    while levels[-1].shape[0] > 1:
        levels.append(down(levels[-1]))
    for name, (x, y), own in padded:
        side = own[0].shape[0]
        for k, level in enumerate(levels):
            if k >= len(own):
                break
            n, at, pad = side >> k, (side // 2) >> k, (side // 4) >> k
            block = np.zeros((2 * n, 2 * n, 4), dtype=np.uint8)
            block[at - pad:at + n + pad, at - pad:at + n + pad] = np.pad(own[k], ((pad, pad), (pad, pad), (0, 0)), mode="edge")
            level[(y >> k):(y >> k) + 2 * n, (x >> k):(x >> k) + 2 * n] = block

    for k, level in enumerate(levels):
        if (level[..., :3] != level[..., 3:4]).any():
            raise SystemExit(f"level {k} has a texel that is not white coverage: the atlas keeps one channel; keep the pictures white")
    with open(HERE / "atlas.bin", "wb") as f:
        f.write(b"TTAC" + struct.pack("<II", SIDE, len(levels)))
        for level in levels:
            data = zlib.compress(np.ascontiguousarray(level[..., 3]).tobytes(), 9)
            f.write(struct.pack("<I", len(data)) + data)
    with open(HERE / "atlas.txt", "w") as f:
        for name, x, y, w, h in regions:
            f.write(f"{name} {x} {y} {w} {h}\n")
    print(f"atlas.bin: {len(regions)} regions, {len(levels)} levels, {(HERE / 'atlas.bin').stat().st_size} bytes")


if __name__ == "__main__":
    main()
