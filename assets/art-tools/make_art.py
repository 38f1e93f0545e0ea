"""Writes every picture of the image/actors, border, button, decoration and loading bundles.

Run from anywhere: python3 assets/art-tools/make_art.py
Needs fontTools and the Noto Sans CJK Bold font at generation time only (labels are copied into
the pictures as outlines). The SVGs it writes are committed; the asset builder reads those.
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

import actors  # noqa: E402
import borders  # noqa: E402
import buttons  # noqa: E402
import decorations  # noqa: E402

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
FAMILIES = [actors, borders, buttons, decorations]

if __name__ == "__main__":
    only = set(sys.argv[1:])
    for fam in FAMILIES:
        if not only or fam.__name__ in only:
            fam.build(ROOT)
