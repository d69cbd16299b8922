#!/usr/bin/python3
"""Draws the game's pictures: white on transparent PNGs, tinted in the game.

Needs Python 3.9+ with Pillow 9 or newer: Debian's /usr/bin/python3 with
`apt-get install python3-pil` (or any python3 after `pip install pillow`).
Run from anywhere: /usr/bin/python3 make-pictures.py
Everything is drawn at 4x and scaled down with LANCZOS for clean edges.
"""
import math
from pathlib import Path

from PIL import Image, ImageDraw, ImageFilter, ImageFont

HERE = Path(__file__).resolve().parent
SS = 4  # supersampling factor


# ---------------------------------------------------------------- helpers

class Canvas:
    """A 4x coverage mask; coordinates are given at final size."""

    def __init__(self, size):
        self.size = size
        self.mask = Image.new("L", (size * SS, size * SS), 0)
        self.draw = ImageDraw.Draw(self.mask)

    @staticmethod
    def _pts(points):
        return [(x * SS, y * SS) for x, y in points]

    def polygon(self, points, fill=255):
        self.draw.polygon(self._pts(points), fill=fill)

    def disc(self, cx, cy, r, fill=255):
        self.draw.ellipse([(cx - r) * SS, (cy - r) * SS, (cx + r) * SS, (cy + r) * SS], fill=fill)

    def ring(self, cx, cy, r, width, fill=255):
        """Circle outline of the given stroke width centred on radius r."""
        self.disc(cx, cy, r + width / 2, fill)
        self.disc(cx, cy, r - width / 2, 255 - fill)

    def stroke(self, points, width, closed=False, fill=255):
        """Polyline with round joins and caps."""
        pts = list(points) + ([points[0]] if closed else [])
        h = width / 2
        for (x0, y0), (x1, y1) in zip(pts, pts[1:]):
            dx, dy = x1 - x0, y1 - y0
            n = math.hypot(dx, dy) or 1
            nx, ny = -dy / n * h, dx / n * h
            self.polygon([(x0 + nx, y0 + ny), (x1 + nx, y1 + ny),
                          (x1 - nx, y1 - ny), (x0 - nx, y0 - ny)], fill)
        for x, y in pts:
            self.disc(x, y, h, fill)

    def rounded_rect(self, x0, y0, x1, y1, r, fill=255):
        self.draw.rounded_rectangle([x0 * SS, y0 * SS, x1 * SS - 1, y1 * SS - 1], r * SS, fill=fill)

    def image(self):
        mask = self.mask.resize((self.size, self.size), Image.LANCZOS)
        img = Image.new("RGBA", mask.size, (255, 255, 255, 0))
        img.putalpha(mask)
        return img


def arc(cx, cy, r, a0, a1, steps=64):
    """Points on a circle, angles in degrees, 0 = right, 90 = down."""
    return [(cx + r * math.cos(math.radians(a0 + (a1 - a0) * i / steps)),
             cy + r * math.sin(math.radians(a0 + (a1 - a0) * i / steps)))
            for i in range(steps + 1)]


def regular(n, r, rot=-90.0, cx=0.0, cy=0.0):
    return [(cx + r * math.cos(math.radians(rot + 360 * i / n)),
             cy + r * math.sin(math.radians(rot + 360 * i / n))) for i in range(n)]


def star_points(r_out, r_in, cx=0.0, cy=0.0, n=5):
    pts = []
    for i in range(2 * n):
        r = r_out if i % 2 == 0 else r_in
        a = math.radians(-90 + 180 * i / n)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def fillet(points, r, steps=24):
    """Round every corner of a polygon (convex or reflex) with radius r."""
    out = []
    n = len(points)
    for i in range(n):
        px, py = points[i - 1]
        vx, vy = points[i]
        nx, ny = points[(i + 1) % n]
        ax, ay = px - vx, py - vy
        bx, by = nx - vx, ny - vy
        la, lb = math.hypot(ax, ay), math.hypot(bx, by)
        ax, ay, bx, by = ax / la, ay / la, bx / lb, by / lb
        theta = math.acos(max(-1.0, min(1.0, ax * bx + ay * by)))
        if theta > math.pi - 1e-6:
            out.append((vx, vy))
            continue
        t = min(r / math.tan(theta / 2), la / 2, lb / 2)
        rr = t * math.tan(theta / 2)
        mx, my = ax + bx, ay + by
        lm = math.hypot(mx, my)
        d = rr / math.sin(theta / 2)
        cx, cy = vx + mx / lm * d, vy + my / lm * d
        t1 = (vx + ax * t, vy + ay * t)
        t2 = (vx + bx * t, vy + by * t)
        a1 = math.atan2(t1[1] - cy, t1[0] - cx)
        a2 = math.atan2(t2[1] - cy, t2[0] - cx)
        da = (a2 - a1 + math.pi) % (2 * math.pi) - math.pi  # the short way round
        for k in range(steps + 1):
            a = a1 + da * k / steps
            out.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    return out


def area(points):
    return abs(sum(x0 * y1 - x1 * y0 for (x0, y0), (x1, y1)
                   in zip(points, points[1:] + points[:1]))) / 2


def centroid(points):
    a = cx = cy = 0.0
    for (x0, y0), (x1, y1) in zip(points, points[1:] + points[:1]):
        c = x0 * y1 - x1 * y0
        a += c
        cx += (x0 + x1) * c
        cy += (y0 + y1) * c
    return cx / (3 * a), cy / (3 * a)


# ---------------------------------------------------------------- shapes

SHAPE = 512
SHAPE_MAX = 472      # largest extent any shape may take
SHAPE_AREA = 0.50    # target share of the square, so round and pointy shapes weigh alike


def teardrop(apex, centre, r, steps=96):
    """Outline hugging a circle and running to a point: the circle's hull with apex."""
    (px, py), (cx, cy) = apex, centre
    d = math.hypot(px - cx, py - cy)
    base = math.atan2(py - cy, px - cx)
    beta = math.acos(r / d)
    a0, a1 = base + beta, base - beta + 2 * math.pi
    return [apex] + [(cx + r * math.cos(a0 + (a1 - a0) * i / steps),
                      cy + r * math.sin(a0 + (a1 - a0) * i / steps)) for i in range(steps + 1)]


def heart_outline(c=0.76, tip=2.25, steps=120):
    """Two circles and their tangents to the tip: the left half, mirrored."""
    cusp_y = -math.sqrt(1 - c * c)
    left = [p for p in teardrop((0, tip), (-c, 0), 1.0, steps * 4)[1:]]
    # keep the left circle's arc up to where it meets the right one
    half = []
    for x, y in left:
        half.append((x, y))
        if x >= 0 or (y < 0 and x > -1e-9):
            break
    half = [(x, y) for x, y in half if x < 0] + [(0.0, cusp_y)]
    right = [(-x, y) for x, y in reversed(half[:-1])]
    return fillet([(0.0, tip)] + half + right, 0.3, steps=32)


def shape_outlines():
    """Unit-free outlines; place_shape scales and centres them."""
    return {
        "circle": regular(720, 1.0),
        # a kite: crossbar well above the middle
        "deltoid": fillet([(0, -0.62), (0.54, -0.16), (0, 0.62), (-0.54, -0.16)], 0.08),
        "star": fillet(star_points(1.0, 0.5), 0.09),
        "heart": heart_outline(),
        "triangle": fillet(regular(3, 1.0), 0.16),
        "pentagon": fillet(regular(5, 1.0), 0.13),
        "hexagon": fillet(regular(6, 1.0, rot=0), 0.12),
    }


def place_shape(points):
    xs = [p[0] for p in points]
    ys = [p[1] for p in points]
    extent = max(max(xs) - min(xs), max(ys) - min(ys))
    scale = min(SHAPE_MAX / extent, math.sqrt(SHAPE_AREA * SHAPE * SHAPE / area(points)))
    # Halfway between the box centre and the centroid looks centred to the eye,
    # as long as the shape keeps its margin.
    bx, by = (max(xs) + min(xs)) / 2, (max(ys) + min(ys)) / 2
    gx, gy = centroid(points)
    slack = (SHAPE_MAX / scale - (max(ys) - min(ys))) / 2
    oy = max(by - slack, min(by + slack, (by + gy) / 2))
    return [(SHAPE / 2 + (x - bx) * scale, SHAPE / 2 + (y - oy) * scale) for x, y in points]


def make_shapes():
    out = {}
    for name, pts in shape_outlines().items():
        c = Canvas(SHAPE)
        c.polygon(place_shape(pts))
        out[name] = c.image()
    return out


# ---------------------------------------------------------------- icons

ICON = 256
W = 22  # stroke weight of every outlined icon


def icon_home(c):
    c.stroke([(40, 122), (128, 44), (216, 122)], W)
    c.stroke([(66, 112), (66, 212), (106, 212), (106, 158), (150, 158),
              (150, 212), (190, 212), (190, 112)], W)


def icon_settings(c):
    teeth, r_out, r_in, cx = 8, 108, 82, 128
    pts = []
    for i in range(teeth):
        a = 360 / teeth * i
        # tooth: flat top, sloping flanks
        for da, r in ((-17, r_in), (-11, r_out), (11, r_out), (17, r_in)):
            ang = math.radians(a + da)
            pts.append((cx + r * math.cos(ang), cx + r * math.sin(ang)))
    c.polygon(fillet(pts, 5, steps=6))
    c.disc(cx, cx, 36, fill=0)


def icon_info(c):
    c.ring(128, 128, 100, W)
    c.disc(128, 82, 15)
    c.stroke([(128, 120), (128, 182)], W + 4)


def icon_gift(c):
    c.stroke([(48, 96), (208, 96), (208, 136), (48, 136)], W, closed=True)
    c.stroke([(64, 136), (64, 216), (192, 216), (192, 136)], W)
    c.stroke([(128, 96), (128, 216)], W)
    # bow: two loops meeting at the ribbon
    loop = teardrop((128, 92), (102, 64), 18, 48)
    c.stroke(loop, W - 6, closed=True)
    c.stroke([(256 - x, y) for x, y in loop], W - 6, closed=True)


def icon_cart(c):
    c.stroke([(24, 52), (56, 52), (84, 164), (196, 164)], W)
    c.stroke([(62, 80), (224, 80), (204, 136), (78, 136)], W)
    c.disc(96, 204, 18)
    c.disc(182, 204, 18)


def icon_arrow_left(c):
    c.stroke([(160, 48), (80, 128), (160, 208)], W + 6)


def icon_arrow_right(c):
    c.stroke([(96, 48), (176, 128), (96, 208)], W + 6)


def icon_play(c):
    c.polygon(fillet([(72, 40), (212, 128), (72, 216)], 18))


def icon_replay(c):
    """An arrow running back round a circle: the open gap at the top left, the head pointing the way back."""
    cx, cy, r, end = 128, 136, 80, -100
    c.stroke(arc(cx, cy, r, end, 200, 64), W)
    a = math.radians(end)
    ex, ey = cx + r * math.cos(a), cy + r * math.sin(a)
    dx, dy = math.sin(a), -math.cos(a)  # the way round, against the drawing's angles
    nx, ny = -dy, dx
    head = [(ex + dx * 40, ey + dy * 40), (ex - dx * 8 + nx * 38, ey - dy * 8 + ny * 38),
            (ex - dx * 8 - nx * 38, ey - dy * 8 - ny * 38)]
    c.polygon(fillet(head, 6, steps=6))


def icon_pause(c):
    c.rounded_rect(64, 44, 112, 212, 16)
    c.rounded_rect(144, 44, 192, 212, 16)


def icon_check(c):
    c.stroke([(48, 134), (104, 188), (210, 76)], W + 6)


def icon_coin(c):
    c.disc(128, 128, 108)
    c.ring(128, 128, 80, 12, fill=0)
    c.polygon(fillet(star_points(44, 21, 128, 133), 3, steps=6), fill=0)


def wifi_arcs(c):
    for r in (40, 82, 124):
        c.stroke(arc(128, 200, r, -135, -45, 48), W)
    c.disc(128, 196, 18)


def icon_wifi(c):
    wifi_arcs(c)


def icon_wifi_off(c):
    wifi_arcs(c)
    c.stroke([(44, 40), (216, 212)], W + 22, fill=0)  # clear gap around the slash
    c.stroke([(44, 40), (216, 212)], W)


def icon_sound_off(c):
    # A speaker, and a cross where its sound would be: the game is muted.
    c.polygon(fillet([(28, 92), (80, 92), (140, 40), (140, 216), (80, 164), (28, 164)], 10))
    c.stroke([(172, 98), (228, 158)], W)
    c.stroke([(228, 98), (172, 158)], W)


def icon_star(c):
    c.polygon(fillet(star_points(114, 56, 128, 136), 12))


def icon_trophy(c):
    cup = [(70, 40), (186, 40)] + arc(128, 96, 58, 0, 180, 48)
    c.polygon(fillet(cup, 8, steps=8))
    c.stroke(arc(70, 84, 30, 90, 270, 32), W - 4)
    c.stroke(arc(186, 84, 30, -90, 90, 32), W - 4)
    c.polygon([(116, 150), (140, 150), (148, 190), (108, 190)])
    c.rounded_rect(76, 186, 180, 216, 8)


# Links of the rewards and info screens: the advert, the store and the maker's pages, the sibling games.

def icon_video(c):
    c.stroke([(34, 78), (168, 78), (168, 178), (34, 178)], W, closed=True)
    c.polygon(fillet([(180, 128), (226, 90), (226, 166)], 8, steps=6))
    c.polygon(fillet([(84, 104), (126, 128), (84, 152)], 6, steps=6))


def icon_store(c):
    c.stroke([(56, 96), (200, 96), (212, 216), (44, 216)], W, closed=True)
    c.stroke(arc(128, 96, 40, 180, 360, 32), W)


def icon_channel(c):
    c.stroke([(30, 58), (226, 58), (226, 186), (30, 186)], W, closed=True)
    c.polygon(fillet([(104, 90), (160, 122), (104, 154)], 6, steps=6))
    c.stroke([(84, 220), (172, 220)], W)


def icon_camera(c):
    c.stroke([(30, 82), (86, 82), (104, 52), (152, 52), (170, 82), (226, 82),
              (226, 206), (30, 206)], W, closed=True)
    c.ring(128, 142, 38, W)
    c.disc(196, 112, 10)


def icon_bird(c):
    body = [(118 + 80 * math.cos(math.radians(t)), 150 + 54 * math.sin(math.radians(t))) for t in range(0, 360, 6)]
    c.polygon(body)
    c.disc(178, 100, 38)
    c.polygon([(206, 84), (244, 100), (208, 114)])
    c.polygon(fillet([(56, 132), (14, 96), (30, 160), (60, 170)], 6, steps=6))
    c.stroke([(150, 136), (116, 160), (70, 150)], 12, fill=0)
    c.disc(184, 94, 8, fill=0)
    c.stroke([(104, 200), (96, 232)], 12)
    c.stroke([(140, 200), (148, 232)], 12)


def icon_people(c):
    c.disc(178, 80, 28)
    c.stroke(arc(178, 190, 52, 270, 360, 24), W)
    c.disc(104, 90, 36)
    c.stroke(arc(104, 216, 70, 180, 360, 40), W)


def icon_chat(c):
    c.stroke([(34, 52), (222, 52), (222, 172), (112, 172), (66, 214), (70, 172), (34, 172)], W, closed=True)
    for x in (86, 128, 170):
        c.disc(x, 112, 14)


def icon_flower(c):
    for i in range(5):
        a = math.radians(-90 + 72 * i)
        c.disc(128 + 50 * math.cos(a), 100 + 50 * math.sin(a), 34)
    c.disc(128, 100, 26, fill=0)
    c.disc(128, 100, 16)
    c.stroke([(128, 158), (128, 226)], W - 4)
    c.polygon(fillet([(132, 206), (184, 172), (176, 212)], 6, steps=6))


def icon_bubbles(c):
    c.ring(96, 154, 62, W)
    c.ring(178, 86, 40, W)
    c.ring(190, 190, 24, W - 4)


def icon_cloud(c):
    c.disc(92, 146, 48)
    c.disc(144, 112, 62)
    c.disc(192, 152, 42)
    c.rounded_rect(44, 146, 234, 194, 24)
    c.stroke([(88, 214), (80, 236)], W - 6)
    c.stroke([(136, 214), (128, 236)], W - 6)
    c.stroke([(184, 214), (176, 236)], W - 6)


ICONS = {
    "icon-home": icon_home,
    "icon-settings": icon_settings,
    "icon-info": icon_info,
    "icon-gift": icon_gift,
    "icon-cart": icon_cart,
    "icon-arrow-left": icon_arrow_left,
    "icon-arrow-right": icon_arrow_right,
    "icon-play": icon_play,
    "icon-replay": icon_replay,
    "icon-pause": icon_pause,
    "icon-check": icon_check,
    "icon-coin": icon_coin,
    "icon-wifi": icon_wifi,
    "icon-wifi-off": icon_wifi_off,
    "icon-sound-off": icon_sound_off,
    "icon-star": icon_star,
    "icon-trophy": icon_trophy,
    "icon-video": icon_video,
    "icon-store": icon_store,
    "icon-channel": icon_channel,
    "icon-camera": icon_camera,
    "icon-bird": icon_bird,
    "icon-people": icon_people,
    "icon-chat": icon_chat,
    "icon-flower": icon_flower,
    "icon-bubbles": icon_bubbles,
    "icon-cloud": icon_cloud,
}


def make_icons():
    out = {}
    for name, fn in ICONS.items():
        c = Canvas(ICON)
        fn(c)
        out[name] = c.image()
    return out


# ---------------------------------------------------------------- UI pieces

def make_ui():
    out = {}
    # 9-sliced by the game with 64 px corners.
    c = Canvas(256)
    c.rounded_rect(0, 0, 256, 256, 64)
    out["round-rect"] = c.image()

    # Same square inset by the 24 px blur margin; 9-slice it with 88 px corners.
    c = Canvas(256)
    c.rounded_rect(24, 24, 232, 232, 64)
    blurred = c.mask.filter(ImageFilter.GaussianBlur(8 * SS))
    alpha = blurred.resize((256, 256), Image.LANCZOS).point(lambda v: v * 128 // 255)
    shadow = Image.new("RGBA", (256, 256), (0, 0, 0, 0))
    shadow.putalpha(alpha)
    out["soft-shadow"] = shadow

    # Radial falloff, smooth at the centre and exactly zero at the rim.
    alpha = Image.new("L", (256, 256))
    alpha.putdata([round(255 * max(0.0, 1 - ((x - 127.5) ** 2 + (y - 127.5) ** 2) / 128 ** 2) ** 2)
                   for y in range(256) for x in range(256)])
    glow = Image.new("RGBA", (256, 256), (255, 255, 255, 0))
    glow.putalpha(alpha)
    out["glow"] = glow

    c = Canvas(512)
    c.ring(256, 256, 256 - 2 - 14, 28)
    out["ring"] = c.image()
    return out


# ---------------------------------------------------------------- preview

def label_font(size):
    for f in ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"):
        p = HERE.parent / "fonts" / f
        if p.exists():
            return ImageFont.truetype(str(p), size)
    return ImageFont.load_default()


def tint(img, rgb):
    t = Image.new("RGBA", img.size, rgb + (0,))
    t.putalpha(img.getchannel("A"))
    return t


def make_preview(pictures, shapes):
    cell, thumb, cols = 168, 128, 7
    rows = (len(pictures) + cols - 1) // cols + 1
    sheet = Image.new("RGBA", (cols * cell, rows * cell), (0x1B, 0x1D, 0x3A, 255))
    draw = ImageDraw.Draw(sheet)
    font = label_font(13)
    for i, (name, img) in enumerate(pictures.items()):
        x, y = (i % cols) * cell, (i // cols) * cell
        # faint cell so the extent of each picture shows
        draw.rectangle([x + 20, y + 10, x + 20 + thumb - 1, y + 10 + thumb - 1], outline=(0x2C, 0x2F, 0x58))
        t = img.resize((thumb, thumb), Image.LANCZOS)
        sheet.alpha_composite(t, (x + 20, y + 10))
        draw.text((x + cell / 2, y + 150), name + ".png", fill=(200, 204, 240), font=font, anchor="mm")
    # last row: the shapes tinted as in play
    colours = [(255, 94, 98), (255, 176, 59), (255, 214, 10), (255, 105, 180),
               (76, 217, 100), (64, 156, 255), (175, 82, 222)]
    y = (rows - 1) * cell
    for i, ((name, img), rgb) in enumerate(zip(shapes.items(), colours)):
        t = tint(img, rgb).resize((thumb, thumb), Image.LANCZOS)
        sheet.alpha_composite(t, (i * cell + 20, y + 10))
    return sheet


# ---------------------------------------------------------------- the window's icon

def make_app_icon(shapes):
    """The game's own three shapes on its background: the window's and the desktop entry's icon, in colour.
    Not tinted by the game, so it lives in its own file beside the pictures."""
    size = 256
    bg = Canvas(size)
    bg.rounded_rect(8, 8, size - 8, size - 8, 56)
    top, bottom = (0x1B, 0x1D, 0x3A), (0x2C, 0x32, 0x78)
    grad = Image.new("RGBA", (size, size))
    for y in range(size):
        t = y / (size - 1)
        grad.paste(tuple(round(a + (b - a) * t) for a, b in zip(top, bottom)) + (255,), (0, y, size, y + 1))
    icon = Image.new("RGBA", (size, size), (0, 0, 0, 0))
    icon.paste(grad, (0, 0), bg.image().getchannel("A"))
    # circle, star and heart in the tap colours, the star a little larger and on top
    for name, rgb, box, (x, y) in (("circle", (64, 156, 255), 104, (30, 118)),
                                   ("heart", (255, 94, 98), 104, (122, 118)),
                                   ("star", (255, 214, 10), 124, (66, 26))):
        t = tint(shapes[name], rgb).resize((box, box), Image.LANCZOS)
        icon.alpha_composite(t, (x, y))
    return icon


def main():
    shapes = make_shapes()
    pictures = {**shapes, **make_icons(), **make_ui()}
    for name, img in pictures.items():
        img.save(HERE / (name + ".png"), optimize=True)
    make_app_icon(shapes).save(HERE / "app-icon.png", optimize=True)
    make_preview(pictures, shapes).save(HERE / "preview.png", optimize=True)
    print("wrote %d pictures and preview.png to %s" % (len(pictures), HERE.name))


if __name__ == "__main__":
    main()
