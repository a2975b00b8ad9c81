#!/usr/bin/env python3
"""Checks a window run: its report ended on the frame limit without errors, and its screenshot is a PNG
of a real picture (at least 320x180, many colours, no one colour over 80 %), not a blank window.

    check-shot.py SHOT.png REPORT.json [NAME]      (NAME starts each message)
"""
import json, os, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from screen_regions import read_png  # the one PNG reader of the window checks

shot, report = sys.argv[1], sys.argv[2]
who = sys.argv[3] if len(sys.argv) > 3 else "check-shot"

with open(report) as f:
    r = json.load(f)
if r["outcome"] != "frames" or r["errors"]:
    sys.exit(f"{who}: run ended badly: outcome {r['outcome']}, errors {r['errors']}")

width, height, channels, rows = read_png(shot)
if width < 320 or height < 180:
    sys.exit(f"{who}: screenshot is only {width}x{height}")

colours = {}
for y in range(0, height, 6):
    row = rows[y]
    for x in range(0, width, 6):
        px = bytes(row[x * channels:x * channels + 3])
        colours[px] = colours.get(px, 0) + 1

samples = sum(colours.values())
top = max(colours.values())
print(f"{who}: {width}x{height}, {len(colours)} colours in {samples} samples, commonest {100 * top / samples:.0f}%")
if len(colours) < 40 or top > 0.8 * samples:
    sys.exit(f"{who}: the screenshot looks blank")
