#!/usr/bin/env python3
"""Draws the showcase's pictures into game/Assets and game/Patch.

Every picture is a few shapes in the game's palette, drawn with 4 x 4 supersampling for clean edges and written
as a PNG with the standard library alone. Run `python3 game/Art/make_art.py` after changing a shape; the output
is committed, so the build never runs this script.
"""
import math
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
GAME = os.path.dirname(HERE)

# The palette every screen shares (the Lua side uses the same values in game/ui.lua).
NAVY = (24, 30, 48)
INK = (245, 236, 216)
GOLD = (232, 178, 76)
CORAL = (226, 104, 86)
TEAL = (72, 170, 160)
BLUE = (70, 110, 170)
PLUM = (140, 96, 170)
GREEN = (104, 180, 110)
SKIN = (246, 208, 170)
SILVER = (176, 184, 196)
SS = 4  # samples per pixel along each axis


class Canvas:
    def __init__(self, w, h, fill=(0, 0, 0, 0)):
        self.w, self.h = w, h
        self.px = [list(fill) for _ in range(w * h)]

    def blend(self, x, y, rgb, cover, alpha=1.0):
        if cover <= 0 or not (0 <= x < self.w and 0 <= y < self.h):
            return
        a = cover * alpha
        p = self.px[y * self.w + x]
        da = p[3] / 255.0
        oa = a + da * (1 - a)
        if oa <= 0:
            return
        for i in range(3):
            p[i] = (rgb[i] * a + p[i] * da * (1 - a)) / oa
        p[3] = oa * 255

    def shape(self, inside, rgb, box=None, alpha=1.0):
        """Fills every pixel by the share of its samples for which inside(x, y) holds (y grows downwards)."""
        x0, y0, x1, y1 = box or (0, 0, self.w, self.h)
        for y in range(max(0, int(y0)), min(self.h, int(math.ceil(y1)))):
            for x in range(max(0, int(x0)), min(self.w, int(math.ceil(x1)))):
                hits = 0
                for sy in range(SS):
                    for sx in range(SS):
                        if inside(x + (sx + 0.5) / SS, y + (sy + 0.5) / SS):
                            hits += 1
                self.blend(x, y, rgb, hits / (SS * SS), alpha)

    def circle(self, cx, cy, r, rgb, alpha=1.0):
        self.shape(lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r, rgb, (cx - r - 1, cy - r - 1, cx + r + 1, cy + r + 1), alpha)

    def rect(self, x0, y0, x1, y1, rgb, radius=0, alpha=1.0):
        def inside(x, y):
            if not (x0 <= x <= x1 and y0 <= y <= y1):
                return False
            dx = max(x0 + radius - x, 0, x - (x1 - radius))
            dy = max(y0 + radius - y, 0, y - (y1 - radius))
            return dx * dx + dy * dy <= radius * radius
        self.shape(inside, rgb, (x0 - 1, y0 - 1, x1 + 1, y1 + 1), alpha)

    def polygon(self, points, rgb, alpha=1.0):
        xs, ys = [p[0] for p in points], [p[1] for p in points]

        def inside(x, y):
            hit = False
            j = len(points) - 1
            for i in range(len(points)):
                (xi, yi), (xj, yj) = points[i], points[j]
                if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
                    hit = not hit
                j = i
            return hit
        self.shape(inside, rgb, (min(xs) - 1, min(ys) - 1, max(xs) + 1, max(ys) + 1), alpha)

    def gradient(self, top, bottom):
        for y in range(self.h):
            t = y / max(1, self.h - 1)
            rgb = tuple(top[i] + (bottom[i] - top[i]) * t for i in range(3))
            for x in range(self.w):
                self.blend(x, y, rgb, 1)

    def save(self, path):
        raw = bytearray()
        for y in range(self.h):
            raw.append(0)
            for x in range(self.w):
                raw.extend(max(0, min(255, int(round(v)))) for v in self.px[y * self.w + x])

        def chunk(kind, data):
            body = kind + data
            return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)
        png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0))
        png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "wb") as f:
            f.write(png)
        print("wrote", os.path.relpath(path, GAME))


def asset(*parts):
    return os.path.join(GAME, "Assets", *parts)


def star(c, cx, cy, r, rgb, alpha=1.0):
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        rr = r if i % 2 == 0 else r * 0.45
        pts.append((cx + math.cos(a) * rr, cy + math.sin(a) * rr))
    c.polygon(pts, rgb, alpha)


def hero(k=2):
    """A 4 x 4 sheet of 32k-pixel frames; the sheet counts rows from the bottom: up, right, left, down (so down is
    drawn at the top). Columns step the feet."""
    c = Canvas(128 * k, 128 * k)
    for row, facing in enumerate(("down", "left", "right", "up")):
        for col in range(4):
            ox, oy = col * 32, row * 32
            step = (0, 2, 0, -2)[col]

            def rect(x0, y0, x1, y1, rgb, r=0):
                c.rect((ox + x0) * k, (oy + y0) * k, (ox + x1) * k, (oy + y1) * k, rgb, r * k)

            def circle(x, y, r, rgb):
                c.circle((ox + x) * k, (oy + y) * k, r * k, rgb)
            # feet, body and head
            rect(10, 24 + min(step, 0) * 0.5, 14, 30 + max(step, 0) * 0.5, NAVY, 1.5)
            rect(18, 24 - max(step, 0) * 0.5, 22, 30 - min(step, 0) * 0.5, NAVY, 1.5)
            rect(8, 14, 24, 26, CORAL, 4)
            circle(16, 10, 7.5, SKIN)
            # hair, and eyes where the face shows
            if facing == "up":
                circle(16, 9, 7, NAVY)
            else:
                rect(8.5, 2.5, 23.5, 7, NAVY, 3)
                eyes = {"down": (13, 19), "right": (18, 21), "left": (11, 14)}[facing]
                for ex in eyes:
                    circle(ex, 11, 1.2, NAVY)
            rect(8, 19, 24, 21, GOLD)
    c.save(asset("UI", "Showcase", "hero.png"))


def icons():
    size = 96
    def base(rgb):
        c = Canvas(size, size)
        c.rect(4, 4, size - 4, size - 4, rgb, 20)
        return c

    c = base(TEAL)  # maze: walls and a route
    for x0, y0, x1, y1 in ((22, 22, 74, 30), (22, 22, 30, 74), (44, 44, 74, 52), (22, 66, 60, 74), (66, 44, 74, 74)):
        c.rect(x0, y0, x1, y1, INK, 2)
    c.circle(52, 36, 6, GOLD)
    c.save(asset("UI", "Showcase", "icon_maze.png"))

    c = base(PLUM)  # lucky balls on a disk
    c.circle(48, 50, 30, INK, 0.25)
    for (x, y, rgb) in ((38, 40, GOLD), (58, 40, CORAL), (48, 60, INK)):
        c.circle(x, y, 10, rgb)
    c.save(asset("UI", "Showcase", "icon_lucky.png"))

    c = base(GOLD)  # scratch card
    c.rect(18, 26, 78, 70, INK, 6)
    c.polygon([(30, 62), (60, 32), (70, 38), (40, 68)], SILVER)
    star(c, 38, 44, 9, CORAL)
    c.save(asset("UI", "Showcase", "icon_scratch.png"))

    c = base(BLUE)  # chat bubbles
    c.rect(18, 22, 66, 52, INK, 10)
    c.polygon([(28, 50), (26, 64), (40, 50)], INK)
    c.rect(40, 46, 78, 70, GOLD, 9)
    c.save(asset("UI", "Showcase", "icon_chat.png"))

    c = base(CORAL)  # shop: a gem
    c.polygon([(48, 20), (74, 42), (48, 78), (22, 42)], INK)
    c.polygon([(48, 20), (60, 42), (48, 78), (36, 42)], GOLD, 0.8)
    c.save(asset("UI", "Showcase", "icon_shop.png"))

    c = base(GREEN)  # settings: a gear
    for i in range(8):
        a = i * math.pi / 4
        c.polygon([(48 + math.cos(a - 0.25) * 24, 48 + math.sin(a - 0.25) * 24),
                   (48 + math.cos(a - 0.18) * 33, 48 + math.sin(a - 0.18) * 33),
                   (48 + math.cos(a + 0.18) * 33, 48 + math.sin(a + 0.18) * 33),
                   (48 + math.cos(a + 0.25) * 24, 48 + math.sin(a + 0.25) * 24)], INK)
    c.circle(48, 48, 25, INK)
    c.circle(48, 48, 10, GREEN)
    c.save(asset("UI", "Showcase", "icon_settings.png"))


def banner(path, top, bottom, accent, motif):
    c = Canvas(440, 180)
    c.gradient(top, bottom)
    for i in range(6):
        c.circle(360 + (i % 3) * 30, 40 + (i // 3) * 90, 22 + i * 3, INK, 0.08)
    motif(c, accent)
    c.save(path)


def banners():
    def balls(c, accent):
        for i, rgb in enumerate((accent, INK, GOLD, CORAL)):
            c.circle(300 + i * 34, 120 - (i % 2) * 30, 20, rgb)

    def stars(c, accent):
        for i in range(5):
            star(c, 270 + i * 36, 70 + (i % 2) * 40, 16, accent if i % 2 else INK)

    def path(c, accent):
        for i in range(6):
            c.rect(260 + i * 26, 120 - i * 12, 280 + i * 26, 136 - i * 12, accent, 4)
        c.circle(420, 48, 12, INK)

    banner(asset("UI", "Banners", "banner1.png"), (60, 40, 100), (140, 80, 150), GOLD, balls)
    banner(asset("UI", "Banners", "banner2.png"), (30, 90, 110), (60, 160, 150), INK, stars)
    banner(asset("UI", "Banners", "banner3.png"), (120, 60, 40), (220, 130, 70), NAVY, path)
    # The fourth banner comes with the patch set; its stand-in in patch.ab is a plain grey card.
    banner(asset("UI", "Patched", "banner4.png"), (40, 110, 70), (120, 190, 100), GOLD, stars)
    c = Canvas(440, 180)
    c.gradient((90, 96, 110), (120, 126, 140))
    for i in range(3):
        c.circle(190 + i * 30, 90, 8, INK, 0.6)
    c.save(os.path.join(GAME, "Patch", "banner4.png"))


def avatars():
    tones = (CORAL, TEAL, GOLD, BLUE, PLUM, GREEN, SILVER, (210, 120, 150))
    for i, rgb in enumerate(tones):
        c = Canvas(64, 64)
        c.circle(32, 32, 30, rgb)
        c.circle(32, 26, 11, INK)
        c.shape(lambda x, y: (x - 32) ** 2 + ((y - 58) * 1.3) ** 2 <= 20 ** 2 and (x - 32) ** 2 + (y - 32) ** 2 <= 29 ** 2, INK, (0, 30, 64, 64))
        c.save(asset("UI", "Avatars", "avatar%d.png" % i))


def widgets():
    c = Canvas(64, 64)  # a ball, tinted by the disk's mixers
    c.circle(32, 32, 30, INK)
    c.circle(24, 22, 9, (255, 255, 255), 0.7)
    c.save(asset("UI", "Widgets", "ball.png"))

    c = Canvas(320, 200)  # the scratch card's silver cover, with a faint star pattern
    c.gradient((196, 202, 212), (150, 158, 172))
    for y in range(4):
        for x in range(7):
            star(c, 24 + x * 46 + (y % 2) * 23, 28 + y * 48, 9, (255, 255, 255), 0.25)
    c.save(asset("UI", "Widgets", "cover.png"))

    c = Canvas(32, 32)  # the maze's goal flag
    c.rect(7, 4, 10, 30, INK, 1)
    c.polygon([(10, 5), (28, 11), (10, 18)], GOLD)
    c.save(asset("UI", "Showcase", "flag.png"))

    c = Canvas(48, 48)  # a coin, for rewards
    c.circle(24, 24, 22, GOLD)
    c.circle(24, 24, 16, (246, 204, 110))
    star(c, 24, 25, 9, GOLD)
    c.save(asset("UI", "Showcase", "coin.png"))


if __name__ == "__main__":
    hero()
    icons()
    banners()
    avatars()
    widgets()
