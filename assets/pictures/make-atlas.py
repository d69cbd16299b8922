#!/usr/bin/python3
"""Packs the pictures and the renderer's drawn shapes into one ready texture: atlas.bin and its index atlas.txt.

Everything the game would otherwise do at start-up is done here: decoding, premultiplying the colours by their
alpha and box-filtering the mip levels, with the same integer arithmetic the game used, so the texture is the
same. Each picture sits in a cell of its own size aligned to that size, so a mip level never mixes two pictures
until the picture is less than a pixel.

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


def margins(px):
    """Empty rows and columns at each side: left, right, top, bottom."""
    ys, xs = np.nonzero(px[..., 3])
    h, w = px.shape[:2]
    return xs.min(), w - 1 - xs.max(), ys.min(), h - 1 - ys.max()


def arranged(names, pictures, cells):
    """
    The pictures in the cells so that two neighbours leave the most empty texels between them: a small mip level
    read half a texel past a picture's edge then finds nothing of the next one. A fixed walk of swaps, so the
    file comes out the same each time.
    """
    m = {n: margins(pictures[n]) for n in names}
    at = {c: i for i, c in enumerate(cells)}

    def worst(order):
        gap = 1 << 30
        for i, (x, y) in enumerate(cells):
            l, r, t, b = m[order[i]]
            if (x + 256, y) in at:
                gap = min(gap, r + m[order[at[(x + 256, y)]]][0])
            if (x, y + 256) in at:
                gap = min(gap, b + m[order[at[(x, y + 256)]]][2])
        return gap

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
    print(f"narrowest empty gap between two neighbours: {best} texels")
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
    sx, sy = cells256.pop(0)
    for v in range(SHADOW_VARIANTS):
        x, y = sx + (v % 4) * SHADOW, sy + (v // 4) * SHADOW
        atlas[y:y + SHADOW, x:x + SHADOW] = shadow(v)
        regions.append((f"@shadow{v}", x, y, SHADOW, SHADOW))
    wx, wy = sx, sy + 2 * SHADOW
    atlas[wy:wy + WHITE, wx:wx + WHITE] = 255
    regions.append(("@white", wx, wy, WHITE, WHITE))
    # The disk touches the middle of each side, where a 9-slice samples half a texel past it: it gets a cell of
    # twice its side, the border around it repeating its edge at every level, as a texture of its own would clamp.
    free = [c for c in cells512 if all((c[0] + dx, c[1] + dy) in cells256 for dx in (0, 256) for dy in (0, 256))]
    cell = free[0]
    disk_at = (cell[0] + DISK // 2, cell[1] + DISK // 2)
    regions.append(("@disk", disk_at[0], disk_at[1], DISK, DISK))

    levels = [atlas]
    while levels[-1].shape[0] > 1:
        levels.append(down(levels[-1]))
    # The disk's every level is drawn, not filtered, so small corners stay round.
    for k, level in enumerate(levels):
        n, g = DISK >> k, (DISK // 2) >> k
        if n < 1:
            break
        x, y = disk_at[0] >> k, disk_at[1] >> k
        level[y - g:y + n + g, x - g:x + n + g] = np.pad(disk(n), ((g, g), (g, g), (0, 0)), mode="edge")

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
