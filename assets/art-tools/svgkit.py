"""Small SVG toolkit shared by every picture family: palette, documents, shapes and text outlines.

Only plain elements are written (path, rect, circle, ellipse, polygon, g, gradients, transform,
opacity, stroke) so that every renderer the asset builder may use draws them the same way.
"""
import math
import os
import re

# ---------------------------------------------------------------- palette
INK = "#35405A"          # outline of pets and glyphs
WHITE = "#FFFFFF"

# Each hue is (base, dark, light): the face, the outline and lip, the highlight or inner panel.
SKY = ("#4FB3F6", "#2379C4", "#C7EAFF")
MEADOW = ("#6CCB4E", "#3A9330", "#D6F5C6")
SUN = ("#FFC928", "#D98A00", "#FFF2B8")
CORAL = ("#FF6B6B", "#C93A3A", "#FFD6D6")
WOOD = ("#C8864B", "#87522A", "#EFCF9F")
STONE = ("#B9C2CC", "#7D8794", "#EBEFF3")
GRAPE = ("#A77BF3", "#6A43BF", "#E6D9FF")
ORANGE = ("#FF9F43", "#CF6A12", "#FFE2C4")
NIGHT = ("#3E4653", "#23282F", "#69727F")

HUES = {"blue": SKY, "green": MEADOW, "yellow": SUN, "red": CORAL, "brown": WOOD,
        "gray": STONE, "purple": GRAPE, "orange": ORANGE, "dark": NIGHT}

# ---------------------------------------------------------------- geometry rules
STROKE = 4        # outline width of buttons, panels and badges (canvas units)
PET_STROKE = 6    # outline width of the 320 x 320 pets
RADIUS = 28       # corner radius of 96-high buttons
PANEL_RADIUS = 24 # corner radius of panels
LIP = 8           # height of the darker bottom face that makes a button look pressable


def fmt(v):
    """Numbers with at most two decimals, without trailing zeros."""
    s = f"{v:.2f}".rstrip("0").rstrip(".")
    return "0" if s == "-0" else s


def doc(w, h, body, defs=""):
    d = f"<defs>{defs}</defs>" if defs else ""
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{fmt(w)}" height="{fmt(h)}" '
            f'viewBox="0 0 {fmt(w)} {fmt(h)}">{d}{body}</svg>\n')


def attrs(**kw):
    out = []
    for k, v in kw.items():
        if v is None:
            continue
        k = k.rstrip("_").replace("_", "-")
        out.append(f'{k}="{fmt(v) if isinstance(v, (int, float)) else v}"')
    return " ".join(out)


def rect(x, y, w, h, r=0, **kw):
    return f'<rect {attrs(x=x, y=y, width=w, height=h, rx=r if r else None, ry=r if r else None, **kw)}/>'


def circle(cx, cy, r, **kw):
    return f'<circle {attrs(cx=cx, cy=cy, r=r, **kw)}/>'


def ellipse(cx, cy, rx, ry, **kw):
    return f'<ellipse {attrs(cx=cx, cy=cy, rx=rx, ry=ry, **kw)}/>'


def path(d, **kw):
    return f'<path {attrs(d=d, **kw)}/>'


def poly(points, **kw):
    pts = " ".join(f"{fmt(x)},{fmt(y)}" for x, y in points)
    return f'<polygon {attrs(points=pts, **kw)}/>'


def g(body, transform=None, **kw):
    return f'<g {attrs(transform=transform, **kw)}>{body}</g>'


def line(x1, y1, x2, y2, **kw):
    return path(f"M{fmt(x1)} {fmt(y1)}L{fmt(x2)} {fmt(y2)}", **kw)


def lin_grad(gid, stops, x1=0, y1=0, x2=0, y2=1):
    s = "".join(f'<stop offset="{fmt(o)}" stop-color="{c}"' +
                (f' stop-opacity="{fmt(a)}"' if a is not None else "") + "/>"
                for o, c, a in ((st + (None,))[:3] for st in stops))
    return (f'<linearGradient id="{gid}" x1="{fmt(x1)}" y1="{fmt(y1)}" x2="{fmt(x2)}" '
            f'y2="{fmt(y2)}">{s}</linearGradient>')


def rad_grad(gid, stops, cx=0.5, cy=0.5, r=0.5):
    s = "".join(f'<stop offset="{fmt(o)}" stop-color="{c}"' +
                (f' stop-opacity="{fmt(a)}"' if a is not None else "") + "/>"
                for o, c, a in ((st + (None,))[:3] for st in stops))
    return f'<radialGradient id="{gid}" cx="{fmt(cx)}" cy="{fmt(cy)}" r="{fmt(r)}">{s}</radialGradient>'


def star_points(cx, cy, r_out, r_in, n=5, rot=-90):
    pts = []
    for i in range(n * 2):
        r = r_out if i % 2 == 0 else r_in
        a = math.radians(rot + i * 180 / n)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def rounded_poly_path(pts, r):
    """Closed path through pts with every corner rounded by radius r (quadratic corners)."""
    n = len(pts)
    d = []
    for i in range(n):
        p0, p1, p2 = pts[i - 1], pts[i], pts[(i + 1) % n]
        v1 = (p0[0] - p1[0], p0[1] - p1[1])
        v2 = (p2[0] - p1[0], p2[1] - p1[1])
        l1, l2 = math.hypot(*v1), math.hypot(*v2)
        k1, k2 = min(r, l1 / 2) / l1, min(r, l2 / 2) / l2
        a = (p1[0] + v1[0] * k1, p1[1] + v1[1] * k1)
        b = (p1[0] + v2[0] * k2, p1[1] + v2[1] * k2)
        d.append(("M" if i == 0 else "L") + f"{fmt(a[0])} {fmt(a[1])}")
        d.append(f"Q{fmt(p1[0])} {fmt(p1[1])} {fmt(b[0])} {fmt(b[1])}")
    return "".join(d) + "Z"


def star(cx, cy, r, fill, stroke=INK, sw=STROKE, inner=0.5, **kw):
    return path(rounded_poly_path(star_points(cx, cy, r, r * inner), r * 0.12), fill=fill,
                stroke=stroke, stroke_width=sw, stroke_linejoin="round", **kw)


# ---------------------------------------------------------------- colour helpers
HEX = re.compile(r"#([0-9A-Fa-f]{6})\b")


def _rgb(h):
    return int(h[1:3], 16), int(h[3:5], 16), int(h[5:7], 16)


def mix(a, b, t):
    ra, rb = _rgb(a), _rgb(b)
    return "#" + "".join(f"{round(x + (y - x) * t):02X}" for x, y in zip(ra, rb))


def to_gray(h):
    """The locked look: luminance squeezed into a soft mid-grey band so shapes stay readable."""
    r, gg, b = _rgb(h)
    lum = 0.3 * r + 0.59 * gg + 0.11 * b
    v = round(70 + lum * 0.62)
    return f"#{v:02X}{v:02X}{min(255, v + 6):02X}"


def grayscale_svg(svg):
    return HEX.sub(lambda m: to_gray("#" + m.group(1)), svg)


def dark_svg(svg):
    """Every colour pressed into a dark slate: an unknown silhouette."""
    def tone(m):
        r, gg, b = _rgb("#" + m.group(1))
        return mix("#2B3038", "#5A626E", (0.3 * r + 0.59 * gg + 0.11 * b) / 255)
    return HEX.sub(tone, svg)


# ---------------------------------------------------------------- text as outlines
_FONT_FILE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
_font = None


def _load_font():
    global _font
    if _font is None:
        from fontTools.ttLib import TTCollection
        coll = TTCollection(_FONT_FILE)
        # the Simplified Chinese face of the collection
        _font = next((f for f in coll.fonts if "SC" in f["name"].getDebugName(1)), coll.fonts[0])
    return _font


def text_path(text, cx, cy, size):
    """Outline path data of text centred on (cx, cy), cap height about 0.72 * size.

    Returns (d, width). The glyph outlines are copied into the picture at generation time, so
    the picture needs no font when it is rendered.
    """
    from fontTools.pens.svgPathPen import SVGPathPen
    from fontTools.pens.transformPen import TransformPen
    font = _load_font()
    gs = font.getGlyphSet()
    cmap = font.getBestCmap()
    upm = font["head"].unitsPerEm
    scale = size / upm
    names = [cmap.get(ord(ch), ".notdef") for ch in text]
    width = sum(gs[n].width for n in names) * scale
    # Vertical centre: between baseline and the typical ink top (0.82 em for CJK, 0.72 for Latin).
    latin = all(ord(ch) < 0x2E80 for ch in text)
    ink_mid = (0.36 if latin else 0.38) * size
    x = cx - width / 2
    base = cy + ink_mid
    pen = SVGPathPen(gs, ntos=lambda v: fmt(v))
    for n in names:
        tp = TransformPen(pen, (scale, 0, 0, -scale, x, base))
        gs[n].draw(tp)
        x += gs[n].width * scale
    return pen.getCommands(), width


def label(text, cx, cy, size, fill=WHITE, outline=INK, ow=None, max_w=None):
    """Bold outlined label: an outline copy under a fill copy (no paint-order needed)."""
    d, w = text_path(text, cx, cy, size)
    if max_w and w > max_w:
        return label(text, cx, cy, size * max_w / w, fill, outline, ow, None)
    ow = ow if ow is not None else max(3, size * 0.16)
    out = ""
    if outline:
        out += path(d, fill=outline, stroke=outline, stroke_width=ow, stroke_linejoin="round")
    out += path(d, fill=fill)
    return out


# ---------------------------------------------------------------- output
def write(root, bundle, name, svg, slice_=None):
    folder = os.path.join(root, "bundles", "image", bundle)
    os.makedirs(folder, exist_ok=True)
    with open(os.path.join(folder, name + ".svg"), "w", encoding="utf-8") as f:
        f.write(svg)
    if slice_ is not None:
        l, b, r, t = slice_
        with open(os.path.join(folder, name + ".slice.json"), "w", encoding="utf-8") as f:
            f.write(f'{{"left":{l},"bottom":{b},"right":{r},"top":{t}}}\n')
