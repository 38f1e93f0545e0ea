#!/usr/bin/env python3
"""Prints the code points of one font subset, one U+XXXX per line.

Usage: font_unicodes.py main|bold|fallback [extra-text-file ...]
  main      ASCII, Latin-1, general punctuation, CJK symbols and punctuation,
            full-width forms and every character of GB2312
  bold      the same with only GB2312's first level of hanzi (the 3755 common ones),
            and every character of the texts the game draws in bold (see bold_texts)
  fallback  what main lacks but children's text may hold: Latin extended (pinyin),
            Greek, Cyrillic, number forms, arrows, maths, enclosed numbers, shapes,
            symbols, kana, bopomofo, enclosed CJK, and GBK's non-hanzi symbols
Characters of the extra text files are added to the set.
"""
import glob
import json
import os
import re
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))

BASE = [(0x20, 0x7F), (0xA0, 0x100), (0x2000, 0x2070), (0x3000, 0x3040), (0xFF00, 0xFFF0)]
FALLBACK = [(0x100, 0x250), (0x2B0, 0x300), (0x370, 0x400), (0x400, 0x460), (0x2070, 0x20D0),
            (0x2100, 0x2190), (0x2190, 0x2200), (0x2200, 0x2300), (0x2300, 0x2400),
            (0x2460, 0x2500), (0x2500, 0x2600), (0x2600, 0x27C0), (0x3040, 0x3100),
            (0x3100, 0x3130), (0x31A0, 0x3200), (0x3200, 0x3300), (0xFE30, 0xFE50)]

# A C# string literal, regular or interpolated; only its characters matter, not its meaning.
CS_STRING = re.compile(r'"(?:[^"\\\n]|\\.)*"')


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


def read(path):
    with open(path, encoding="utf-8") as f:
        return f.read()


def load_json(path):
    """Parses a source JSON file the way the game reads it: // and /* */ comments and trailing commas allowed."""
    text, kept, i = read(path), [], 0
    while i < len(text):
        if text[i] == '"':
            end = i + 1
            while text[end] != '"':
                end += 2 if text[end] == "\\" else 1
            kept.append(text[i:end + 1])
            i = end + 1
        elif text.startswith("//", i):
            end = text.find("\n", i)
            i = len(text) if end < 0 else end
        elif text.startswith("/*", i):
            i = text.index("*/", i) + 2
        else:
            kept.append(text[i])
            i += 1
    return json.loads(re.sub(r",(\s*[}\]])", r"\1", "".join(kept)))


def nodes(node):
    """The node and every value (not key) below it in a parsed JSON document."""
    yield node
    children = node.values() if isinstance(node, dict) else node if isinstance(node, list) else ()
    for child in children:
        yield from nodes(child)


def strings(node):
    """Every string value (not key) of a parsed JSON document."""
    return (n for n in nodes(node) if isinstance(n, str))


def bold_template_values(node):
    """The preset texts of a view template's text elements that use the bold face."""
    for n in nodes(node):
        text = n.get("Text") if isinstance(n, dict) else None
        if isinstance(text, dict) and text.get("Face") == "Bold" and isinstance(text.get("Value"), str):
            yield text["Value"]


def files(pattern):
    return sorted(glob.glob(os.path.join(ROOT, pattern), recursive=True))


def bold_texts():
    """
    The texts the game draws in bold, besides what the common hanzi already cover: the server's content
    (the question banks, whose titles and options are bold, pet and course names, stories and rules), the
    string literals of the server and the client (generated questions and the messages their dialogs show),
    the bold texts preset in the view templates, and the text pictures.
    """
    for path in files("src/Mengbao.Server/content/**/*.json"):
        yield from strings(load_json(path))
    for project in ("Mengbao.Server", "Mengbao.Client"):
        for path in files(f"src/{project}/**/*.cs"):
            if f"{os.sep}obj{os.sep}" not in path and f"{os.sep}bin{os.sep}" not in path:
                yield from CS_STRING.findall(read(path))
    for path in files("assets/bundles/prefab/**/*.json"):
        yield from bold_template_values(load_json(path))
    for path in files("assets/bundles/image/textimage/*.json"):
        yield load_json(path)["text"]


def code_points(texts):
    return {ord(c) for text in texts for c in text if ord(c) >= 0x20}


def main():
    kind = sys.argv[1]
    if kind == "main":
        cps = ranges(BASE) | gb("gb2312")
    elif kind == "bold":
        # rows A1-A9 are symbols, B0-D7 the first level of hanzi
        cps = ranges(BASE) | gb("gb2312", 0xA1, 0xA9) | gb("gb2312", 0xB0, 0xD7) | code_points(bold_texts())
    elif kind == "fallback":
        gbk_symbols = {cp for cp in gb("gbk", 0x81) if not 0x4E00 <= cp <= 0x9FFF}
        cps = (ranges(FALLBACK) | gbk_symbols) - ranges(BASE) - gb("gb2312")
    else:
        sys.exit("kind must be main, bold or fallback")
    cps |= code_points(read(path) for path in sys.argv[2:])
    for cp in sorted(cps):
        print(f"U+{cp:04X}")


main()
