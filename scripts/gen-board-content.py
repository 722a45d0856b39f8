#!/usr/bin/env python3
"""Generates the tile board's sample content: tile art (small PNGs of our own), the board window template and a
test spin result. Run from the repository root; the outputs are checked in."""
import json, os

from pngwrite import png

RES = "content/Assets/Res"
ART = RES + "/Board"


def rounded(w, h, r, fill, edge=None, border=0):
    def pixel(x, y):
        dx = max(r - x, x - (w - 1 - r), 0)
        dy = max(r - y, y - (h - 1 - r), 0)
        d = (dx * dx + dy * dy) ** 0.5
        if d > r:
            return (0, 0, 0, 0)
        if edge and (d > r - border or x < border or y < border or x >= w - border or y >= h - border):
            return edge
        return fill
    return pixel

# Tile faces: an ivory tile with a coloured emblem per type (0 wild, 1 Hu, 2 to 7 ordinary).
EMBLEMS = {
    0: ((250, 200, 40), "star"), 1: ((200, 30, 40), "ring"),
    2: ((30, 140, 70), "dot"), 3: ((40, 90, 200), "bars"), 4: ((210, 90, 30), "diamond"),
    5: ((140, 60, 170), "cross"), 6: ((20, 150, 160), "dots"), 7: ((120, 80, 40), "square"),
}

def emblem(kind, colour, w, h):
    cx, cy = w / 2, h / 2
    def inside(x, y):
        u, v = (x - cx) / (w * 0.32), (y - cy) / (h * 0.32)
        if kind == "dot": return u * u + v * v < 1
        if kind == "ring": return 0.45 < u * u + v * v < 1
        if kind == "bars": return abs(u) < 0.9 and (abs(v) < 0.2 or abs(v - 0.7) < 0.15 or abs(v + 0.7) < 0.15)
        if kind == "diamond": return abs(u) + abs(v) < 1
        if kind == "cross": return (abs(u) < 0.3 and abs(v) < 1) or (abs(v) < 0.3 and abs(u) < 1)
        if kind == "dots": return any((u - a) ** 2 + (v - b) ** 2 < 0.16 for a in (-0.5, 0.5) for b in (-0.5, 0.5))
        if kind == "square": return abs(u) < 0.75 and abs(v) < 0.75 and not (abs(u) < 0.35 and abs(v) < 0.35)
        if kind == "star":
            import math
            a = math.atan2(v, u); rr = (u * u + v * v) ** 0.5
            return rr < 0.45 + 0.5 * abs(math.cos(2.5 * a))
        return False
    base = rounded(w, h, 10, (250, 246, 232, 255), (170, 150, 110, 255), 3)
    def pixel(x, y):
        p = base(x, y)
        return colour + (255,) if p[3] and inside(x, y) else p
    return pixel

def main():
    os.makedirs(ART, exist_ok=True)
    for t, (colour, kind) in EMBLEMS.items():
        png(f"{ART}/tile_{t}.png", 80, 96, emblem(kind, colour, 80, 96))
    png(f"{ART}/tile_bg.png", 96, 96, rounded(96, 96, 14, (60, 120, 80, 255), (30, 70, 40, 255), 4))
    png(f"{ART}/tile_gold.png", 96, 96, rounded(96, 96, 14, (0, 0, 0, 0), (245, 190, 30, 255), 7))
    png(f"{ART}/board_bg.png", 64, 64, rounded(64, 64, 16, (22, 70, 46, 255), (12, 40, 26, 255), 4))
    png(f"{ART}/reel_item.png", 64, 64, rounded(64, 64, 12, (255, 240, 200, 255), (200, 140, 40, 255), 4))
    with open(f"{RES}/UIPrefab/BoardWindow.prefab", "w", encoding="utf-8") as f:
        json.dump(window(), f, ensure_ascii=False, separators=(",", ":"))
        f.write("\n")
    with open(f"{ART}/spin_test.json", "w", encoding="utf-8") as f:
        json.dump(test_spin(), f, separators=(",", ":"))
        f.write("\n")

def rect(size, pos=(0, 0), anchor=(0.5, 0.5), pivot=(0.5, 0.5)):
    return {"anchorMin": list(anchor), "anchorMax": list(anchor), "pivot": list(pivot), "anchoredPosition": list(pos), "sizeDelta": list(size)}

def stretch():
    return {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}

def image(sprite, **more):
    return dict({"type": "Image", "sprite": sprite, "raycastTarget": False}, **more)

def tile(name):
    return {"name": name, "rect": rect([100, 100]), "components": [
        {"type": "Animator", "states": [
            {"name": "normal", "duration": 0.3, "scale": [[0, 1, 0, 1.5], [0.35, 1.2], [1, 0, -2, 0]]},
            {"name": "yuanbao", "duration": 0.3, "scale": [[0, 1], [0.5, 1.25], [1, 1]], "rotationZ": [[0, 0], [0.25, 12], [0.75, -12], [1, 0]]},
            {"name": "idle", "duration": 0}]}],
        "children": [
            {"name": "bg", "rect": rect([96, 96]), "components": [image(f"Assets/Res/Board/tile_bg.png")]},
            {"name": "goldBg", "rect": rect([96, 96]), "components": [image(f"Assets/Res/Board/tile_gold.png")]},
            {"name": "icon", "rect": rect([80, 96]), "components": [image(f"Assets/Res/Board/tile_2.png")]},
            {"name": "sfx", "active": False, "rect": rect([100, 100])},
            {"name": "text", "active": False, "rect": rect([100, 24], (0, -36)),
             "components": [{"type": "Text", "text": "", "fontSize": 16, "alignment": "MiddleCenter", "color": "#000000FF", "raycastTarget": False}]}]}

def column(c):
    return {"name": f"Col{c}", "rect": rect([100, 700], ((c - 3.5) * 100, 0)),
            "components": [{"type": "VerticalLayoutGroup", "spacing": 0, "childAlignment": "UpperCenter",
                            "childControlWidth": False, "childControlHeight": False,
                            "childForceExpandWidth": False, "childForceExpandHeight": False}],
            "children": [tile(f"T{c}{r}") for r in range(1, 8)]}

def reel_item(i):
    return {"name": f"Item{i}", "rect": rect([140, 140]), "components": [image("Assets/Res/Board/reel_item.png")],
            "children": [
                {"name": "icon", "rect": rect([80, 96]), "components": [image(f"Assets/Res/Board/tile_{2 + i % 6}.png")]},
                {"name": "gold", "active": False, "rect": rect([140, 60]), "children": [
                    {"name": "text", "rect": stretch(), "components": [
                        {"type": "Text", "text": "0", "fontSize": 40, "alignment": "MiddleCenter", "color": "#8A5A00FF", "raycastTarget": False}]}]}]}

def button(name, label, pos, sprite):
    return {"name": name, "rect": rect([300, 120], pos, (0.5, 0)),
            "components": [{"type": "Image", "sprite": sprite}, {"type": "Button", "targetGraphic": "Bottom/" + name},
                           {"type": "UIEventListener", "playSound": True}],
            "children": [{"name": "Label", "rect": stretch(), "components": [
                {"type": "Text", "text": label, "fontSize": 52, "alignment": "MiddleCenter", "color": "#FFFFFFFF", "raycastTarget": False}]}]}

def window():
    sprites = [{"name": str(t), "rect": rect([80, 96]), "components": [image(f"Assets/Res/Board/tile_{t}.png")]} for t in EMBLEMS]
    return {"name": "BoardWindow", "rect": stretch(), "children": [
        {"name": "Bg", "rect": stretch(), "components": [{"type": "Image", "sprite": "Assets/Res/UIAtlas/common_panel.png", "color": "#F3E9D2FF"}]},
        {"name": "Title", "rect": rect([800, 100], (0, -40), (0.5, 1), (0.5, 1)), "components": [
            {"type": "Text", "text": "麻将消除", "fontSize": 64, "alignment": "MiddleCenter", "color": "#5A3A10FF", "raycastTarget": False}]},
        {"name": "Status", "rect": rect([900, 70], (0, -140), (0.5, 1), (0.5, 1)), "components": [
            {"type": "Text", "text": "点击“旋转”开始", "fontSize": 40, "alignment": "MiddleCenter", "color": "#3C3C3CFF", "raycastTarget": False}]},
        {"name": "BoardFrame", "rect": rect([660, 760], (0, 170)), "components": [image("Assets/Res/Board/board_bg.png")]},
        {"name": "BoardMask", "rect": rect([620, 700], (0, 170)), "components": [{"type": "RectMask2D"}], "children": [
            {"name": "Board", "rect": rect([600, 700]), "components": [
                {"type": "MaJiangAnimShow", "eleSpRootTrans": "TileSprites", "txx": "Assets/Res/Board/spin_test.json"}],
             "children": [column(c) for c in range(1, 7)]}]},
        {"name": "TileSprites", "active": False, "rect": rect([10, 10]), "children": sprites},
        {"name": "ReelFrame", "rect": rect([180, 180], (0, -400)), "components": [image("Assets/Res/Board/board_bg.png")]},
        {"name": "ReelMask", "rect": rect([140, 140], (0, -400)), "components": [{"type": "RectMask2D"}, {"type": "TuZiAnimShow"}], "children": [
            {"name": "Strip", "rect": rect([140, 1580], (0, 0), (0.5, 1), (0.5, 1)), "components": [
                {"type": "VerticalLayoutGroup", "spacing": 20, "childAlignment": "UpperCenter",
                 "childControlWidth": False, "childControlHeight": False, "childForceExpandWidth": False, "childForceExpandHeight": False},
                {"type": "ColumnManager", "minRound": 2, "curve": [[0, 0.2, 0, 3], [0.3, 1.6], [1, 0.05, -1, 0]]}],
             "children": [reel_item(i) for i in range(10)]}]},
        {"name": "Reward", "rect": rect([600, 60], (0, -530)), "components": [
            {"type": "Text", "text": "", "fontSize": 40, "alignment": "MiddleCenter", "color": "#8A5A00FF", "raycastTarget": False}]},
        {"name": "Bottom", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 60], "sizeDelta": [0, 140]}, "children": [
            button("SpinBtn", "旋转", (170, 0), "Assets/Res/UIAtlas/btn_yellow.png"),
            button("CloseBtn", "返回", (-170, 0), "Assets/Res/UIAtlas/btn_green.png")]}]}

def test_spin():
    # Two clear steps: rows 3 and 5 of column 2, then the bottom two rows of column 4; the last board has no groups.
    first = [2 + (q * 5 + q // 7) % 6 for q in range(42)]
    second = list(first)
    col = [first[7 + r] for r in range(7)]
    survivors = [col[r] for r in range(7) if r not in (2, 4)]
    for r, t in enumerate([6, 7] + survivors):
        second[7 + r] = t
    third = list(second)
    col = [second[21 + r] for r in range(7)]
    for r, t in enumerate([4, 5] + col[:5]):
        third[21 + r] = t
    return {"animDataList": [
        {"infoList": first, "yuanBaoList": {"a": 30}, "rewardTypeList": [], "clearDict": {"g0": [9, 11]}, "totalReward": 20},
        {"infoList": second, "yuanBaoList": {}, "rewardTypeList": [], "clearDict": {"g0": [26, 27]}, "totalReward": 20},
        {"infoList": third, "yuanBaoList": {}, "rewardTypeList": [], "totalReward": 0}]}

main()
