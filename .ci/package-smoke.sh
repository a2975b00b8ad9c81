#!/usr/bin/env bash
# Builds the Linux package, unpacks it into an empty folder and runs the unpacked game as a player's machine
# would, with no .NET SDK on the PATH, no DOTNET_ROOT and a fresh HOME: --version, every level played
# headless to victory by its solution, a window run under a virtual display with a screenshot that is not blank.
# Then install.sh into a temporary HOME makes the launcher entry, the icon and the command, and uninstall.sh
# takes them away leaving that HOME exactly as it was.
set -euo pipefail
cd "$(dirname "$0")/.."
repo="$(pwd)"

out="$(mktemp -d /tmp/qiaokuai-package-smoke.XXXXXX)"
artifacts="${PACKAGE_ARTIFACTS:-/tmp/art-package-smoke}"
mkdir -p "$artifacts"
xvfb_pid=""
trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$out"' EXIT
fail() { echo "package-smoke: $*" >&2; exit 1; }

started=$SECONDS
package="$(tools/package --only linux --out "$out/dist")"
[ -f "$package" ] || fail "tools/package made no tarball"
cp "$package" "$artifacts/"
echo "package-smoke: built $(basename "$package") ($(du -k "$package" | cut -f1) KiB) in $((SECONDS - started)) s"

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
mkdir "$out/unpacked"
tar -C "$out/unpacked" -xzf "$package"
root="$out/unpacked/qiaokuai-$version-linux-x64"
for f in game/QiaoKuai qiaokuai install.sh uninstall.sh qiaokuai.desktop qiaokuai.png README.txt CHANGELOG.md \
  LICENSE-WenQuanYi.txt game/data/levels.json game/data/byte/V1.txt game/assets/fonts/LICENSE-WenQuanYi.txt; do
  [ -e "$root/$f" ] || fail "the package has no $f"
done

if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$root/qiaokuai.desktop"; fi

# The bare machine: a PATH of a few shell tools and no dotnet, nothing from this environment, a fresh HOME.
tools="$out/tools"
mkdir "$tools"
for t in sh dirname readlink; do ln -s "$(command -v "$t")" "$tools/$t"; done
bare_display=""
bare() { local home="$1"; shift; env -i HOME="$home" PATH="$tools" LANG=C.UTF-8 ${bare_display:+DISPLAY=$bare_display} "$@"; }
mkdir "$out/home"
if bare "$out/home" sh -c 'command -v dotnet' >/dev/null 2>&1; then fail "the bare PATH still finds dotnet"; fi

said="$(bare "$out/home" "$root/qiaokuai" --version)"
[ "$said" = "巧块 QiaoKuai $version" ] || fail "--version says '$said', the package is $version"
echo "package-smoke: --version: $said"

# Every shipped level, played by its solution from the package's own data, reaches the flag.
levels=0
for solution in "$repo"/levels/V*.solution.txt; do
  n="$(basename "$solution" .solution.txt)"
  n="${n#V}"
  if ! bare "$out/home" "$root/qiaokuai" --headless --level "$n" --input "$solution" \
    --fixed-dt 0.0166667 --frames 4000 --report "$out/level$n.json" >"$out/level$n.log" 2>&1; then
    cat "$out/level$n.log" >&2
    fail "the headless run of level $n failed"
  fi
  python3 - "$out/level$n.json" "$version" "$n" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
if r.get("outcome") != "victory" or r.get("errors") or r.get("version") != sys.argv[2]:
    sys.exit(f"package-smoke: level {sys.argv[3]} ended {r.get('outcome')}, errors {r.get('errors')}, version {r.get('version')}")
PY
  levels=$((levels + 1))
done
[ "$levels" -gt 0 ] || fail "no level solutions in levels/"
echo "package-smoke: the packaged game played all $levels levels to victory, headless"
head -n 1 "$out/home/.local/share/QiaoKuai/qiaokuai.log" | grep -q " QiaoKuai $version start" \
  || fail "the log's first line does not name the version"

# The window, on a virtual display of its own.
. .ci/x-display.sh
start_virtual_display package-smoke 141 190 "$out/xvfb.log" || fail "no virtual display"
mkdir "$out/home-window"
bare_display=":$display"
bare "$out/home-window" "$root/qiaokuai" --frames 180 \
  --screenshot "$out/shot.png" --report "$out/window.json" >"$out/window.log" 2>&1 &
game_pid=$!
# While it runs, the window must get the game's icon (with the X tools at hand to read it).
icon_seen="not checked (no xdotool or xprop)"
if command -v xdotool >/dev/null 2>&1 && command -v xprop >/dev/null 2>&1; then
  icon_seen=""
  for _ in $(seq 100); do
    for w in $(DISPLAY=":$display" xdotool search --name QiaoKuai 2>/dev/null); do
      if DISPLAY=":$display" xprop -id "$w" _NET_WM_ICON 2>/dev/null | grep -q 'Icon (64 x 64)'; then icon_seen="64x64"; fi
    done
    [ -n "$icon_seen" ] && break
    kill -0 "$game_pid" 2>/dev/null || break
    sleep 0.1
  done
fi
if ! wait "$game_pid"; then
  grep -v '^ALSA lib' "$out/window.log" >&2 || true
  fail "the window run failed"
fi
[ -n "$icon_seen" ] || fail "the window never got the game's icon"
echo "package-smoke: the window's icon: $icon_seen"
python3 .ci/check-shot.py "$out/shot.png" "$out/window.json" package-smoke
cp "$out/shot.png" "$artifacts/packaged-title.png"
bare_display=""
grep -o 'First frame shown [0-9]* ms' "$out/window.log" | sed 's/^/package-smoke: /' || true

# install.sh and uninstall.sh, first into an empty HOME, then into one that holds a player's saves and
# another program's launcher entry and command; an install over an install updates it.
listing() { (cd "$1" && find . -mindepth 1 -printf '%y %p %s\n' | sort); }
check_install() {
  local home="$1" data="$1/.local/share"
  local entry="$data/applications/qiaokuai.desktop" icon="$data/icons/hicolor/256x256/apps/qiaokuai.png"
  [ -f "$entry" ] || fail "install.sh made no launcher entry"
  [ -f "$icon" ] || fail "install.sh put no icon in the icon theme"
  grep -qx 'Name=巧块' "$entry" || fail "the launcher entry is not named 巧块"
  grep -qx "Icon=$icon" "$entry" || fail "the launcher entry does not name the installed icon"
  local exec
  exec="$(sed -n 's/^Exec="\(.*\)"$/\1/p' "$entry")"
  [ -x "$exec" ] || fail "the launcher entry's Exec ($exec) is not an installed program"
  python3 - "$icon" <<'PY'
import struct, sys
data = open(sys.argv[1], "rb").read()
w, h = struct.unpack(">II", data[16:24])
if data[:8] != b"\x89PNG\r\n\x1a\n" or (w, h) != (256, 256):
    sys.exit(f"package-smoke: the icon is not a 256x256 PNG ({w}x{h})")
PY
  if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$entry"; fi
  said="$(bare "$home" "$exec" --version)"
  [ "$said" = "巧块 QiaoKuai $version" ] || fail "the installed game says '$said'"
  said="$(bare "$home" "$home/.local/bin/qiaokuai" --version)"
  [ "$said" = "巧块 QiaoKuai $version" ] || fail "the installed command says '$said'"
}
sys_path="/usr/local/bin:/usr/bin:/bin"

mkdir "$out/home-empty"
env -i HOME="$out/home-empty" PATH="$sys_path" "$root/install.sh" >/dev/null
check_install "$out/home-empty"
env -i HOME="$out/home-empty" PATH="$sys_path" "$root/uninstall.sh" >/dev/null
[ -z "$(listing "$out/home-empty")" ] || { listing "$out/home-empty" >&2; fail "uninstall.sh left files in an empty HOME"; }

home="$out/home-player"
mkdir -p "$home/.config/QiaoKuai" "$home/.local/share/QiaoKuai/levels" "$home/.local/share/applications" "$home/.local/bin"
echo '{"DiJIGuuanKa": 5}' >"$home/.config/QiaoKuai/prefs.json"
echo 'a level' >"$home/.local/share/QiaoKuai/levels/自制关卡 1.txt"
printf '[Desktop Entry]\nType=Application\nName=Other\nExec=other\n' >"$home/.local/share/applications/other.desktop"
printf '#!/bin/sh\n' >"$home/.local/bin/other"
before="$(listing "$home")"
env -i HOME="$home" PATH="$sys_path" "$root/install.sh" >/dev/null
env -i HOME="$home" PATH="$sys_path" "$root/install.sh" >/dev/null
check_install "$home"
env -i HOME="$home" PATH="$sys_path" "$home/.local/lib/qiaokuai/uninstall.sh" >/dev/null
after="$(listing "$home")"
if [ "$before" != "$after" ]; then
  diff <(echo "$before") <(echo "$after") >&2 || true
  fail "uninstall.sh did not leave HOME as it was"
fi
echo "package-smoke: install.sh made the launcher entry, the icon and the command; uninstall.sh took exactly those away"
echo "package-smoke: passed in $((SECONDS - started)) s"
