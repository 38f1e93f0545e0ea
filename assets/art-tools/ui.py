"""Shared shapes of the interface: buttons, panels, round badges and the icon glyphs.

Rules (see assets/ART.md): outlines STROKE wide in the hue's dark shade; corner radius RADIUS on
96-high buttons and PANEL_RADIUS on panels; a LIP-high darker bottom face on anything pressable;
a soft white gloss band in the upper third. Icons are drawn in a 100 x 100 box, white with an
INK outline unless a colour is given, and placed with `place`.
"""
import math

from svgkit import (INK, WHITE, STROKE, RADIUS, PANEL_RADIUS, LIP, HUES, circle, ellipse, rect, path, poly, g,
                    star_points, rounded_poly_path, label, fmt, doc, mix)

IW = 6  # icon outline width in the 100-unit icon box


def hue(name):
    return HUES[name]


# ---------------------------------------------------------------- button and panel bodies
def button_body(w, h, color, r=RADIUS, lip=LIP, gloss=True):
    base, dark, light = hue(color) if isinstance(color, str) else color
    s = STROKE / 2
    out = rect(s, s, w - STROKE, h - STROKE, r, fill=dark, stroke=dark, stroke_width=STROKE)
    out += rect(s, s, w - STROKE, h - STROKE - lip, r, fill=base)
    if gloss:
        gh = max(8, (h - lip) * 0.26)
        out += rect(r * 0.6 + 4, 9, w - 2 * (r * 0.6 + 4), gh, gh / 2, fill=WHITE, opacity=0.32)
    return out


def button_slice(r=RADIUS, lip=LIP):
    return (r + 6, r + lip + 6, r + 6, r + 6)


def panel_body(w, h, fill, border, r=PANEL_RADIUS, sw=STROKE, lip=0, inner=None, inset=0):
    s = sw / 2
    out = ""
    if lip:
        out += rect(s, s + lip, w - sw, h - sw - lip, r, fill=border)
        out += rect(s, s, w - sw, h - sw - lip, r, fill=fill, stroke=border, stroke_width=sw)
    else:
        out += rect(s, s, w - sw, h - sw, r, fill=fill, stroke=border, stroke_width=sw)
    if inner:
        out += rect(inset, inset, w - 2 * inset, h - 2 * inset - lip, max(4, r - inset + sw), fill="none",
                    stroke=inner, stroke_width=sw * 0.75)
    return out


def badge_body(size, color, lip=6):
    base, dark, light = hue(color) if isinstance(color, str) else color
    c = size / 2
    r = c - STROKE / 2 - lip / 2
    return (circle(c, c + lip / 2, r, fill=dark, stroke=dark, stroke_width=STROKE) +
            circle(c, c - lip / 2, r, fill=base) +
            ellipse(c, c - r * 0.55, r * 0.55, r * 0.2, fill=WHITE, opacity=0.32))


def place(icon, cx, cy, size):
    """Put a 100-box icon centred at (cx, cy) with the given size."""
    k = size / 100
    return g(icon, transform=f"translate({fmt(cx - size / 2)} {fmt(cy - size / 2)}) scale({fmt(k)})")


def button(w, h, color, icon=None, text=None, text_size=40, lip=LIP, r=RADIUS):
    """A finished button picture: body, then an icon at the left and/or a label."""
    base, dark, _ = hue(color)
    body = button_body(w, h, color, r, lip)
    cy = (h - lip) / 2
    if icon and text:
        isz = min(h - lip - 20, 64)
        body += place(icon, 22 + isz / 2, cy, isz)
        left = 22 + isz
        body += label(text, (left + w - 16) / 2, cy, text_size, WHITE, dark, 7, max_w=w - left - 28)
    elif icon:
        isz = min(h - lip - 18, 72)
        body += place(icon, w / 2, cy, isz)
    elif text:
        body += label(text, w / 2, cy, text_size, WHITE, dark, 7, max_w=w - 40)
    return doc(w, h, body)


def round_button(size, color, icon, lip=6, icon_k=0.58):
    body = badge_body(size, color, lip)
    return doc(size, size, body + place(icon, size / 2, size / 2 - lip / 2, size * icon_k))


# ---------------------------------------------------------------- icon glyphs (100 x 100 box)
def _o(d, fill=WHITE, ink=INK, w=IW):
    return path(d, fill=fill, stroke=ink, stroke_width=w, stroke_linejoin="round", stroke_linecap="round")


def _stroke(d, color=WHITE, ink=INK, w=14):
    return (path(d, fill="none", stroke=ink, stroke_width=w + IW * 2, stroke_linecap="round", stroke_linejoin="round") +
            path(d, fill="none", stroke=color, stroke_width=w, stroke_linecap="round", stroke_linejoin="round"))


def i_check(c=WHITE, ink=INK):
    return _stroke("M20 52L42 72L80 30", c, ink, 16)


def i_cross(c=WHITE, ink=INK):
    return _stroke("M26 26L74 74M74 26L26 74", c, ink, 16)


def i_back(c=WHITE, ink=INK):
    return _stroke("M58 22L30 50L58 78M32 50H80", c, ink, 14)


def i_arrow_right(c=WHITE, ink=INK):
    return _o("M14 38H52V18L88 50L52 82V62H14Z", c, ink)


def i_up(c=WHITE, ink=INK):
    return _o("M50 10L86 48H64V88H36V48H14Z", c, ink)


def i_upload(c=WHITE, ink=INK):
    return _o("M50 10L80 42H62V66H38V42H20Z", c, ink) + _stroke("M18 70V84H82V70", c, ink, 8)


def i_pencil(c=WHITE, ink=INK):
    return (_o("M20 80L24 62L66 20L80 34L38 76Z", c, ink) + _o("M58 28L72 42", "none", ink) +
            _o("M20 80L24 62L38 76Z", "#FFC928", ink))


def i_exit(c=WHITE, ink=INK):
    return _o("M18 14H58V86H18Z", c, ink) + circle(48, 52, 4, fill=ink) + _o("M60 50H90M78 36L92 50L78 64", "none", ink, 9)


def i_people(c=WHITE, ink=INK):
    return (_o("M8 86Q8 60 32 60Q56 60 56 86Z", c, ink) + _o("M44 86Q44 56 68 56Q92 56 92 86Z", c, ink) +
            circle(32, 40, 14, fill=c, stroke=ink, stroke_width=IW) + circle(68, 34, 16, fill=c, stroke=ink, stroke_width=IW))


def i_bulb(c="#FFF2B8", ink=INK):
    return (_o("M50 10Q78 10 80 38Q80 54 66 64V74H34V64Q20 54 20 38Q22 10 50 10Z", c, ink) +
            _o("M36 82H64M40 92H60", "none", ink, 8) + path("M36 36Q38 24 50 22", fill="none", stroke=WHITE,
                                                          stroke_width=6, stroke_linecap="round"))


def i_play(c=WHITE, ink=INK):
    return _o(rounded_poly_path([(30, 16), (84, 50), (30, 84)], 8), c, ink)


def i_pause(c=WHITE, ink=INK):
    return rect(22, 18, 20, 64, 6, fill=c, stroke=ink, stroke_width=IW) + rect(58, 18, 20, 64, 6, fill=c, stroke=ink, stroke_width=IW)


def i_stop(c=WHITE, ink=INK):
    return rect(20, 20, 60, 60, 10, fill=c, stroke=ink, stroke_width=IW)


def i_fullscreen(c=WHITE, ink=INK):
    return _stroke("M14 36V14H36M64 14H86V36M86 64V86H64M36 86H14V64", c, ink, 10)


def i_speaker(c=WHITE, ink=INK):
    return _o("M12 36H30L54 14V86L30 64H12Z", c, ink)


def i_sound_on(c=WHITE, ink=INK):
    return i_speaker(c, ink) + _stroke("M66 36Q74 50 66 64M76 24Q92 50 76 76", c, ink, 7)


def i_sound_off(c=WHITE, ink=INK):
    return i_speaker(c, ink) + _stroke("M66 38L90 62M90 38L66 62", "#FF6B6B", ink, 8)


def i_star(c="#FFC928", ink=INK):
    return path(rounded_poly_path(star_points(50, 52, 44, 21), 5), fill=c, stroke=ink, stroke_width=IW,
                stroke_linejoin="round")


def i_coin(c="#FFC928", ink=INK, cx=50, cy=50, r=38):
    return (circle(cx, cy, r, fill=c, stroke=ink, stroke_width=IW) +
            circle(cx, cy, r * 0.68, fill="none", stroke="#D98A00", stroke_width=IW * 0.8) +
            path(rounded_poly_path(star_points(cx, cy, r * 0.42, r * 0.2), 2), fill="#FFF2B8"))


def i_basket(c=WHITE, ink=INK):
    return (_o("M28 40Q28 12 50 12Q72 12 72 40", "none", ink, 8) +
            _o("M10 40H90L80 86H20Z", c, ink) + _o("M36 52V74M50 52V74M64 52V74", "none", ink, 6))


def i_house(c=WHITE, ink=INK):
    return (_o("M10 50L50 14L90 50H78V88H22V50Z", c, ink) + _o("M42 88V64H58V88", "#FF9F43", ink) +
            _o("M66 30V16H78V40", c, ink))


def i_swords(c=WHITE, ink=INK):
    blade = "M24 14L30 12L72 62L64 70Z"
    hilt = "M60 58L76 74M66 80L80 66"
    one = _o(blade, c, ink) + _stroke(hilt, "#FFC928", ink, 6) + circle(82, 84, 6, fill="#FF6B6B", stroke=ink, stroke_width=4)
    return one + g(one, transform="translate(100 0) scale(-1 1)")


def i_net(c=WHITE, ink=INK):
    hoop = 'transform="rotate(-24 40 32)"'
    return (_stroke("M62 48L90 90", "#C8864B", ink, 9) +
            _o("M12 40Q14 86 42 84Q66 80 68 24", "#E8F6FF", ink) +
            _o("M24 50Q38 62 64 40M28 68Q44 74 62 58M30 44Q34 70 44 82M48 36Q52 64 56 74", "none", "#4FB3F6", 3) +
            f'<g {hoop}>' + ellipse(40, 32, 30, 14, fill="none", stroke=ink, stroke_width=IW * 2.2) +
            ellipse(40, 32, 30, 14, fill="none", stroke="#FFC928", stroke_width=IW) + "</g>")


def i_compass(c=WHITE, ink=INK):
    return (circle(50, 50, 40, fill=c, stroke=ink, stroke_width=IW) +
            _o("M50 18L60 50H40Z", "#FF6B6B", ink, 4) + _o("M50 82L60 50H40Z", "#4FB3F6", ink, 4) +
            circle(50, 50, 5, fill=ink))


def i_lock(c="#FFC928", ink=INK):
    return (_o("M30 46V32Q30 12 50 12Q70 12 70 32V46", "none", ink, 18) +
            _o("M30 46V32Q30 12 50 12Q70 12 70 32V46", "none", "#B9C2CC", 8) +
            rect(18, 44, 64, 46, 10, fill=c, stroke=ink, stroke_width=IW) +
            circle(50, 62, 7, fill=ink) + rect(47, 62, 6, 16, 3, fill=ink))


def i_clock(c=WHITE, ink=INK, face="#FFFFFF"):
    return (circle(50, 54, 38, fill=face, stroke=ink, stroke_width=IW) +
            _o("M40 10H60", "none", ink, 10) + _o("M50 12V16", "none", ink, 8) +
            _o("M50 54V32M50 54L64 62", "none", ink, 7))


def i_hourglass(c="#C7EAFF", ink=INK):
    return (_o("M24 10H76M24 90H76", "none", ink, 10) +
            _o("M30 12H70Q70 40 54 50Q70 60 70 88H30Q30 60 46 50Q30 40 30 12Z", c, ink) +
            path("M38 26H62Q60 40 50 46Q40 40 38 26Z", fill="#FFC928") +
            path("M36 84H64Q62 70 50 64Q38 70 36 84Z", fill="#FFC928"))


def i_bolt(c="#FFC928", ink=INK):
    return _o("M58 6L20 56H46L38 94L80 40H54Z", c, ink)


def i_skip(c=WHITE, ink=INK):
    return (_o(rounded_poly_path([(10, 22), (48, 50), (10, 78)], 6), c, ink) +
            _o(rounded_poly_path([(46, 22), (84, 50), (46, 78)], 6), c, ink) + rect(82, 22, 10, 56, 4, fill=c,
                                                                                      stroke=ink, stroke_width=IW))


def i_cards(c=WHITE, ink=INK):
    return (g(rect(14, 20, 48, 62, 8, fill="#C7EAFF", stroke=ink, stroke_width=IW), transform="rotate(-12 38 51)") +
            g(rect(38, 18, 48, 62, 8, fill=c, stroke=ink, stroke_width=IW), transform="rotate(8 62 49)"))


def i_option_x(c=WHITE, ink=INK):
    return (rect(10, 26, 80, 48, 12, fill=c, stroke=ink, stroke_width=IW) +
            _stroke("M36 38L64 62M64 38L36 62", "#FF6B6B", ink, 7))


def i_book(c=WHITE, ink=INK):
    return (_o("M50 24Q30 12 10 16V80Q30 76 50 88Q70 76 90 80V16Q70 12 50 24Z", c, ink) +
            _o("M50 24V88", "none", ink) + _o("M18 30Q30 28 42 34M18 46Q30 44 42 50M58 34Q70 28 82 30M58 50Q70 44 82 46",
                                              "none", "#4FB3F6", 4))


def i_trophy(c="#FFC928", ink=INK):
    return (_o("M28 22Q6 22 10 40Q14 56 34 56M72 22Q94 22 90 40Q86 56 66 56", "none", ink, 7) +
            _o("M26 12H74V40Q74 66 50 66Q26 66 26 40Z", c, ink) + _o("M44 66V78H56V66", c, ink) +
            _o("M28 78H72V90H28Z", "#C8864B", ink) + path(rounded_poly_path(star_points(50, 36, 12, 6), 2), fill=WHITE))


def i_cap(c="#35405A", ink=INK):
    return (_o("M50 16L94 36L50 56L6 36Z", "#4FB3F6", ink) + _o("M24 46V68Q50 84 76 68V46L50 56Z", c, ink) +
            _o("M88 40V66", "none", "#FFC928", 5) + circle(88, 70, 6, fill="#FFC928", stroke=ink, stroke_width=4))


def i_shield(c="#4FB3F6", ink=INK):
    return (_o("M50 8L86 20V48Q86 76 50 92Q14 76 14 48V20Z", c, ink) +
            path(rounded_poly_path(star_points(50, 48, 24, 11), 3), fill="#FFC928", stroke=ink, stroke_width=4,
                 stroke_linejoin="round"))


def i_chat(c=WHITE, ink=INK):
    return (_o("M40 14Q70 14 72 40Q70 64 40 64Q34 64 28 62L14 72L18 56Q8 50 8 40Q10 14 40 14Z", c, ink) +
            _o("M66 38Q92 40 92 62Q92 74 84 80L86 92L74 84Q70 86 64 86Q42 84 40 66", c, ink) +
            circle(30, 38, 5, fill=ink) + circle(50, 38, 5, fill=ink))


def i_penguin(c="#35405A", ink=INK):
    return (_o("M50 8Q80 10 80 48Q84 62 90 72Q80 76 74 70Q70 86 50 88Q30 86 26 70Q20 76 10 72Q16 62 20 48Q20 10 50 8Z",
               c, ink) +
            ellipse(50, 60, 20, 24, fill=WHITE) + circle(42, 32, 5, fill=WHITE) + circle(58, 32, 5, fill=WHITE) +
            circle(43, 33, 2.5, fill=ink) + circle(57, 33, 2.5, fill=ink) +
            _o("M40 42H60L50 52Z", "#FFC928", ink, 3) + _o("M26 88H46M54 88H74", "none", "#FF9F43", 7))


def i_apple(c=WHITE, ink=INK):
    return (_o("M50 30Q62 20 76 26Q88 32 88 52Q86 78 70 88Q60 92 50 86Q40 92 30 88Q14 78 12 52Q12 32 24 26Q38 20 50 30Z",
               c, ink) + _o("M52 26Q52 10 68 6Q68 22 52 26Z", c, ink))


def i_gamepad(c=WHITE, ink=INK):
    return (_o("M24 30H76Q94 30 94 56Q94 80 78 80Q70 80 64 68H36Q30 80 22 80Q6 80 6 56Q6 30 24 30Z", c, ink) +
            _o("M22 54H38M30 46V62", "none", ink, 6) + circle(66, 50, 5, fill="#FF6B6B") + circle(76, 60, 5, fill="#4FB3F6"))


def i_moon(c="#FFF2B8", ink=INK):
    return _o("M62 12Q36 18 34 48Q36 80 66 86Q44 92 30 80Q12 66 14 46Q18 16 46 10Q54 9 62 12Z", c, ink)


def i_magnifier(c="#C7EAFF", ink=INK):
    return (_stroke("M62 62L86 86", "#C8864B", ink, 12) + circle(42, 42, 28, fill=c, stroke=ink, stroke_width=IW * 1.4) +
            path("M28 36Q30 24 42 22", fill="none", stroke=WHITE, stroke_width=6, stroke_linecap="round"))


def i_video(c=WHITE, ink=INK):
    return (rect(8, 26, 62, 48, 10, fill=c, stroke=ink, stroke_width=IW) +
            _o("M70 44L92 30V70L70 56Z", c, ink) + _o(rounded_poly_path([(30, 38), (50, 50), (30, 62)], 3), "#FF6B6B", ink, 4))


def i_tv(c=WHITE, ink=INK):
    return (rect(8, 20, 84, 60, 12, fill=c, stroke=ink, stroke_width=IW) + _o("M34 8L50 20L66 8", "none", ink, 6) +
            _o(rounded_poly_path([(40, 36), (64, 50), (40, 64)], 3), "#FF6B6B", ink, 4) + _o("M30 90H70", "none", ink, 6))


def i_plus_text(text, c=WHITE, ink=INK, size=52):
    return label(text, 50, 50, size, c, ink, 8, max_w=90)


def i_crossed(c=WHITE, ink=INK):
    """Two swords over a ring, for battle modes."""
    return circle(50, 50, 40, fill="#FFF2B8", stroke=ink, stroke_width=IW) + i_swords(c, ink)


def i_sword(c=WHITE, ink=INK):
    return (_o("M50 6L60 18V62H40V18Z", c, ink) + _o("M26 62H74V72H26Z", "#FFC928", ink) +
            _o("M44 72H56V88H44Z", "#C8864B", ink) + circle(50, 92, 6, fill="#FF6B6B", stroke=ink, stroke_width=4))


def i_heart(c="#FF6B6B", ink=INK):
    return _o("M50 86Q12 60 12 36Q12 16 32 16Q44 16 50 30Q56 16 68 16Q88 16 88 36Q88 60 50 86Z", c, ink)


def sun_rays(cx, cy, r_in, r_out, n, color, opacity=0.35, width=None):
    out = ""
    for i in range(n):
        a = 2 * math.pi * i / n
        b = a + math.pi / n * 0.9
        out += poly([(cx + r_in * math.cos(a), cy + r_in * math.sin(a)), (cx + r_out * math.cos(a), cy + r_out * math.sin(a)),
                     (cx + r_out * math.cos(b), cy + r_out * math.sin(b)), (cx + r_in * math.cos(b), cy + r_in * math.sin(b))],
                    fill=color, opacity=opacity)
    return out
