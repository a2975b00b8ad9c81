#!/bin/sh
# Installs 巧块 for this user alone, under ~/.local (the XDG places): the game in ~/.local/lib/qiaokuai,
# its launcher entry and icon in the data home ($XDG_DATA_HOME, else ~/.local/share), a command in
# ~/.local/bin. Every file and folder it makes is listed in the game's folder, so uninstall.sh takes
# away exactly those and nothing else. Run it again to update: the old copy goes first.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set" >&2; exit 1; }
case "${XDG_DATA_HOME:-}" in
  /*) data_home=$XDG_DATA_HOME ;;
  *) data_home=$HOME/.local/share ;; # unset or relative: the XDG rules say to use the default
esac
lib=$HOME/.local/lib/qiaokuai
bin=$HOME/.local/bin
entry=$data_home/applications/qiaokuai.desktop
icon=$data_home/icons/hicolor/256x256/apps/qiaokuai.png
manifest=$lib/installed.txt

[ -x "$here/game/QiaoKuai" ] || { echo "install.sh: run it from the unpacked package (no game/QiaoKuai beside it)" >&2; exit 1; }
# The launcher entry names the path in Exec=; characters that the entry would have to escape are refused.
case "$lib$data_home" in
  *[\"\`\$\\%\&\|]*) echo "install.sh: the path $lib or $data_home holds a character a launcher entry cannot name" >&2; exit 1 ;;
esac

if [ -e "$lib" ]; then
  if [ -f "$manifest" ] && [ -x "$lib/uninstall.sh" ]; then
    echo "An older copy is installed; taking it away first."
    "$lib/uninstall.sh" --quiet
  else
    echo "install.sh: $lib is there but is not an installed 巧块; move it away first" >&2
    exit 1
  fi
fi
for f in "$entry" "$icon" "$bin/qiaokuai"; do
  if [ -e "$f" ] || [ -L "$f" ]; then
    echo "install.sh: $f is there already and was not put there by this game; move it away first" >&2
    exit 1
  fi
done

made=$(mktemp)
trap 'rm -f "$made"' EXIT
# Makes a folder and each missing parent, noting the ones it made (outermost first).
make_dir() {
  if [ ! -d "$1" ]; then
    make_dir "$(dirname "$1")"
    mkdir "$1"
    echo "d $1" >>"$made"
  fi
}

make_dir "$lib"
cp -R "$here/game" "$lib/game"
for f in qiaokuai README.txt CHANGELOG.md LICENSE-WenQuanYi.txt uninstall.sh qiaokuai.png; do
  cp "$here/$f" "$lib/$f"
done
echo "t $lib" >>"$made"

make_dir "$(dirname "$icon")"
cp "$here/qiaokuai.png" "$icon"
echo "f $icon" >>"$made"

make_dir "$(dirname "$entry")"
# The packaged entry names the command and the icon by name; installed, it names them by their paths, which
# work whether or not ~/.local/bin is on the PATH.
sed -e "s|^Exec=.*|Exec=\"$lib/game/QiaoKuai\"|" -e "s|^Icon=.*|Icon=$icon|" "$here/qiaokuai.desktop" >"$entry"
chmod 644 "$entry"
echo "f $entry" >>"$made"

make_dir "$bin"
ln -s "$lib/qiaokuai" "$bin/qiaokuai"
echo "f $bin/qiaokuai" >>"$made"

cp "$made" "$manifest"
echo "巧块 is installed: find it in your launcher, or run $bin/qiaokuai."
case ":${PATH:-}:" in
  *":$bin:"*) ;;
  *) echo "($bin is not on your PATH: start it from the launcher, or by the full path.)" ;;
esac
echo "To take it away again: $lib/uninstall.sh"
