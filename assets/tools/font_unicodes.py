#!/usr/bin/env python3
"""Prints the code points of one font subset, one U+XXXX per line.

Usage: font_unicodes.py main|bold|fallback [extra-text-file ...]
  main      ASCII, Latin-1, general punctuation, CJK symbols and punctuation,
            full-width forms and every character of GB2312
  bold      the same with only GB2312's first level of hanzi (the 3755 common ones)
  fallback  what main lacks but children's text may hold: Latin extended (pinyin),
            Greek, Cyrillic, number forms, arrows, maths, enclosed numbers, shapes,
            symbols, kana, bopomofo, enclosed CJK, and GBK's non-hanzi symbols
Characters of the extra text files are added to the set.
"""
import sys

BASE = [(0x20, 0x7F), (0xA0, 0x100), (0x2000, 0x2070), (0x3000, 0x3040), (0xFF00, 0xFFF0)]
FALLBACK = [(0x100, 0x250), (0x2B0, 0x300), (0x370, 0x400), (0x400, 0x460), (0x2070, 0x20D0),
            (0x2100, 0x2190), (0x2190, 0x2200), (0x2200, 0x2300), (0x2300, 0x2400),
            (0x2460, 0x2500), (0x2500, 0x2600), (0x2600, 0x27C0), (0x3040, 0x3100),
            (0x3100, 0x3130), (0x31A0, 0x3200), (0x3200, 0x3300), (0xFE30, 0xFE50)]

def gb(name, first_row=0xA1, last_row=0xFE):
    chars = set()
    for hi in range(first_row, last_row + 1):
        for lo in range(0x40, 0xFF):
            try:
                chars.add(ord(bytes([hi, lo]).decode(name)))
            except (UnicodeDecodeError, TypeError):
                pass
    return chars

def ranges(spans):
    return {cp for lo, hi in spans for cp in range(lo, hi)}

def main():
    kind = sys.argv[1]
    if kind == "main":
        cps = ranges(BASE) | gb("gb2312")
    elif kind == "bold":
        # rows A1-A9 are symbols, B0-D7 the first level of hanzi
        cps = ranges(BASE) | gb("gb2312", 0xA1, 0xA9) | gb("gb2312", 0xB0, 0xD7)
    elif kind == "fallback":
        gbk_symbols = {cp for cp in gb("gbk", 0x81) if not 0x4E00 <= cp <= 0x9FFF}
        cps = (ranges(FALLBACK) | gbk_symbols) - ranges(BASE) - gb("gb2312")
    else:
        sys.exit("kind must be main, bold or fallback")
    for path in sys.argv[2:]:
        with open(path, encoding="utf-8") as f:
            cps |= {ord(c) for c in f.read() if ord(c) >= 0x20}
    for cp in sorted(cps):
        print(f"U+{cp:04X}")

main()
