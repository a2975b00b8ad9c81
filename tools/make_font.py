#!/usr/bin/env python3
"""Builds the game's CJK font: one TrueType face of WenQuanYi Micro Hei cut down
to the characters the game can show.

Raylib falls back to its built-in font when handed a .ttc, so the first face of
the Debian collection is pulled out as a plain .ttf and then subset.

Usage: make_font.py [TEXT_FILE ...]
Every CJK character in the given files is added to assets/fonts/game-chars.txt,
which is kept in the repository so a plain re-run reproduces the same font.
"""

import os
import re
import subprocess
import sys
import tempfile

from fontTools.ttLib import TTCollection, TTFont

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SOURCE_TTC = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"
FONT_DIR = os.path.join(ROOT, "assets", "fonts")
OUT_TTF = os.path.join(FONT_DIR, "WenQuanYiMicroHei-subset.ttf")
OUT_CODEPOINTS = os.path.join(FONT_DIR, "WenQuanYiMicroHei-subset.codepoints.txt")
GAME_CHARS = os.path.join(FONT_DIR, "game-chars.txt")

# Radicals, CJK symbols, kana, unified ideographs and compatibility ideographs.
CJK_RE = re.compile(r"[\u2E80-\u9FFF\uF900-\uFAFF]")

# Folders of the game whose texts must always render; scanned on every run.
TEXT_DIRS = ("data", "levels", "src")
TEXT_EXTS = (".cs", ".json", ".yaml", ".yml", ".txt", ".md", ".csv", ".toml")


def gb2312_level1():
    """The 3755 common hanzi: GB2312 rows 0xB0..0xD7, cells 0xA1..0xFE."""
    chars = set()
    for row in range(0xB0, 0xD8):
        for cell in range(0xA1, 0xFF):
            try:
                chars.add(bytes((row, cell)).decode("gb2312"))
            except UnicodeDecodeError:
                pass  # row 0xD7 ends at 0xF9
    return {ord(c) for c in chars}


def cjk_in_file(path):
    with open(path, encoding="utf-8", errors="replace") as f:
        return set(CJK_RE.findall(f.read()))


def collect_game_chars(extra_files):
    chars = set()
    if os.path.exists(GAME_CHARS):
        chars |= cjk_in_file(GAME_CHARS)
    for path in extra_files:
        chars |= cjk_in_file(path)
    for d in TEXT_DIRS:
        for dirpath, dirnames, filenames in os.walk(os.path.join(ROOT, d)):
            dirnames[:] = [n for n in dirnames if n not in ("bin", "obj")]
            for name in filenames:
                if name.endswith(TEXT_EXTS):
                    chars |= cjk_in_file(os.path.join(dirpath, name))
    ordered = sorted(chars)
    with open(GAME_CHARS, "w", encoding="utf-8", newline="\n") as f:
        for i in range(0, len(ordered), 40):
            f.write("".join(ordered[i:i + 40]) + "\n")
    return {ord(c) for c in ordered}


def main(argv):
    if not os.path.exists(SOURCE_TTC):
        sys.exit(f"missing {SOURCE_TTC}: install fonts-wqy-microhei")

    ascii_ = set(range(0x20, 0x7F))
    hanzi = gb2312_level1()
    ranges = set(range(0x3000, 0x3040)) | set(range(0xFF00, 0xFFF0)) | set(range(0x2000, 0x2070))
    # UI symbols: Latin-1 (× ÷ ° ±), arrows, minus and comparison signs.
    ranges |= set(range(0xA0, 0x100)) | set(range(0x2190, 0x219A)) | {0x2212, 0x2264, 0x2265}
    game = collect_game_chars(argv)
    wanted = ascii_ | hanzi | ranges | game
    # These must all be drawable; the punctuation ranges only as far as the font has them.
    required = ascii_ | hanzi | game

    os.makedirs(FONT_DIR, exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        face_path = os.path.join(tmp, "wqy-microhei-0.ttf")
        collection = TTCollection(SOURCE_TTC, recalcTimestamp=False)
        face = collection.fonts[0]
        source_cmap = set(face.getBestCmap())
        face.save(face_path)

        unicodes_path = os.path.join(tmp, "unicodes.txt")
        with open(unicodes_path, "w", encoding="ascii") as f:
            f.writelines(f"U+{cp:04X}\n" for cp in sorted(wanted))

        # pyftsubset; no hinting (Raylib rasterises unhinted), and the vertical
        # metrics, alternate forms and editor tables are dead weight for us.
        subprocess.run(
            [
                sys.executable, "-m", "fontTools.subset", face_path,
                f"--unicodes-file={unicodes_path}",
                f"--output-file={OUT_TTF}",
                "--no-hinting",
                "--drop-tables+=vhea,vmtx,GSUB,FFTM,gasp",
                "--layout-features=kern",
                "--name-IDs=0,1,2,3,4,5,6,13,14",
                "--name-languages=*",
                "--notdef-outline",
                "--no-recalc-timestamp",
            ],
            check=True,
        )

    cmap = set(TTFont(OUT_TTF).getBestCmap())
    missing = sorted(required - cmap)
    if missing:
        sys.exit("subset lacks: " + " ".join(f"U+{cp:04X}" for cp in missing))
    lost = sorted((wanted & source_cmap) - cmap)
    if lost:
        sys.exit("subset dropped glyphs the source has: " + " ".join(f"U+{cp:04X}" for cp in lost))
    absent = sorted(wanted - source_cmap)

    with open(OUT_CODEPOINTS, "w", encoding="ascii", newline="\n") as f:
        f.writelines(f"{cp:04X}\n" for cp in sorted(cmap))

    print(f"game characters: {len(game)}")
    print(f"requested: {len(wanted)}, not in the source font: {len(absent)}")
    print(f"cmap of {os.path.relpath(OUT_TTF, ROOT)}: {len(cmap)} codepoints, "
          f"{os.path.getsize(OUT_TTF)} bytes")


if __name__ == "__main__":
    main(sys.argv[1:])
