"""The six pets, drawn facing right on a 320 x 320 canvas.

Style: shapes that belong to one body are first drawn with their outline, then drawn again
without it on top, so the body reads as one silhouette with a single outer outline; details
(eyes, cheeks, patterns) come last. Every pet has its own colour and outline shape:
duck yellow and pear-shaped, sea lion blue with a ball on its nose, parrot red on a branch,
ball pink and perfectly round, eagle brown and white with a raised wing, turtle green, low and wide.
"""
from svgkit import INK, PET_STROKE, WHITE, circle, ellipse, path, poly, g, fmt

SIZE = 320
SW = PET_STROKE


def merged(shapes, fill):
    """shapes: list of callables(**style) -> svg. Outline pass, then fill pass."""
    under = "".join(s(fill=fill, stroke=INK, stroke_width=SW * 2, stroke_linejoin="round") for s in shapes)
    over = "".join(s(fill=fill) for s in shapes)
    return under + over


def shadow(cx=160, w=110):
    return ellipse(cx, 300, w, 13, fill=INK, opacity=0.16)


def eye(cx, cy, s=1.0):
    return (ellipse(cx, cy, 10 * s, 12.5 * s, fill=INK) +
            circle(cx + 3.5 * s, cy - 4.5 * s, 4 * s, fill=WHITE) +
            circle(cx - 3 * s, cy + 4 * s, 1.8 * s, fill=WHITE))


def cheek(cx, cy, r=11):
    return ellipse(cx, cy, r, r * 0.62, fill="#FF7E9D", opacity=0.55)


def smile(x1, y, x2, depth=8, sw=5):
    mx = (x1 + x2) / 2
    return path(f"M{fmt(x1)} {fmt(y)}Q{fmt(mx)} {fmt(y + depth)} {fmt(x2)} {fmt(y)}", fill="none",
                stroke=INK, stroke_width=sw, stroke_linecap="round")


def outlined(svg_fn, fill, sw=SW, **kw):
    return svg_fn(fill=fill, stroke=INK, stroke_width=sw, stroke_linejoin="round", **kw)


# ---------------------------------------------------------------- duck
def duck():
    y, yd, beak = "#FFD84A", "#F4B400", "#FF9A2E"
    feet = (outlined(lambda **k: path("M112 268L92 298Q112 292 124 300Q132 290 150 296L132 266Z", **k), beak) +
            outlined(lambda **k: path("M172 268L160 298Q178 292 190 300Q198 290 214 296L192 264Z", **k), beak))
    body = merged([
        lambda **k: ellipse(152, 214, 98, 70, **k),
        lambda **k: path("M62 196Q40 150 66 140Q80 170 104 168Z", **k),   # tail tip
        lambda **k: circle(192, 118, 62, **k),
        lambda **k: ellipse(180, 168, 44, 34, **k),                       # neck
    ], y)
    wing = outlined(lambda **k: path("M92 206Q132 168 186 200Q170 236 128 238Q100 236 92 206Z", **k), yd, sw=5)
    belly = ellipse(176, 246, 56, 22, fill="#FFF1A8")
    tuft = path("M186 58Q176 30 198 26Q190 42 206 50Q214 40 226 44Q210 52 204 62Z", fill=y,
                stroke=INK, stroke_width=5, stroke_linejoin="round")
    bill = (outlined(lambda **k: path("M238 124Q284 110 300 128Q296 142 270 146Q250 148 236 144Z", **k), beak) +
            path("M244 136Q272 136 296 132", fill="none", stroke=INK, stroke_width=4, stroke_linecap="round"))
    face = eye(214, 104) + cheek(204, 144) + circle(184, 96, 5, fill=WHITE, opacity=0.6)
    return shadow(155, 100) + feet + body + belly + wing + tuft + bill + face


# ---------------------------------------------------------------- sea lion
def sealion():
    b, bd, bl = "#5AA7E3", "#3A7FBF", "#D9F0FF"
    tail = outlined(lambda **k: path("M80 262Q38 250 30 278Q46 300 80 290Q60 310 92 312Q108 296 104 276Z", **k), bd)
    body = merged([
        lambda **k: ellipse(150, 226, 86, 70, **k),
        lambda **k: path("M110 200Q140 120 176 104L236 118Q224 180 214 216Z", **k),  # neck
        lambda **k: circle(200, 112, 52, **k),
        lambda **k: ellipse(240, 128, 32, 24, **k),                                  # snout
    ], b)
    belly = ellipse(178, 232, 46, 54, fill=bl)
    flipper = outlined(lambda **k: path("M196 244Q236 254 262 292Q228 300 190 280Z", **k), bd)
    muzzle = ellipse(244, 134, 24, 16, fill=bl)
    nose = ellipse(262, 120, 10, 7, fill=INK)
    whisk = "".join(path(f"M{fmt(x1)} {fmt(y1)}Q{fmt(x2)} {fmt(y2)} {fmt(x3)} {fmt(y3)}", fill="none", stroke=INK,
                         stroke_width=3, stroke_linecap="round")
                    for x1, y1, x2, y2, x3, y3 in ((246, 134, 262, 130, 280, 138), (246, 140, 262, 142, 276, 152)))
    face = eye(208, 98) + cheek(214, 132, 10) + smile(236, 146, 256, 6, 4)
    # beach ball on the nose: three coloured lobes and a white cap
    bx, by, r = 262, 58, 32
    top, bot = f"M{bx} {by - r}", f"{bx} {by + r}"
    ball = (circle(bx, by, r, fill="#FFFFFF") +
            path(f"{top}Q{bx - 64} {by} {bot}Q{bx - 22} {by} {bx} {by - r}Z", fill="#FF5A5A") +
            path(f"{top}Q{bx - 14} {by} {bot}Q{bx + 14} {by} {bx} {by - r}Z", fill="#FFC928") +
            path(f"{top}Q{bx + 64} {by} {bot}Q{bx + 22} {by} {bx} {by - r}Z", fill="#3E9BF0") +
            circle(bx, by - r + 7, 7, fill=WHITE, stroke=INK, stroke_width=3) +
            circle(bx, by, r, fill="none", stroke=INK, stroke_width=SW) +
            circle(bx - 14, by - 10, 5, fill=WHITE, opacity=0.8))
    return shadow(150, 112) + tail + body + belly + flipper + muzzle + whisk + nose + face + ball


# ---------------------------------------------------------------- parrot
def parrot():
    red, green, yel, blue, beak = "#FF5252", "#48C257", "#FFC928", "#3E9BF0", "#FFE6A0"
    branch = (path("M30 272Q160 258 298 270", fill="none", stroke=INK, stroke_width=26, stroke_linecap="round") +
              path("M30 272Q160 258 298 270", fill="none", stroke="#B9783F", stroke_width=14, stroke_linecap="round") +
              outlined(lambda **k: path("M262 268Q280 240 304 244Q292 266 262 268Z", **k), green, sw=4))
    tail = (outlined(lambda **k: path("M118 236L58 312L88 316L134 248Z", **k), blue, sw=5) +
            outlined(lambda **k: path("M132 242L96 318L124 316L150 250Z", **k), yel, sw=5))
    crest = (outlined(lambda **k: path("M150 66Q128 28 150 18Q156 44 170 58Z", **k), yel, sw=5) +
             outlined(lambda **k: path("M166 58Q160 20 186 14Q182 40 190 56Z", **k), "#FF9A2E", sw=5))
    body = merged([
        lambda **k: ellipse(164, 184, 64, 84, **k),
        lambda **k: circle(184, 104, 54, **k),
    ], red)
    belly = ellipse(186, 200, 34, 52, fill="#FF8A7A")
    wing = outlined(lambda **k: path("M112 150Q150 140 168 180Q166 230 136 262Q114 248 108 210Q104 172 112 150Z", **k),
                    green, sw=5)
    wing_lines = "".join(path(f"M{x1} {y1}Q{x2} {y2} {x3} {y3}", fill="none", stroke="#2E8E3C", stroke_width=4,
                              stroke_linecap="round")
                         for x1, y1, x2, y2, x3, y3 in ((122, 196, 136, 206, 152, 196), (124, 222, 136, 232, 148, 222)))
    feet = (path("M164 262v12M180 262v12", stroke=INK, stroke_width=10, stroke_linecap="round") +
            path("M164 262v12M180 262v12", stroke="#8C96A5", stroke_width=4, stroke_linecap="round"))
    patch = ellipse(208, 96, 20, 18, fill=WHITE)
    bk = (outlined(lambda **k: path("M226 92Q262 84 268 116Q266 136 252 140Q256 118 236 112Z", **k), beak, sw=5) +
          outlined(lambda **k: path("M232 112Q250 116 248 132Q236 134 228 122Z", **k), "#E9B65A", sw=4))
    face = eye(210, 96, 0.85) + cheek(204, 128, 9)
    return shadow(165, 120) + tail + branch + crest + body + belly + wing + wing_lines + feet + patch + bk + face


# ---------------------------------------------------------------- ball
def ball():
    p, pd, pl, leaf = "#FF8FB8", "#E9679A", "#FFD1E2", "#6CCB4E"
    feet = (outlined(lambda **k: ellipse(120, 284, 30, 16, **k), pd) + outlined(lambda **k: ellipse(198, 284, 30, 16, **k), pd))
    sprout = (path("M160 84Q156 62 162 44", fill="none", stroke=INK, stroke_width=12, stroke_linecap="round") +
              path("M160 84Q156 62 162 44", fill="none", stroke="#3A9330", stroke_width=5, stroke_linecap="round") +
              outlined(lambda **k: path("M162 46Q130 18 112 38Q130 60 162 46Z", **k), leaf, sw=5) +
              outlined(lambda **k: path("M162 46Q186 10 212 26Q196 56 162 46Z", **k), leaf, sw=5))
    body = outlined(lambda **k: circle(160, 180, 104, **k), p)
    belly = ellipse(176, 222, 62, 48, fill=pl)
    shine = path("M92 140Q100 104 132 92", fill="none", stroke=WHITE, stroke_width=10, stroke_linecap="round", opacity=0.7)
    arm = outlined(lambda **k: ellipse(262, 196, 20, 14, transform="rotate(-30 262 196)", **k), p, sw=5)
    face = (eye(178, 162) + eye(232, 162) + cheek(162, 190, 12) + cheek(250, 190, 12) +
            path("M194 186Q205 202 216 186", fill="#D9486F", stroke=INK, stroke_width=4, stroke_linejoin="round"))
    return shadow(160, 104) + feet + sprout + body + belly + shine + arm + face


# ---------------------------------------------------------------- eagle
def eagle():
    br, brd, wh, yel = "#A8662F", "#7A4520", "#FFFFFF", "#FFC23A"
    wing_back = (outlined(lambda **k: path(
        "M146 172Q120 92 46 50Q30 72 56 86Q38 104 64 118Q50 140 82 150Q74 176 104 182Q108 202 132 198Z", **k), br) +
                 "".join(path(f"M{x1} {y1}L{x2} {y2}", stroke=brd, stroke_width=4, stroke_linecap="round")
                         for x1, y1, x2, y2 in ((70, 84, 104, 110), (78, 116, 112, 136), (96, 148, 122, 160))))
    tail = outlined(lambda **k: path("M96 250L52 294Q82 302 96 290Q104 306 124 300L134 262Z", **k), wh)
    feet = (path("M148 270v22h-12M148 292h12M190 268v24h-12M190 292h12", fill="none", stroke=INK, stroke_width=14,
                 stroke_linecap="round", stroke_linejoin="round") +
            path("M148 270v22h-12M148 292h12M190 268v24h-12M190 292h12", fill="none", stroke=yel, stroke_width=6,
                 stroke_linecap="round", stroke_linejoin="round"))
    body = merged([
        lambda **k: ellipse(166, 206, 66, 76, **k),
    ], br)
    head = merged([
        lambda **k: circle(204, 112, 52, **k),
        lambda **k: path("M160 130Q170 170 200 176Q230 170 244 130Z", **k),
    ], wh)
    chest = path("M176 170Q200 188 230 166Q226 150 200 150Z", fill="#F1E7DA")
    wing_front = outlined(lambda **k: path("M122 168Q150 160 170 196Q172 240 150 270Q120 262 112 226Q108 194 122 168Z", **k),
                          br, sw=5)
    feathers = "".join(path(f"M{x1} {y1}Q{x2} {y2} {x3} {y3}", fill="none", stroke=brd, stroke_width=4, stroke_linecap="round")
                       for x1, y1, x2, y2, x3, y3 in ((126, 210, 140, 220, 156, 210), (130, 236, 142, 246, 154, 236)))
    bk = (outlined(lambda **k: path("M236 98Q276 92 286 124Q286 146 268 152Q270 130 246 128L232 124Z", **k), yel, sw=5))
    brow = path("M206 74Q222 70 234 80", fill="none", stroke=INK, stroke_width=5, stroke_linecap="round")
    face = eye(218, 98, 0.9) + brow + cheek(214, 132, 9) + smile(232, 134, 246, 4, 4)
    return shadow(160, 110) + wing_back + tail + feet + body + wing_front + feathers + head + chest + bk + face


# ---------------------------------------------------------------- turtle
def turtle():
    sh, shd, rim, skin, belly = "#4FB848", "#2F8A33", "#A8E07A", "#9BE27A", "#F3F7C9"
    legs = "".join(outlined(lambda x=x, **k: path(f"M{x - 20} 250Q{x - 24} 292 {x} 294Q{x + 24} 292 {x + 20} 250Z", **k), skin)
                   for x in (82, 136, 186, 232))
    tail = outlined(lambda **k: path("M48 236Q22 238 18 252Q34 256 54 250Z", **k), skin, sw=5)
    head = merged([
        lambda **k: circle(266, 186, 42, **k),
        lambda **k: path("M226 210Q240 180 262 186L268 238Q240 246 222 236Z", **k),
    ], skin)
    shell = outlined(lambda **k: path("M40 240Q40 110 150 104Q262 110 262 240Z", **k), sh)
    plates = (outlined(lambda **k: poly([(150, 138), (182, 156), (182, 194), (150, 212), (118, 194), (118, 156)], **k), shd, sw=4) +
              outlined(lambda **k: path("M76 170Q86 140 112 128L112 158L86 198Z", **k), shd, sw=4) +
              outlined(lambda **k: path("M224 170Q214 140 188 128L188 158L214 198Z", **k), shd, sw=4) +
              outlined(lambda **k: path("M100 236L120 206H180L200 236Z", **k), shd, sw=4))
    band = outlined(lambda **k: path("M32 236H270Q274 258 254 260H48Q28 258 32 236Z", **k), rim)
    dots = "".join(circle(x, 248, 4, fill="#6DB84E") for x in (70, 110, 150, 190, 230))
    shine = path("M70 150Q86 120 122 112", fill="none", stroke=WHITE, stroke_width=8, stroke_linecap="round", opacity=0.5)
    face = eye(272, 176, 0.95) + cheek(286, 200, 9) + smile(268, 204, 296, 7, 5)
    return shadow(160, 124) + tail + legs + head + shell + plates + band + dots + shine + face


PETS = {"duck": duck, "sea": sealion, "parrot": parrot, "ball": ball, "eagle": eagle, "turtle": turtle}
NAMES = {"duck": "鸭鸭", "sea": "海狮", "parrot": "鹦鹉", "ball": "球球", "eagle": "老鹰", "turtle": "乌龟"}
# plate colours: (base, dark) in each pet's own hue
PLATE = {"duck": ("#FFC928", "#D98A00"), "sea": ("#4FB3F6", "#2379C4"), "parrot": ("#FF6B6B", "#C93A3A"),
         "ball": ("#FF8FB8", "#D9487F"), "eagle": ("#C8864B", "#87522A"), "turtle": ("#6CCB4E", "#3A9330")}


def mirrored(body, width=SIZE):
    return g(body, transform=f"translate({width} 0) scale(-1 1)")
