"""Bundle image/actors: each pet facing right and left, its grey locked look and two name plates.

The duck's grey look has the historical key "dark-gary"; there is no "duck-gray"."""
from svgkit import INK, STROKE, WHITE, doc, g, rect, circle, path, label, grayscale_svg, fmt, write
from pets import PETS, NAMES, PLATE, SIZE, mirrored

# asset names of the two plates: the keys keep their historical spellings
TITLE2 = {"duck": "duck_title_2", "turtle": "turtle-title-2"}
GRAY = {"duck": "dark-gary"}


def name_plate(kind):
    """300 x 100: the pet on a white disc beside its name."""
    base, dark = PLATE[kind]
    w, h = 300, 100
    body = (rect(2, 2, w - 4, h - 4, 30, fill=dark, stroke=dark, stroke_width=STROKE) +
            rect(2, 2, w - 4, h - 12, 30, fill=base) +
            rect(96, 12, w - 116, 22, 11, fill=WHITE, opacity=0.28) +
            circle(50, 46, 40, fill=WHITE, stroke=dark, stroke_width=STROKE) +
            g(PETS[kind](), transform=f"translate(14 10) scale({fmt(72 / SIZE)})") +
            label(NAMES[kind], 196, 46, 50, WHITE, INK, 8, max_w=170))
    return doc(w, h, body)


def ribbon(kind):
    """260 x 90: a banner with folded tails carrying the name."""
    base, dark = PLATE[kind]
    w, h = 260, 90
    tails = (path("M8 30H58V80H8L24 55Z", fill=dark, stroke=INK, stroke_width=STROKE, stroke_linejoin="round") +
             path("M252 30H202V80H252L236 55Z", fill=dark, stroke=INK, stroke_width=STROKE, stroke_linejoin="round") +
             path("M42 70L58 80V66Z", fill=INK) + path("M218 70L202 80V66Z", fill=INK))
    band = (rect(36, 8, 188, 62, 14, fill=base, stroke=INK, stroke_width=STROKE) +
            rect(48, 14, 164, 14, 7, fill=WHITE, opacity=0.3) +
            label(NAMES[kind], 130, 40, 44, WHITE, INK, 8, max_w=150))
    return doc(w, h, tails + band)


def build(root):
    for kind, draw in PETS.items():
        art = draw()
        write(root, "actors", f"{kind}-right", doc(SIZE, SIZE, art))
        write(root, "actors", f"{kind}-left", doc(SIZE, SIZE, mirrored(art)))
        write(root, "actors", GRAY.get(kind, f"{kind}-gray"), doc(SIZE, SIZE, grayscale_svg(art)))
        write(root, "actors", f"{kind}-title", name_plate(kind))
        write(root, "actors", TITLE2.get(kind, f"{kind}-title_2"), ribbon(kind))
