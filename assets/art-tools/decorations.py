"""Bundle image/decoration (scenery, backgrounds, stars, coins, prop icons, option letters, timers and
small ornaments) and bundle image/loading (spinner and search glass)."""
import math

import ui
from svgkit import (INK, WHITE, STROKE, PANEL_RADIUS, SKY, MEADOW, SUN, CORAL, WOOD, STONE, GRAPE, ORANGE,
                    doc, rect, circle, ellipse, path, poly, g, lin_grad, rad_grad, label, star, star_points,
                    rounded_poly_path, write, fmt, mix)
from ui import place, badge_body, button_body, button_slice, panel_body, round_button, sun_rays

W, H = 1334, 750


# ---------------------------------------------------------------- scenery pieces
def cloud_shape(x, y, k=1.0, fill=WHITE, shade="#D6ECFA"):
    def blob(col, dy=0):
        return g(ellipse(60, 78 + dy, 58, 32, fill=col) + circle(92, 50 + dy, 40, fill=col) +
                 circle(150, 58 + dy, 34, fill=col) + ellipse(170, 82 + dy, 52, 28, fill=col) +
                 rect(20, 70 + dy, 190, 40, 20, fill=col))
    return g(blob(shade, 8) + blob(fill), transform=f"translate({fmt(x)} {fmt(y)}) scale({fmt(k)})")


def round_tree(x, y, k=1.0):
    t = (path("M104 300Q112 220 108 170H132Q128 220 136 300Z", fill=WOOD[0], stroke=WOOD[1], stroke_width=STROKE,
              stroke_linejoin="round") +
         circle(120, 120, 96, fill=MEADOW[1]) + circle(120, 110, 90, fill=MEADOW[0]) +
         circle(70, 140, 40, fill=MEADOW[0]) + circle(176, 138, 44, fill=MEADOW[0]) +
         circle(88, 80, 22, fill="#8FDB6E") + circle(150, 70, 14, fill="#8FDB6E") +
         circle(84, 150, 8, fill=CORAL[0]) + circle(160, 110, 8, fill=CORAL[0]) + circle(128, 168, 8, fill=CORAL[0]))
    return g(t, transform=f"translate({fmt(x)} {fmt(y)}) scale({fmt(k)})")


def pine_tree(x, y, k=1.0):
    def tier(top, half, yb, col):
        return path(rounded_poly_path([(100, top), (100 + half, yb), (100 - half, yb)], 14), fill=col)
    t = (rect(86, 250, 28, 60, 8, fill=WOOD[0], stroke=WOOD[1], stroke_width=STROKE) +
         tier(120, 92, 262, "#2F8A33") + tier(118, 84, 254, "#49B04A") +
         tier(64, 74, 186, "#2F8A33") + tier(62, 66, 180, "#5CC45A") +
         tier(14, 54, 114, "#2F8A33") + tier(12, 48, 108, "#6FD46A") +
         circle(100, 14, 10, fill=SUN[0], stroke=SUN[1], stroke_width=3))
    return g(t, transform=f"translate({fmt(x)} {fmt(y)}) scale({fmt(k)})")


def flower(x, y, col):
    petals = "".join(circle(x + 9 * math.cos(a), y + 9 * math.sin(a), 7, fill=col)
                     for a in (i * math.pi * 2 / 5 for i in range(5)))
    return path(f"M{x} {y}V{y + 26}", stroke="#3A9330", stroke_width=4) + petals + circle(x, y, 5, fill=SUN[0])


def hills(colors):
    a, b = colors
    return (path(f"M0 560Q260 470 560 540Q860 610 1100 520Q1240 470 {W} 500V{H}H0Z", fill=a) +
            path(f"M0 640Q300 560 700 630Q1040 690 {W} 610V{H}H0Z", fill=b))


# The blue meadow is drawn in layers that templates place: the sky as a narrow gradient stretched to the
# canvas width, three clouds from the cloud picture (at 360,70 x1.1, 900,40 x0.8 and 1080,180 x0.6), and
# the hills as a strip from their highest point down, transparent above the hill line.
MEADOW_SKY_WIDTH = 4
MEADOW_HILLS_TOP = 488  # the hills' highest point is y 488.75 (x ~1215)


def meadow_sky():
    defs = lin_grad("sky", [(0, "#6EC6FF"), (1, "#D8F1FF")])
    return doc(MEADOW_SKY_WIDTH, H, rect(0, 0, MEADOW_SKY_WIDTH, H, fill="url(#sky)"), defs)


def meadow_hills():
    body = (hills(("#8FDB6E", "#6CCB4E")) +
            "".join(flower(x, y, c) for x, y, c in ((120, 650, CORAL[0]), (300, 690, SUN[0]), (980, 670, GRAPE[0]),
                                                    (1200, 690, CORAL[0]))))
    return doc(W, H - MEADOW_HILLS_TOP, g(body, transform=f"translate(0 {-MEADOW_HILLS_TOP})"))


def background(kind):
    if kind == "green":
        defs = lin_grad("sky", [(0, "#9FDCFF"), (1, "#E6F7FF")])
        body = (rect(0, 0, W, H, fill="url(#sky)") + cloud_shape(160, 50, 0.7) + cloud_shape(980, 80, 0.9) +
                path(f"M0 380Q400 320 760 380Q1080 430 {W} 360V{H}H0Z", fill="#8FDB6E") +
                path(f"M0 470Q500 420 900 480Q1150 510 {W} 470V{H}H0Z", fill="#6CCB4E") +
                round_tree(40, 170, 0.9) + pine_tree(1120, 170, 0.9) +
                # No post in the gap between the home land's two panels (x 637 to 677).
                "".join(rect(x, 520, 16, 70, 6, fill=WOOD[2], stroke=WOOD[1], stroke_width=3) for x in range(405, 930, 70)) +
                rect(410, 536, 520, 12, 6, fill=WOOD[2], stroke=WOOD[1], stroke_width=3) +
                "".join(flower(x, y, c) for x, y, c in ((260, 640, CORAL[0]), (520, 680, SUN[0]), (760, 650, GRAPE[0]),
                                                        (1050, 690, CORAL[0]), (1240, 620, SUN[0]))))
    else:
        defs = rad_grad("warm", [(0, "#FFE08A"), (0.55, "#FFB36B"), (1, "#FF7B7B")], 0.5, 0.45, 0.75)
        body = (rect(0, 0, W, H, fill="url(#warm)") + sun_rays(W / 2, 330, 80, 900, 18, WHITE, 0.16) +
                cloud_shape(120, 90, 0.7, "#FFF4E8", "#FFD9C2") + cloud_shape(1010, 70, 0.8, "#FFF4E8", "#FFD9C2") +
                hills(("#F59A6B", "#E0735A")))
    return doc(W, H, body, defs)


# ---------------------------------------------------------------- stars and coins
def star_pic(fill, edge=INK, size=64, shine=False):
    c = size / 2
    body = star(c, c + 2, c - 4, fill, edge, STROKE)
    body += path(f"M{fmt(c - 8)} {fmt(c - 6)}L{fmt(c - 2)} {fmt(c - 16)}", stroke=WHITE, stroke_width=5,
                 stroke_linecap="round", opacity=0.7)
    if shine:
        body += path(rounded_poly_path(star_points(size - 10, 10, 9, 3, 4, 0), 1), fill=WHITE, stroke=SUN[1],
                     stroke_width=2)
    return doc(size, size, body)


def coin(cx, cy, r):
    return ui.i_coin(cx=cx, cy=cy, r=r) if r else ""


def coin_side(cx, cy, rx, ry=None):
    ry = ry or rx * 0.34
    return (ellipse(cx, cy + 7, rx, ry, fill=SUN[1], stroke=INK, stroke_width=STROKE) +
            ellipse(cx, cy, rx, ry, fill=SUN[0], stroke=INK, stroke_width=STROKE) +
            ellipse(cx, cy, rx * 0.6, ry * 0.55, fill="none", stroke=SUN[1], stroke_width=3))


def stack(cx, bottom, n, rx=30):
    return "".join(coin_side(cx, bottom - i * 12, rx) for i in range(n))


def babycoin(n):
    s = 160
    glow = circle(80, 84, 70, fill=SUN[2], opacity=0.8)
    if n == 1:
        art = coin(80, 82, 46)
    elif n == 2:
        art = stack(80, 120, 4, 38) + coin(80, 56, 30)
    elif n == 3:
        art = stack(54, 128, 4) + stack(106, 128, 6) + coin(74, 50, 26)
    elif n == 4:
        art = (stack(40, 132, 3, 26) + stack(120, 132, 4, 26) + stack(80, 136, 6, 30) +
               coin(54, 64, 20) + coin(106, 54, 22))
    elif n == 5:
        art = (path("M44 60Q40 42 62 40H98Q120 42 116 60Z", fill=WOOD[1], stroke=INK, stroke_width=STROKE) +
               path("M50 56Q10 100 28 132Q40 150 80 150Q120 150 132 132Q150 100 110 56Z", fill=WOOD[0], stroke=INK,
                    stroke_width=STROKE, stroke_linejoin="round") +
               coin(80, 104, 28) + coin(58, 32, 18) + coin(100, 28, 16))
    else:
        art = (sun_rays(80, 60, 50, 76, 10, SUN[0], 0.5) + coin(50, 48, 20) + coin(82, 38, 22) + coin(112, 50, 20) +
               rect(18, 62, 124, 30, 10, fill=WOOD[1], stroke=INK, stroke_width=STROKE) +
               rect(18, 84, 124, 62, 10, fill=WOOD[0], stroke=INK, stroke_width=STROKE) +
               rect(18, 84, 124, 12, 0, fill=SUN[1]) + rect(66, 76, 28, 34, 6, fill=SUN[0], stroke=INK, stroke_width=3) +
               circle(80, 92, 4, fill=INK))
    return doc(s, s, glow + art)


# ---------------------------------------------------------------- prop icons
PROP_ICONS = {
    "item-time2": lambda: place(ui.i_star(), 46, 42, 70) + label("×2", 70, 74, 36, WHITE, INK, 7),
    "item-delete": lambda: ui.i_option_x(),
    "item-add": lambda: place(ui.i_clock(), 42, 40, 76) + label("+10", 66, 76, 34, "#6CCB4E", INK, 7),
    "item-reduce": lambda: place(ui.i_clock(), 42, 40, 76) + label("-10", 66, 76, 34, "#FF6B6B", INK, 7),
    "item-power": lambda: ui.i_bolt(),
    "item-skip": lambda: place(ui.i_skip(), 50, 50, 84),
    "item-double": lambda: ui.i_cards() + label("2", 62, 52, 40, "#FF6B6B", INK, 6),
    "item-time": lambda: place(ui.i_hourglass(), 40, 44, 76) + label("½", 72, 72, 40, WHITE, INK, 7),
}


def prop_icon(name, color):
    size = 112
    return doc(size, size, badge_body(size, color) + place(PROP_ICONS[name](), size / 2, size / 2 - 3, 74))


# ---------------------------------------------------------------- small pictures
def option_letter(letter, color):
    size = 96
    base, dark, _ = ui.hue(color)
    return doc(size, size, badge_body(size, color) + label(letter, 48, 45, 56, WHITE, dark, 8))


def timer(color):
    s = 128
    base, dark, light = ui.hue(color)
    ticks = "".join(line_tick(64, 66, a) for a in range(0, 360, 30))
    body = (circle(64, 68, 58, fill=dark) + circle(64, 64, 58, fill=base, stroke=dark, stroke_width=STROKE) +
            circle(64, 66, 44, fill=WHITE, stroke=dark, stroke_width=3) + ticks +
            rect(54, 2, 20, 11, 5, fill=base, stroke=dark, stroke_width=3))
    return doc(s, s, body)


def line_tick(cx, cy, deg):
    a = math.radians(deg)
    return path(f"M{fmt(cx + 36 * math.cos(a))} {fmt(cy + 36 * math.sin(a))}L{fmt(cx + 41 * math.cos(a))} "
                f"{fmt(cy + 41 * math.sin(a))}", stroke=STONE[1], stroke_width=3, stroke_linecap="round")


def butterfly():
    w, h = 120, 100
    wing = (path("M60 50Q30 4 10 22Q0 48 56 56Z", fill=GRAPE[0], stroke=INK, stroke_width=STROKE, stroke_linejoin="round") +
            path("M58 56Q16 60 22 86Q40 98 60 62Z", fill=ORANGE[0], stroke=INK, stroke_width=STROKE, stroke_linejoin="round") +
            circle(30, 32, 7, fill=WHITE, opacity=0.8))
    body = (wing + g(wing, transform="translate(120 0) scale(-1 1)") +
            ellipse(60, 56, 6, 26, fill=INK) + path("M58 32Q50 14 42 12M62 32Q70 14 78 12", fill="none", stroke=INK,
                                                     stroke_width=3, stroke_linecap="round"))
    return doc(w, h, body)


def tag(text, color, w=170, h=84):
    base, dark, _ = ui.hue(color)
    body = (path(f"M30 4H{w - 6}Q{w - 2} 4 {w - 2} 10V{h - 12}Q{w - 2} {h - 6} {w - 8} {h - 6}H30L4 {h / 2 - 2}Z",
                 fill=base, stroke=dark, stroke_width=STROKE, stroke_linejoin="round") +
            circle(28, h / 2 - 2, 7, fill=WHITE, stroke=dark, stroke_width=3) +
            label(text, (44 + w) / 2, h / 2 - 2, 40, WHITE, dark, 7, max_w=w - 60))
    return doc(w, h, body)


def stamp(text, color):
    s = 150
    base, dark, _ = ui.hue(color)
    body = (circle(75, 75, 68, fill=WHITE, stroke=base, stroke_width=8) +
            circle(75, 75, 56, fill="none", stroke=base, stroke_width=3) +
            place(ui.i_check(base, dark), 75, 56, 54) + label(text, 75, 100, 30, base, None, 0))
    return doc(s, s, g(body, transform="rotate(-14 75 75)"))


def flame(text):
    s = 110
    body = (path("M55 6Q70 30 86 44Q104 64 96 84Q86 106 55 106Q24 106 14 84Q6 62 26 42Q30 56 40 58Q34 30 55 6Z",
                 fill=CORAL[0], stroke=CORAL[1], stroke_width=STROKE, stroke_linejoin="round") +
            path("M55 46Q66 62 74 70Q82 84 74 94Q66 102 55 102Q42 102 36 94Q30 82 40 70Q48 62 55 46Z", fill=SUN[0]) +
            label(text, 55, 80, 34, WHITE, CORAL[1], 6))
    return doc(s, s, body)


def head_avatar():
    s = 128
    body = (circle(64, 64, 60, fill=SKY[2], stroke=SKY[1], stroke_width=STROKE) +
            path("M24 118Q30 88 64 86Q98 88 104 118Q86 126 64 126Q42 126 24 118Z", fill=SUN[0]) +
            circle(64, 58, 30, fill="#FFE0C2", stroke=INK, stroke_width=3) +
            path("M34 56Q32 24 64 24Q96 24 94 56Q84 40 64 38Q48 40 34 56Z", fill="#6B4A2E") +
            circle(53, 60, 4, fill=INK) + circle(75, 60, 4, fill=INK) +
            path("M56 72Q64 78 72 72", fill="none", stroke=INK, stroke_width=3, stroke_linecap="round") +
            ellipse(46, 70, 6, 4, fill="#FF9AAE", opacity=0.6) + ellipse(82, 70, 6, 4, fill="#FF9AAE", opacity=0.6))
    return doc(s, s, body)


def vs_badge():
    w, h = 200, 150
    body = (path("M112 6L60 80H96L78 144L146 62H108L126 6Z", fill=SUN[0], stroke=SUN[1], stroke_width=STROKE,
                 stroke_linejoin="round") +
            label("V", 62, 70, 100, SKY[0], INK, 12) + label("S", 140, 80, 100, CORAL[0], INK, 12))
    return doc(w, h, body)


def rainbow():
    w, h = 400, 200
    cols = [CORAL[0], ORANGE[0], SUN[0], MEADOW[0], SKY[0], GRAPE[0]]
    body = "".join(path(f"M{20 + i * 14} 190A{180 - i * 14} {180 - i * 14} 0 0 1 {380 - i * 14} 190",
                        fill="none", stroke=c, stroke_width=15) for i, c in enumerate(cols))
    return doc(w, h, body + cloud_shape(-6, 138, 0.52) + cloud_shape(286, 138, 0.52))


def corner_ribbon():
    s = 96
    body = (path("M0 0H96V96Z", fill=CORAL[0]) + path("M0 0H96V96", fill="none", stroke=CORAL[1], stroke_width=STROKE) +
            star(70, 26, 16, SUN[0], SUN[1], 3))
    return doc(s, s, body)


def sparkle(color=SUN[0]):
    s = 96
    d = "M48 4Q54 42 92 48Q54 54 48 92Q42 54 4 48Q42 42 48 4Z"
    return doc(s, s, path(d, fill=color, stroke=SUN[1], stroke_width=STROKE, stroke_linejoin="round") +
               path("M78 12Q80 20 88 22Q80 24 78 32Q76 24 68 22Q76 20 78 12Z", fill=WHITE))


def trunk():
    w, h = 100, 220
    body = (path("M22 216Q34 150 30 20H70Q66 150 78 216Z", fill=WOOD[0], stroke=WOOD[1], stroke_width=STROKE,
                 stroke_linejoin="round") +
            path("M42 60Q46 90 42 120M58 100Q54 130 58 170", fill="none", stroke=WOOD[1], stroke_width=4, stroke_linecap="round") +
            ellipse(50, 20, 20, 6, fill=WOOD[2], stroke=WOOD[1], stroke_width=3))
    return doc(w, h, body)


def highlight():
    defs = rad_grad("hl", [(0, WHITE, 0.75), (0.7, WHITE, 0.25), (1, WHITE, 0)], 0.5, 0.5, 0.5)
    return doc(240, 96, rect(0, 0, 240, 96, 28, fill="url(#hl)"), defs)


def coin_bg():
    w, h = 240, 64
    body = (rect(20, 6, w - 24, h - 12, 26, fill="#35405A", opacity=0.55) +
            ui.i_coin(cx=32, cy=32, r=28))
    return doc(w, h, body)


def panel(fill, border, w=300, h=200, **kw):
    return doc(w, h, panel_body(w, h, fill, border, **kw))


def hint_bg():
    w, h = 480, 240
    body = panel_body(w, h, "#FFFBEA", SUN[1], lip=8) + place(ui.i_bulb(), 44, 44, 56)
    return doc(w, h, body)


def frame():
    w, h = 600, 400
    body = (rect(3, 3, w - 6, h - 6, 32, fill=WHITE, opacity=0.85, stroke=SKY[1], stroke_width=6) +
            rect(16, 16, w - 32, h - 32, 22, fill="none", stroke=SKY[0], stroke_width=3, stroke_dasharray="2 12",
                 stroke_linecap="round") +
            "".join(star(x, y, 12, SUN[0], SUN[1], 3) for x, y in ((22, 22), (w - 22, 22), (22, h - 22), (w - 22, h - 22))))
    return doc(w, h, body)


def top_bar():
    w, h = W, 110
    body = (rect(0, 0, w, h - 6, 0, fill=SKY[1]) + path(f"M0 0H{w}V{h - 30}Q{w} {h - 14} {w - 30} {h - 14}H30Q0 {h - 14} 0 {h - 30}Z",
                                                           fill=SKY[0]) +
            rect(24, 8, w - 48, 18, 9, fill=WHITE, opacity=0.3))
    return doc(w, h, body)


def build(root):
    def put(name, svg, sl=None):
        write(root, "decoration", name, svg, sl)

    put("meadow-sky", meadow_sky())
    put("meadow-hills", meadow_hills())
    put("Bg-Green", background("green"))
    put("Bg-Red", background("red"))
    bgc_defs = lin_grad("cg", [(0, "#FFF2B8"), (1, "#FFD45C")])
    put("Bg-Coin", doc(260, 300, rect(2, 2, 256, 296, PANEL_RADIUS, fill="url(#cg)", stroke=SUN[1], stroke_width=STROKE) +
                       sun_rays(130, 130, 20, 190, 14, WHITE, 0.35) +
                       rect(2, 2, 256, 296, PANEL_RADIUS, fill="none", stroke=SUN[1], stroke_width=STROKE), bgc_defs))
    put("Fly", butterfly())
    put("OnSale", tag("特价", "red"))
    put("TopBar", top_bar(), (40, 30, 40, 30))
    put("Tree", doc(240, 310, round_tree(0, 0)))
    put("Tree2", doc(200, 312, pine_tree(0, 0)))
    put("arc", rainbow())
    put("arrow", doc(96, 96, place(ui.i_arrow_right(SUN[0]), 48, 48, 92)))
    put("award", doc(128, 128, place(ui.i_trophy(), 64, 64, 120)))
    for n in range(1, 7):
        put(f"babycoin-{n}", babycoin(n))
    for name, color in (("bg-blue-answer", "blue"), ("bg-green-answer", "green"), ("bg-red-answer", "red")):
        put(name, doc(480, 96, button_body(480, 96, color)), button_slice())
    put("bg-gray", panel(STONE[2], STONE[1], lip=6), (32,) * 4)
    put("bg-green-question-select", panel(MEADOW[2], MEADOW[1], 600, 200, sw=6, lip=8), (34, 42, 34, 34))
    put("bg-red-timer", timer("red"))
    put("bg-yellow-timer", timer("yellow"))
    put("book", doc(128, 128, place(ui.i_book(), 64, 64, 120)))
    put("border-bg", frame(), (48,) * 4)
    put("bought", stamp("已购买", "green"))
    put("button-bg-yellow", doc(240, 96, button_body(240, 96, "yellow")), button_slice())
    put("button-highlight", highlight(), button_slice())
    put("cloud", doc(240, 130, cloud_shape(2, 0, 1.0)))
    put("coin-bg", coin_bg(), (66, 30, 30, 30))
    put("decorator", sparkle())
    put("head", head_avatar())
    put("hint-bg", hint_bg(), (80, 40, 40, 80))
    put("hot", flame("热卖"))
    put("input-bg", doc(400, 80, rect(2, 2, 396, 76, 20, fill=WHITE, stroke=SKY[0], stroke_width=STROKE) +
                        rect(10, 6, 380, 8, 4, fill=SKY[2])), (24,) * 4)
    for name in PROP_ICONS:
        put(name, prop_icon(name, "blue"))
        put(name + "-answer", prop_icon(name, "orange"))
    put("jiao", corner_ribbon())
    put("lock", doc(96, 96, place(ui.i_lock(), 48, 48, 92)))
    for letter, color in zip("abcd", ("blue", "green", "orange", "purple")):
        put(f"question-option-{letter}", option_letter(letter.upper(), color))
    put("ring", doc(128, 128, circle(64, 64, 58, fill="none", stroke=SUN[0], stroke_width=8) +
                    circle(64, 64, 52, fill="none", stroke=WHITE, stroke_width=3) +
                    circle(64, 64, 62, fill="none", stroke=SUN[1], stroke_width=2)))
    put("sar-gray2", star_pic(STONE[2], STONE[1]))
    put("scroll-bg", panel(WHITE, SKY[0], 600, 200, sw=3, r=30, lip=0).replace('fill="#FFFFFF"', 'fill="#FFFFFF" fill-opacity="0.7"', 1),
        (36,) * 4)
    put("scroll-left", round_button(96, "blue", ui.i_back()))
    put("scroll-right", round_button(96, "blue", g(ui.i_back(), transform="translate(100 0) scale(-1 1)")))
    put("sound-on", round_button(96, "green", ui.i_sound_on()))
    put("sound-off", round_button(96, "gray", ui.i_sound_off()))
    put("star-g", star_pic(MEADOW[0]))
    put("star-gold", star_pic(SUN[0]))
    put("star-gold2", star_pic("#FFB22E", shine=True))
    put("star-gray", star_pic(STONE[0], STONE[1]))
    put("star-y", star_pic("#FFE066"))
    put("trunk", trunk())
    put("video", round_button(128, "red", ui.i_tv(), icon_k=0.6))
    put("video-2", round_button(128, "blue", ui.i_video(), icon_k=0.6))
    put("vs", vs_badge())
    put("weak-line", doc(400, 4, rect(0, 0, 400, 4, 2, fill=WHITE, opacity=0.6)), (2, 0, 2, 0))
    put("weapon-g", round_button(96, "green", ui.i_sword(), icon_k=0.66))
    put("wepon-y", round_button(96, "yellow", ui.i_sword(), icon_k=0.66))

    # bundle image/loading
    dots = "".join(circle(64 + 44 * math.cos(math.radians(a)), 64 + 44 * math.sin(math.radians(a)), 8 + i * 0.9,
                          fill=SKY[0], opacity=0.25 + i * 0.1) for i, a in enumerate(range(-90, 270, 45)))
    write(root, "loading", "loading", doc(128, 128, dots))
    write(root, "loading", "search", doc(200, 200, circle(100, 100, 94, fill=SKY[2], opacity=0.6) +
                                         place(ui.i_magnifier(), 100, 100, 170) +
                                         place(ui.i_star(), 84, 84, 40)))
