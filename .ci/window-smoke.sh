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

python3 .ci/check-shot.py "$out/shot.png" "$out/report.json" window-smoke
echo "window-smoke: passed"
