#!/bin/sh
# Takes away what install.sh put under ~/.local, by the list it kept: the game's folder, the launcher
# entry, the icon, the command, and the folders it made for them once they are empty. Your progress,
# settings, log and levels (~/.config/QiaoKuai, ~/.local/share/QiaoKuai) stay.
set -eu

quiet=false
[ "${1:-}" = "--quiet" ] && quiet=true
[ -n "${HOME:-}" ] || { echo "uninstall.sh: HOME is not set" >&2; exit 1; }
lib=$HOME/.local/lib/qiaokuai
manifest=$lib/installed.txt
if [ ! -f "$manifest" ]; then
  echo "uninstall.sh: 巧块 is not installed for this user (no $manifest)" >&2
  exit 1
fi

# Read the whole list before anything goes: it lives in the folder that goes.
list=$(cat "$manifest")

# Files and the game's folder first, then the folders install.sh made, innermost first, each only if empty.
# Only what install.sh can have made is taken, whatever else a damaged list says.
echo "$list" | while read -r kind path; do
  case "$kind:$path" in
    f:*/applications/qiaokuai.desktop | f:*/icons/hicolor/256x256/apps/qiaokuai.png | f:*/.local/bin/qiaokuai) rm -f "$path" ;;
    t:"$lib") rm -rf "$lib" ;;
  esac
done
echo "$list" | awk '$1 == "d" { sub(/^d /, ""); print }' | sort -r | while read -r dir; do
  case "$dir" in
    "$HOME"/*) rmdir "$dir" 2>/dev/null || true ;;
  esac
done

$quiet || echo "巧块 is uninstalled. Your progress and settings stay in ~/.config/QiaoKuai and ~/.local/share/QiaoKuai."
