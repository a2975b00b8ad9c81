#!/usr/bin/env bash
# Opens the real window on a virtual display, runs the showcase for a few hundred frames with a screenshot,
# and fails when the run fails, reports errors, or the picture is blank.
set -euo pipefail
cd "$(dirname "$0")/.."

frames="${SMOKE_FRAMES:-300}"
artifacts="${SMOKE_ARTIFACTS:-/tmp/art-window-smoke}"
out="$(mktemp -d /tmp/qiaokuai-smoke.XXXXXX)"

if ! command -v Xvfb >/dev/null 2>&1 || ! dpkg -s libgl1-mesa-dri >/dev/null 2>&1; then
  echo "window-smoke: installing xvfb and libgl1-mesa-dri"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq xvfb libgl1-mesa-dri >/dev/null
fi

display=""
for d in $(seq 91 140); do
  if [ ! -e "/tmp/.X11-unix/X$d" ] && [ ! -e "/tmp/.X$d-lock" ]; then
    display="$d"
    break
  fi
done
if [ -z "$display" ]; then
  echo "window-smoke: no free X display number" >&2
  exit 1
fi

Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp >"$out/xvfb.log" 2>&1 &
xvfb_pid=$!
trap 'kill "$xvfb_pid" 2>/dev/null || true' EXIT
for _ in $(seq 100); do
  [ -e "/tmp/.X11-unix/X$display" ] && break
  sleep 0.1
done

if ! dotnet build src/App --artifacts-path "$artifacts" >"$out/build.log" 2>&1; then
  cat "$out/build.log" >&2
  exit 1
fi
# Preferences and logs go to the scratch folder, not the user's.
export XDG_CONFIG_HOME="$out/config" XDG_DATA_HOME="$out/data"
# The sound library complains at length on a machine without a sound card; keep that out of
# the CI log unless the run fails.
if ! DISPLAY=":$display" dotnet "$artifacts/bin/App/debug/QiaoKuai.dll" \
  --frames "$frames" --screenshot "$out/shot.png" --report "$out/report.json" 2>"$out/stderr.log"; then
  grep -v '^ALSA lib' "$out/stderr.log" >&2 || true
  echo "window-smoke: the app failed" >&2
  exit 1
fi

python3 - "$out/shot.png" "$out/report.json" <<'PY'
import json, struct, sys, zlib

shot, report = sys.argv[1], sys.argv[2]

with open(report) as f:
    r = json.load(f)
if r["outcome"] != "frames" or r["errors"]:
    sys.exit(f"window-smoke: run ended badly: outcome {r['outcome']}, errors {r['errors']}")

with open(shot, "rb") as f:
    data = f.read()
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit("window-smoke: screenshot is not a PNG")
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
    sys.exit(f"window-smoke: unexpected PNG format (depth {depth}, colour type {ctype})")
if width < 320 or height < 180:
    sys.exit(f"window-smoke: screenshot is only {width}x{height}")

raw = zlib.decompress(idat)
stride = width * channels
previous = bytearray(stride)
colours = {}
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
    if y % 6 == 0:
        for x in range(0, width, 6):
            px = bytes(row[x * channels:x * channels + 3])
            colours[px] = colours.get(px, 0) + 1
    previous = row

samples = sum(colours.values())
top = max(colours.values())
print(f"window-smoke: {width}x{height}, {len(colours)} colours in {samples} samples, commonest {100 * top / samples:.0f}%")
if len(colours) < 40 or top > 0.8 * samples:
    sys.exit("window-smoke: the screenshot looks blank")
PY
echo "window-smoke: passed"
