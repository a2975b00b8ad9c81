"""Checks a screenshot by the colours of its regions, not its exact pixels.

Usage: screen_regions.py SHOT.png CHECK [CHECK ...]
A check is NAME:X0,Y0,X1,Y1:KIND:FRACTION, the region in pixels of a 1280x720 picture (top left origin, scaled for
other sizes), KIND one of the colour kinds below, and FRACTION the least share of the region's pixels of that kind.
"""
import struct
import sys
import zlib

KINDS = {
    "cream": lambda r, g, b: r > 225 and g > 218 and b > 200,
    "green": lambda r, g, b: g > r + 35 and g > b + 25,
    "blue": lambda r, g, b: b > r + 50 and b > g + 10,
    "orange": lambda r, g, b: r > 200 and 120 < g < 200 and b < 90,
    "dark": lambda r, g, b: r + g + b < 420,
}


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit(f"{path}: not a PNG")
    pos, idat, width, height, depth, ctype = 8, b"", 0, 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    channels = {2: 3, 6: 4}.get(ctype)
    if depth != 8 or channels is None:
        sys.exit(f"{path}: unexpected PNG format (depth {depth}, colour type {ctype})")
    raw = zlib.decompress(idat)
    stride = width * channels
    previous = bytearray(stride)
    rows = []
    for y in range(height):
        start = y * (stride + 1)
        kind = raw[start]
        row = bytearray(raw[start + 1:start + 1 + stride])
        if kind == 1:
            for i in range(channels, stride):
                row[i] = (row[i] + row[i - channels]) & 255
        elif kind == 2:
            for i in range(stride):
                row[i] = (row[i] + previous[i]) & 255
        elif kind == 3:
            for i in range(stride):
                left = row[i - channels] if i >= channels else 0
                row[i] = (row[i] + ((left + previous[i]) >> 1)) & 255
        elif kind == 4:
            for i in range(stride):
                a = row[i - channels] if i >= channels else 0
                b = previous[i]
                c = previous[i - channels] if i >= channels else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                row[i] = (row[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(row))
        previous = row
    return width, height, channels, rows


def main():
    shot, checks = sys.argv[1], sys.argv[2:]
    width, height, channels, rows = read_png(shot)
    sx, sy = width / 1280, height / 720
    failed = []
    for check in checks:
        name, box, kind, least = check.split(":")
        x0, y0, x1, y1 = (int(v) for v in box.split(","))
        x0, x1 = int(x0 * sx), int(x1 * sx)
        y0, y1 = int(y0 * sy), int(y1 * sy)
        test = KINDS[kind]
        hits = total = 0
        for y in range(y0, y1, 2):
            row = rows[y]
            for x in range(x0, x1, 2):
                r, g, b = row[x * channels], row[x * channels + 1], row[x * channels + 2]
                total += 1
                hits += 1 if test(r, g, b) else 0
        share = hits / max(1, total)
        verdict = "ok" if share >= float(least) else "FAILED"
        print(f"  {name}: {100 * share:.0f}% {kind} (at least {100 * float(least):.0f}%) {verdict}")
        if share < float(least):
            failed.append(name)
    if failed:
        sys.exit(f"{shot}: {', '.join(failed)} not as expected")


if __name__ == "__main__":
    main()
