#!/usr/bin/env bash
# Opens the real window on a virtual display and checks what the player sees on a few screens by the colours
# of screen regions (not exact pixels): the title page, the pause panel, the dialogue after E at level 3's
# switch without its handle, and the level editor's menu with its key list opened. Keys come from input
# scripts, so the window is driven as a player would drive it.
set -euo pipefail
cd "$(dirname "$0")/.."

artifacts="${CHECK_ARTIFACTS:-/tmp/art-window-checks}"
out="$(mktemp -d /tmp/qiaokuai-checks.XXXXXX)"

. .ci/x-display.sh
start_virtual_display window-checks 141 190 "$out/xvfb.log"
trap 'kill "$xvfb_pid" 2>/dev/null || true' EXIT

build_game "$artifacts" "$out/build.log"
export XDG_CONFIG_HOME="$out/config" XDG_DATA_HOME="$out/data"

# shot NAME FRAMES [game options...]: one run of the window, its screenshot and its report.
shot() {
  local name="$1" frames="$2"
  shift 2
  if ! DISPLAY=":$display" dotnet "$game_dll" --fixed-dt 0.0166667 --frames "$frames" \
    --screenshot "$out/$name.png" --report "$out/$name.json" "$@" >"$out/$name.log" 2>"$out/$name.stderr"; then
    cat "$out/$name.log" >&2
    grep -v '^ALSA lib' "$out/$name.stderr" >&2 || true
    echo "window-checks: the $name run failed" >&2
    exit 1
  fi
  python3 - "$out/$name.json" "$name" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
if r["errors"]:
    sys.exit(f"window-checks: the {sys.argv[2]} run logged errors: {r['errors']}")
PY
  echo "window-checks: $name ($out/$name.png)"
}

cat >"$out/pause.txt" <<'SCRIPT'
6.5   key press Escape
8.0   end
SCRIPT
# Straight on to the switch, which has no handle yet, and E.
cat >"$out/dialogue.txt" <<'SCRIPT'
5.5   key down W
7.6   key up W
8.0   key press E
9.6   end
SCRIPT
# Esc opens the menu on 回到编辑; up to its last row, across, up twice to 按键说明, Enter.
cat >"$out/editor.txt" <<'SCRIPT'
1.0   key press Escape
1.4   key press Up
1.7   key press Right
2.0   key press Up
2.3   key press Up
2.6   key press Return
4.0   end
SCRIPT

shot title 120
python3 .ci/screen_regions.py "$out/title.png" "开始游戏:460,365,820,435:green:0.6" "title-card:360,75,920,245:cream:0.5"

shot pause 460 --level 3 --input "$out/pause.txt"
python3 .ci/screen_regions.py "$out/pause.png" "title-band:440,55,840,115:blue:0.6" "继续:470,200,810,250:green:0.6" "card:350,130,930,640:cream:0.4"

shot dialogue 540 --level 3 --input "$out/dialogue.txt"
python3 .ci/screen_regions.py "$out/dialogue.png" "box:300,590,980,670:cream:0.75" "line:520,612,760,650:dark:0.04"

shot editor-keys 200 --scene editor --input "$out/editor.txt"
python3 .ci/screen_regions.py "$out/editor-keys.png" "title-band:260,30,1020,95:orange:0.6" "card:90,110,1190,560:cream:0.6" \
  "first-line:100,130,820,160:dark:0.03" "last-line:100,515,1000,545:dark:0.03"

# A click shorter than a frame (xdotool sends the press and the release together, as touchpads do) on 开始游戏
# opens the level select. Real time here: the click waits for the first frame.
if command -v xdotool >/dev/null 2>&1; then
  DISPLAY=":$display" dotnet "$game_dll" --frames 420 --screenshot "$out/click.png" \
    >"$out/click.log" 2>"$out/click.stderr" &
  app=$!
  for _ in $(seq 300); do
    grep -q "First frame shown" "$out/click.log" 2>/dev/null && break
    sleep 0.1
  done
  sleep 1.5
  DISPLAY=":$display" xdotool mousemove 640 400 click 1
  wait "$app"
  echo "window-checks: click ($out/click.png)"
  python3 .ci/screen_regions.py "$out/click.png" "level-select-band:400,95,880,165:green:0.6" "level-1:265,210,415,345:orange:0.5"
else
  echo "window-checks: no xdotool here; the short-click check is skipped"
fi

echo "window-checks: passed"
