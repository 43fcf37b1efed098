#!/usr/bin/env python3
"""Makes the fonts that travel with the game, into src/Orbfall.Desktop/Fonts:

- DejaVuSans-Bold.ttf, copied whole (Latin text, accents included), from Debian's fonts-dejavu-core;
- NotoSansCJKjp-Bold-subset.otf: Noto Sans CJK JP Bold, from Debian's fonts-noto-cjk, cut down
  to printable ASCII, the kana, CJK punctuation and full-width forms, the common kanji (the first
  level of JIS X 0208, which Shift_JIS encodes from 0x889F to 0x9872), and every other character
  the Japanese translations use: the whole face is 20 MB, the subset under 1 MB.

Run it again after a translation brings a rarer kanji (a test names any character the bundled
fonts lack):

    apt-get install fonts-dejavu-core fonts-noto-cjk python3-fonttools
    /usr/bin/python3 tools/fonts/make_fonts.py
"""
import json
import os
import shutil
import subprocess
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "src", "Orbfall.Desktop", "Fonts")
TABLE = os.path.join(ROOT, "src", "Orbfall.Game", "Content", "translations.json")
DEJAVU = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"
NOTO = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
NOTO_JP_FACE = 0  # the collection's first face is the Japanese one

# Always kept, so a small change to a text rarely needs a new subset.
RANGES = [(0x20, 0x7E), (0x3000, 0x303F), (0x3040, 0x309F), (0x30A0, 0x30FF), (0xFF01, 0xFF5E)]


def common_kanji():
    """The first level of JIS X 0208: the kanji of everyday text."""
    kanji = set()
    for lead in range(0x88, 0x99):
        for trail in list(range(0x40, 0x7F)) + list(range(0x80, 0xFD)):
            if (lead, trail) < (0x88, 0x9F) or (lead, trail) > (0x98, 0x72):
                continue
            try:
                kanji.add(bytes([lead, trail]).decode("shift_jis"))
            except UnicodeDecodeError:
                pass
    return kanji


def japanese_text():
    with open(TABLE, encoding="utf-8") as f:
        table = json.load(f)
    chars = set()
    for entry in table.values():
        if isinstance(entry, dict) and isinstance(entry.get("JA"), str):
            chars |= set(entry["JA"])
    for lo, hi in RANGES:
        chars |= {chr(c) for c in range(lo, hi + 1)}
    chars |= common_kanji()
    return "".join(sorted(c for c in chars if c not in "\n\r\t"))


def licence(copyright_file, licence_name, heading, notice):
    """The licence text of a Debian copyright file's stanza, with the font's own notice above it."""
    with open(copyright_file, encoding="utf-8") as f:
        stanzas = f.read().split("\n\n")
    for stanza in stanzas:
        lines = stanza.splitlines()
        for i, line in enumerate(lines):
            if line.startswith("License: " + licence_name):
                body = [l[1:] if l.startswith(" ") else l for l in lines[i + 1:]]
                body = ["" if l == "." else l for l in body]
                if any(l.strip() for l in body):
                    return f"{heading}\n\n{notice}\n\n" + "\n".join(body).strip() + "\n"
    raise SystemExit(f"no licence {licence_name} in {copyright_file}")


def main():
    os.makedirs(OUT, exist_ok=True)
    shutil.copyfile(DEJAVU, os.path.join(OUT, "DejaVuSans-Bold.ttf"))
    text_file = os.path.join(OUT, ".subset-text.txt")
    with open(text_file, "w", encoding="utf-8") as f:
        f.write(japanese_text())
    target = os.path.join(OUT, "NotoSansCJKjp-Bold-subset.otf")
    try:
        subprocess.run([sys.executable, "-m", "fontTools.subset", NOTO, f"--font-number={NOTO_JP_FACE}",
                        f"--text-file={text_file}", f"--output-file={target}",
                        # The window library reads outlines and the character map only: no hinting, no
                        # layout tables.
                        "--no-hinting", "--layout-features=", "--name-IDs=*", "--name-languages=*", "--notdef-outline"], check=True)
    finally:
        os.remove(text_file)
    with open(os.path.join(OUT, "LICENSE-DejaVu.txt"), "w", encoding="utf-8") as f:
        f.write(licence("/usr/share/doc/fonts-dejavu-core/copyright", "bitstream-vera",
                        "DejaVuSans-Bold.ttf: DejaVu Sans Bold, unmodified (https://dejavu-fonts.github.io/).",
                        "Copyright (c) 2003 by Bitstream, Inc. All Rights Reserved. Bitstream Vera is a trademark of\n"
                        "Bitstream, Inc. DejaVu changes are in public domain."))
    with open(os.path.join(OUT, "LICENSE-NotoSansCJK.txt"), "w", encoding="utf-8") as f:
        f.write(licence("/usr/share/doc/fonts-noto-cjk/copyright", "SIL-1.1",
                        "NotoSansCJKjp-Bold-subset.otf: a subset of Noto Sans CJK JP Bold (https://github.com/googlefonts/noto-cjk),\n"
                        "cut down by tools/fonts/make_fonts.py to the characters the game's Japanese texts use.",
                        "Copyright 2014-2021 Adobe (http://www.adobe.com/).\n"
                        "This Font Software is licensed under the SIL Open Font License, Version 1.1."))
    for name in ("DejaVuSans-Bold.ttf", "NotoSansCJKjp-Bold-subset.otf"):
        print(f"{name}: {os.path.getsize(os.path.join(OUT, name)) / 1024:.0f} KiB")


if __name__ == "__main__":
    main()
