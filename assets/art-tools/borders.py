"""Bundle image/border: stretchable panels, cards and frames, each with a nine-slice sidecar.

Panels are 300 x 200 unless their use asks for another shape; the corners keep PANEL_RADIUS and the
outline STROKE, so any stretched size looks the same at the edges."""
import ui
from svgkit import (INK, WHITE, STROKE, PANEL_RADIUS, LIP, SKY, MEADOW, SUN, CORAL, WOOD, STONE, doc, rect, circle,
                    path, lin_grad, write, mix)
from ui import panel_body, button_body, button_slice, place

PW, PH = 300, 200
PS = (PANEL_RADIUS + 8,) * 4


def panel(fill, border, w=PW, h=PH, **kw):
    return doc(w, h, panel_body(w, h, fill, border, **kw))


def gloss_panel(hue_, w=PW, h=PH):
    base, dark, light = hue_
    body = panel_body(w, h, base, dark, lip=6)
    body += rect(16, 10, w - 32, 18, 9, fill=WHITE, opacity=0.3)
    return doc(w, h, body)


def chosen_panel(fill, border, w=PW, h=PH):
    ring = rect(3, 3, w - 6, h - 6, PANEL_RADIUS + 8, fill=WHITE, stroke=SUN[1], stroke_width=6)
    inner = f'<g transform="translate(10 10)">{panel_body(w - 20, h - 20, fill, border, lip=6)}</g>'
    return doc(w, h, ring + inner)


def ball(fill, border, lip=0, size=96):
    c = size / 2
    r = c - STROKE / 2 - lip / 2
    body = ""
    if lip:
        body += circle(c, c + lip / 2, r, fill=border, stroke=border, stroke_width=STROKE)
    body += circle(c, c - lip / 2, r, fill=fill, stroke=border, stroke_width=STROKE)
    body += path(f"M{c - r * 0.55} {c - r * 0.45}Q{c - r * 0.2} {c - r * 0.8} {c + r * 0.2} {c - r * 0.75}",
                 fill="none", stroke=WHITE, stroke_width=6, stroke_linecap="round", opacity=0.6)
    return doc(size, size, body)


def board():
    w, h = 640, 420
    body = (rect(2, 2, w - 4, h - 4, 36, fill=WOOD[1]) +
            rect(2, 2, w - 4, h - 10, 36, fill=WOOD[0], stroke=WOOD[1], stroke_width=STROKE) +
            "".join(path(f"M24 {y}Q{w / 2} {y - 6} {w - 24} {y}", fill="none", stroke=WOOD[1], stroke_width=3,
                         opacity=0.35) for y in (14, 400)) +
            rect(22, 22, w - 44, h - 52, 22, fill="#FFF8E8", stroke=WOOD[1], stroke_width=STROKE))
    return doc(w, h, body)


def wooden():
    w, h = 400, 120
    grain = "".join(path(f"M{x} {y}Q{x + 60} {y - 8} {x + 130} {y}", fill="none", stroke=WOOD[1], stroke_width=3,
                         stroke_linecap="round", opacity=0.45)
                    for x, y in ((40, 40), (200, 34), (120, 74), (250, 82)))
    body = (rect(2, 8, w - 4, h - 10, 22, fill=WOOD[1]) +
            rect(2, 2, w - 4, h - 10, 22, fill=WOOD[0], stroke=WOOD[1], stroke_width=STROKE) + grain +
            rect(16, 10, w - 32, 12, 6, fill=WHITE, opacity=0.25) +
            circle(22, 55, 5, fill=WOOD[1]) + circle(w - 22, 55, 5, fill=WOOD[1]))
    return doc(w, h, body)


def lock_overlay():
    w = h = 200
    return doc(w, h, rect(0, 0, w, h, PANEL_RADIUS, fill="#35405A", opacity=0.55) +
               f'<g transform="translate(40 40)">{ui.badge_body(120, "gray")}</g>' + place(ui.i_lock(), 100, 96, 74))


def red_green():
    defs = lin_grad("rg", [(0, CORAL[0]), (0.45, CORAL[0]), (0.55, MEADOW[0]), (1, MEADOW[0])], 0, 0, 1, 0)
    body = rect(2, 2, PW - 4, PH - 4, PANEL_RADIUS, fill="url(#rg)", stroke=INK, stroke_width=STROKE)
    body += rect(16, 10, PW - 32, 18, 9, fill=WHITE, opacity=0.3)
    return doc(PW, PH, body, defs)


def input_bg():
    w, h = 400, 80
    body = (rect(2, 2, w - 4, h - 4, 20, fill=WHITE, stroke=STONE[1], stroke_width=STROKE) +
            rect(8, 6, w - 16, 8, 4, fill=STONE[2]))
    return doc(w, h, body)


def build(root):
    def put(name, svg, sl=PS):
        write(root, "border", name, svg, sl)

    put("Bg-lock", lock_overlay(), None)
    put("Board", board(), (48, 56, 48, 48))
    put("bg-ball-green-flat", ball(MEADOW[0], MEADOW[1]), (44,) * 4)
    put("bg-ball-green", ball(MEADOW[0], MEADOW[1], lip=6), (44, 48, 44, 44))
    put("bg-ball-white", ball(WHITE, STONE[1]), (44,) * 4)
    put("bg-blue-white", panel(WHITE, SKY[1]))
    put("bg-blue-white-2", panel(WHITE, SKY[1], sw=6, inner=SKY[2], inset=10))
    put("bg-blue-white-thin", panel(WHITE, SKY[0], sw=2))
    put("bg-blue", gloss_panel(SKY))
    put("bg-brown", gloss_panel(WOOD))
    put("bg-green", gloss_panel(MEADOW))
    put("bg-yellow", gloss_panel(SUN))
    put("bg-gray", panel(STONE[2], STONE[1], lip=6))
    put("bg-white", panel(WHITE, STONE[1], lip=6))
    put("bg-white-l", panel(WHITE, STONE[1], 600, 400, r=32, lip=8), (42, 50, 42, 42))
    put("bg-white-green", panel(WHITE, MEADOW[1], lip=8))
    put("bg-rect-white", panel(WHITE, STONE[1], r=8), (14,) * 4)
    put("bg-green-white-2", panel(WHITE, MEADOW[1], sw=6, inner=MEADOW[2], inset=10))
    put("bg-green-null", panel("none", MEADOW[0], sw=6))
    put("bg-red-null", panel("none", CORAL[0], sw=6))
    put("bg-red-thin", panel(WHITE, CORAL[0], sw=2))
    put("bg-red-green", red_green())
    put("bg-white-option", panel(WHITE, SKY[0], 480, 96, r=28, lip=8), button_slice())
    put("bg-white-question", panel(WHITE, SKY[1], 600, 200, sw=6, lip=8), (34, 42, 34, 34))
    put("bg-white-qustion-unselect", panel(WHITE, STONE[0], 600, 200, sw=6, lip=8), (34, 42, 34, 34))
    ch = (PANEL_RADIUS + 18,) * 4
    put("bg-white-choose", chosen_panel(WHITE, SKY[0]), ch)
    put("bg-gray-choose", chosen_panel(STONE[2], STONE[1]), ch)
    put("blue_bg_choose", chosen_panel(SKY[0], SKY[1]), ch)
    put("yellow_bg_choose", chosen_panel(SUN[0], SUN[1]), ch)
    put("bg-enable", doc(240, 96, button_body(240, 96, "green")), button_slice())
    put("bg-disable", doc(240, 96, button_body(240, 96, "gray", gloss=False)), button_slice())
    put("button-bg-blue", doc(240, 96, button_body(240, 96, "blue")), button_slice())
    put("button-yellow-2", doc(240, 96, button_body(240, 96, ("#FFB22E", "#D07A00", "#FFE6B0"))), button_slice())
    put("dot", doc(24, 24, circle(12, 12, 10, fill=SKY[0], stroke=WHITE, stroke_width=3)), None)
    put("grid", panel(MEADOW[2], MEADOW[0], 120, 120, r=18, sw=3), (24,) * 4)
    put("head-bg-blue", doc(128, 128, circle(64, 64, 60, fill=SKY[2], stroke=SKY[1], stroke_width=6) +
                            circle(64, 64, 52, fill="none", stroke=WHITE, stroke_width=4)), None)
    put("input-bg", input_bg(), (24,) * 4)
    put("line", doc(400, 6, rect(0, 0, 400, 6, 3, fill=STONE[0])), (4, 0, 4, 0))
    put("wooden", wooden(), (30, 32, 30, 30))
