"""Checks the drawn picture bundles: every key present and nothing extra, only plain SVG elements,
the size attributes consistent, and each nine-slice sidecar inside its picture.

Run: python3 assets/art-tools/check.py   (exit code 1 and a list of faults when something is wrong)
"""
import json
import os
import re
import sys
import xml.etree.ElementTree as ET

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "bundles", "image"))

KEYS = {
    "actors": "ball-gray, ball-left, ball-right, ball-title, ball-title_2, dark-gary, duck-left, duck-right, duck-title, "
              "duck_title_2, eagle-gray, eagle-left, eagle-right, eagle-title, eagle-title_2, parrot-gray, parrot-left, "
              "parrot-right, parrot-title, parrot-title_2, sea-gray, sea-left, sea-right, sea-title, sea-title_2, "
              "turtle-gray, turtle-left, turtle-right, turtle-title-2, turtle-title",
    "border": "Bg-lock, Board, bg-ball-green-flat, bg-ball-green, bg-ball-white, bg-blue-white-2, bg-blue-white-thin, "
              "bg-blue-white, bg-blue, bg-brown, bg-disable, bg-enable, bg-gray-choose, bg-gray, bg-green-null, "
              "bg-green-white-2, bg-green, bg-rect-white, bg-red-green, bg-red-null, bg-red-thin, bg-white-choose, "
              "bg-white-green, bg-white-l, bg-white-option, bg-white-question, bg-white-qustion-unselect, bg-white, "
              "bg-yellow, blue_bg_choose, button-bg-blue, button-yellow-2, dot, grid, head-bg-blue, input-bg, line, "
              "wooden, yellow_bg_choose",
    "button": "Upgrade-blue, Upgrade-yellow, adventure, apple-normal, apple, back-button, battle-yellow, battle, blue-bg, "
              "blue-bg2, button-bg-yellow2, buy-blue, buy-yellow, cancel-brown, cancel, capture-again-blue, "
              "capture-again-yellow, capture-blue, capture-yellow, choose, close, combomode, edit, exit, "
              "friend-status-ingame, friend-status-offline, friend-status-online, friend, fullscreen-10-64, gardon-blue, "
              "gardon-yellow, green-bg-choose, hint-button, invite-download, level, my_grade, pause-64, play-64, qq, "
              "red-bg, right-big, right-small, shop-green, shop-yellow, star, star2, stop-64, upload, wechat, "
              "wrong-small, yellow-battle-text, yellow-bg-choose, yellow-bg, yellow-bg2, yellow-bg3, yellow-flat-bg, "
              "yellow-flat-bg2, yes-button-text",
    "decoration": "Bg-Coin, Bg-Green, Bg-Red, Fly, OnSale, TopBar, Tree, Tree2, arc, arrow, award, babycoin-1, "
                  "babycoin-2, babycoin-3, babycoin-4, babycoin-5, babycoin-6, bg-blue-answer, bg-gray, "
                  "bg-green-answer, bg-green-question-select, bg-red-answer, bg-red-timer, bg-yellow-timer, book, "
                  "border-bg, bought, button-bg-yellow, button-highlight, cloud, coin-bg, decorator, head, hint-bg, hot, "
                  "input-bg, item-add-answer, item-add, item-delete-answer, item-delete, item-double-answer, "
                  "item-double, item-power-answer, item-power, item-reduce-answer, item-reduce, item-skip-answer, "
                  "item-skip, item-time-answer, item-time, item-time2-answer, item-time2, jiao, lock, meadow-hills, meadow-sky, "
                  "question-option-a, question-option-b, question-option-c, question-option-d, ring, sar-gray2, "
                  "scroll-bg, scroll-left, scroll-right, sound-off, sound-on, star-g, star-gold, star-gold2, star-gray, "
                  "star-y, trunk, video-2, video, vs, weak-line, weapon-g, wepon-y",
    "loading": "loading, search",
}

ALLOWED = {"svg", "defs", "g", "path", "rect", "circle", "ellipse", "polygon", "linearGradient", "radialGradient", "stop"}
NS = "{http://www.w3.org/2000/svg}"


def check_svg(file, faults):
    try:
        tree = ET.parse(file)
    except ET.ParseError as e:
        faults.append(f"{file}: not well-formed: {e}")
        return None
    root = tree.getroot()
    for el in root.iter():
        tag = el.tag.replace(NS, "")
        if tag not in ALLOWED:
            faults.append(f"{file}: element <{tag}> is not allowed")
        for v in el.attrib.values():
            if "url(" in v and not re.fullmatch(r"url\(#[\w-]+\)", v):
                faults.append(f"{file}: external reference {v}")
    w, h = float(root.get("width", "0")), float(root.get("height", "0"))
    vb = [float(x) for x in root.get("viewBox", "").split()]
    if vb != [0, 0, w, h] or w <= 0 or h <= 0:
        faults.append(f"{file}: width/height {w}x{h} do not match viewBox {vb}")
    return w, h


def main():
    faults = []
    for bundle, keys in KEYS.items():
        want = {k.strip() for k in keys.split(",")}
        folder = os.path.join(ROOT, bundle)
        have = {f[:-4] for f in os.listdir(folder) if f.endswith(".svg")} if os.path.isdir(folder) else set()
        for k in sorted(want - have):
            faults.append(f"{bundle}: missing {k}.svg")
        for k in sorted(have - want):
            faults.append(f"{bundle}: unexpected {k}.svg")
        for k in sorted(want & have):
            size = check_svg(os.path.join(folder, k + ".svg"), faults)
            sc = os.path.join(folder, k + ".slice.json")
            if size and os.path.exists(sc):
                s = json.load(open(sc, encoding="utf-8"))
                if set(s) != {"left", "bottom", "right", "top"}:
                    faults.append(f"{sc}: keys must be left, bottom, right, top")
                elif s["left"] + s["right"] >= size[0] or s["top"] + s["bottom"] >= size[1] or min(s.values()) < 0:
                    faults.append(f"{sc}: borders {s} do not leave a centre in {size[0]}x{size[1]}")
        for f in os.listdir(folder) if os.path.isdir(folder) else []:
            if f.endswith(".slice.json") and f[:-11] not in want:
                faults.append(f"{bundle}: sidecar {f} without its picture")
    for f in faults:
        print(f)
    print(f"{sum(len(k.split(',')) for k in KEYS.values())} keys checked, {len(faults)} faults")
    return 1 if faults else 0


if __name__ == "__main__":
    sys.exit(main())
