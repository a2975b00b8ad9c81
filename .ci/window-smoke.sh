#!/usr/bin/env bash
# Opens the real window on a virtual display, runs the showcase for a few hundred frames with a screenshot,
# and fails when the run fails, reports errors, or the picture is blank.
set -euo pipefail
cd "$(dirname "$0")/.."

frames="${SMOKE_FRAMES:-300}"
artifacts="${SMOKE_ARTIFACTS:-/tmp/art-window-smoke}"
out="$(mktemp -d /tmp/qiaokuai-smoke.XXXXXX)"

. .ci/x-display.sh
start_virtual_display window-smoke 91 140 "$out/xvfb.log"
trap 'kill "$xvfb_pid" 2>/dev/null || true' EXIT

build_game "$artifacts" "$out/build.log"
# Preferences and logs go to the scratch folder, not the user's.
export XDG_CONFIG_HOME="$out/config" XDG_DATA_HOME="$out/data"
# The sound library complains at length on a machine without a sound card; keep that out of
# the CI log unless the run fails.
if ! DISPLAY=":$display" dotnet "$game_dll" \
  --frames "$frames" --screenshot "$out/shot.png" --report "$out/report.json" 2>"$out/stderr.log"; then
  grep -v '^ALSA lib' "$out/stderr.log" >&2 || true
  echo "window-smoke: the app failed" >&2
  exit 1
fi

python3 .ci/check-shot.py "$out/shot.png" "$out/report.json" window-smoke
echo "window-smoke: passed"
