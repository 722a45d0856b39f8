#!/usr/bin/env python3
"""Generates the sample windows' frame and button art (PNGs of our own, nine-sliced): smooth edges, drawn at the
size they show at 1080x1920, each with its border in a "spriteBorder" tEXt chunk (left,bottom,right,top in pixels).
Run from the repository root; the outputs are checked in."""
from pngwrite import png

ATLAS = "content/Assets/Res/UIAtlas"
SAMPLES = 4  # per axis: edges antialiased by coverage




def inset(w, h, r, px, py):
    """How far the point lies inside a rounded rectangle of corner radius r (negative outside)."""
    cx = min(max(px, r), w - r)
    cy = min(max(py, r), h - r)
    if (px, py) != (cx, cy) and (px < r or px > w - r) and (py < r or py > h - r):
        return r - ((px - cx) ** 2 + (py - cy) ** 2) ** 0.5
    return min(px, py, w - px, h - py)


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def shaded(w, h, r, colour_at):
    """colour_at(depth, y) gives RGBA for a sample at that depth inside the shape; averaged over the samples."""
    def pixel(x, y):
        acc = [0.0, 0.0, 0.0, 0.0]
        for sy in range(SAMPLES):
            for sx in range(SAMPLES):
                px, py = x + (sx + 0.5) / SAMPLES, y + (sy + 0.5) / SAMPLES
                d = inset(w, h, r, px, py)
                if d <= 0:
                    continue
                c = colour_at(d, py / h)
                for i in range(3):
                    acc[i] += c[i] * c[3]
                acc[3] += c[3]
        n = SAMPLES * SAMPLES
        if acc[3] == 0:
            return (0, 0, 0, 0)
        return tuple(round(acc[i] / acc[3]) for i in range(3)) + (round(acc[3] / n),)
    return pixel


def panel():
    # A wooden frame with a gold inner line around a cream page.
    wood, wood_dark, gold, page = (168, 104, 48), (120, 70, 30), (236, 190, 100), (255, 250, 238)

    def colour(d, v):
        if d < 3:
            return wood_dark + (255,)
        if d < 13:
            return mix(wood, wood_dark, abs(d - 8) / 8) + (255,)
        if d < 17:
            return gold + (255,)
        if d < 19:
            return wood_dark + (255,)
        return page + (255,)
    png(ATLAS + "/common_panel.png", 128, 128, shaded(128, 128, 40, colour), (48, 48, 48, 48))


def button(name, top, bottom, edge):
    def colour(d, v):
        if d < 4:
            return edge + (255,)
        c = mix(top, bottom, v)
        if d < 8 and v < 0.5:  # a light rim along the top
            c = mix(c, (255, 255, 255), 0.35)
        return c + (255,)
    png(ATLAS + "/" + name, 96, 96, shaded(96, 96, 30, colour), (40, 40, 40, 40))


def round_icon(name, size, colour_at):
    """A round icon: colour_at(u, v, r) for the point (u, v) from the centre, r its distance, all in radii."""
    def pixel(x, y):
        acc = [0.0, 0.0, 0.0, 0.0]
        for sy in range(SAMPLES):
            for sx in range(SAMPLES):
                u = (x + (sx + 0.5) / SAMPLES) / size * 2 - 1
                v = (y + (sy + 0.5) / SAMPLES) / size * 2 - 1
                r = (u * u + v * v) ** 0.5
                if r > 0.96:
                    continue
                c = colour_at(u, v, r)
                for i in range(3):
                    acc[i] += c[i] * c[3]
                acc[3] += c[3]
        if acc[3] == 0:
            return (0, 0, 0, 0)
        return tuple(round(acc[i] / acc[3]) for i in range(3)) + (round(acc[3] / (SAMPLES * SAMPLES)),)
    png(ATLAS + "/" + name, size, size, pixel, (0, 0, 0, 0))


def coin(u, v, r):
    if r > 0.86:
        return (176, 112, 16, 255)
    if r > 0.62:
        return mix((255, 222, 96), (226, 160, 28), (v + 1) / 2) + (255,)
    if r > 0.54:
        return (196, 132, 20, 255)
    # A square hole's rim, as on an old copper coin.
    if max(abs(u), abs(v)) < 0.2:
        return (150, 90, 10, 255)
    return mix((255, 232, 130), (240, 180, 50), (v + 1) / 2) + (255,)


def close(u, v, r):
    if r > 0.84:
        return (150, 30, 24, 255)
    a, b = abs(u + v) / 2 ** 0.5, abs(u - v) / 2 ** 0.5
    if r < 0.56 and min(a, b) < 0.11:
        return (255, 255, 255, 255)
    return mix((236, 90, 70), (196, 50, 36), (v + 1) / 2) + (255,)


def main():
    panel()
    round_icon("icon_coin.png", 96, coin)
    round_icon("icon_close.png", 96, close)
    button("btn_green.png", (120, 214, 110), (46, 150, 62), (28, 104, 40))
    button("btn_yellow.png", (255, 224, 100), (238, 168, 36), (176, 110, 20))


if __name__ == "__main__":
    main()
