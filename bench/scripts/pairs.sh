#!/usr/bin/env bash
# Times the game's renderer against bench/BareRaylib in the same run: for each block count, PAIRS pairs of
# (game, bare) one after the other, so both see the same load, then the game/bare fps ratio of each pair and
# their minimum, median and maximum. Needs a display (under Xvfb set DISPLAY) and Release builds:
#   dotnet build -c Release src/App && dotnet build -c Release bench/BareRaylib
# Usage: bench/scripts/pairs.sh [--game-shadows on|off|high] [--bare-shadows off|on|high] [--pairs N] [--frames N]
#                               [--game DLL] [COUNTS...]      (--game: another build of the game, e.g. an older one)
set -euo pipefail
cd "$(dirname "$0")/../.."
game_shadows=on bare_shadows=off pairs=6 frames=300 counts=()
game=src/App/bin/Release/net10.0/QiaoKuai.dll
while [[ $# -gt 0 ]]; do
  case "$1" in
    --game-shadows) game_shadows=$2; shift 2 ;;
    --bare-shadows) bare_shadows=$2; shift 2 ;;
    --pairs) pairs=$2; shift 2 ;;
    --frames) frames=$2; shift 2 ;;
    --game) game=$2; shift 2 ;;
    *) counts+=("$1"); shift ;;
  esac
done
[[ ${#counts[@]} -gt 0 ]] || counts=(500 2000 8000 20000)
bare=bench/BareRaylib/bin/Release/net10.0/BareRaylib.dll
fps() { sed -n 's/.* \([0-9.]*\) fps,.*/\1/p' | head -1; }
for n in "${counts[@]}"; do
  ratios=()
  for ((i = 0; i < pairs; i++)); do
    g=$(dotnet "$game" --bench --blocks "$n" --frames "$frames" --msaa off --shadows "$game_shadows" 2>/dev/null | grep '^bench' | fps)
    b=$(dotnet "$bare" --blocks "$n" --frames "$frames" --msaa off --shadows "$bare_shadows" | fps)
    ratios+=("$(awk -v g="$g" -v b="$b" 'BEGIN { printf "%.3f", g / b }')")
    echo "  $n blocks pair $((i + 1)): game $g fps (shadows $game_shadows), bare $b fps (shadows $bare_shadows), ratio ${ratios[-1]}"
  done
  printf '%s\n' "${ratios[@]}" | sort -n | awk -v n="$n" '{ r[NR] = $1 } END {
    m = NR % 2 ? r[(NR + 1) / 2] : (r[NR / 2] + r[NR / 2 + 1]) / 2
    printf "%s blocks: game/bare fps min %.2f median %.2f max %.2f (%d pairs)\n", n, r[1], m, r[NR], NR }'
done
