#!/usr/bin/env bash
# Rebuilds assets/fonts/WenQuanYiMicroHei-subset.ttf and its codepoint list.
# Usage: tools/make-font.sh [TEXT_FILE ...]   (extra files whose CJK characters must be covered)
set -euo pipefail
cd "$(dirname "$0")/.."

# Debian's python, not whatever python3 comes first on PATH: python3-fonttools lives there.
PY=/usr/bin/python3
need=()
[ -f /usr/share/fonts/truetype/wqy/wqy-microhei.ttc ] || need+=(fonts-wqy-microhei)
{ [ -x "$PY" ] && "$PY" -c 'import fontTools.subset' 2>/dev/null; } || need+=(python3-fonttools)
if [ ${#need[@]} -gt 0 ]; then
    SUDO=""
    [ "$(id -u)" -eq 0 ] || SUDO=sudo
    $SUDO apt-get update
    $SUDO apt-get install -y "${need[@]}"
fi

exec "$PY" tools/make_font.py "$@"
