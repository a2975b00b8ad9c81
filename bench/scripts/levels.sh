#!/usr/bin/env bash
# Every shipped level in the window with the shipped defaults (shadows on, multisampling off), twice: held to
# 60 fps (frame rate and the process's CPU time per frame) and uncapped (frame-time percentiles). Each run
# plays the level's solution from the start, waits for the build and two seconds, then measures FRAMES frames.
# Needs a display (under Xvfb set DISPLAY) and a Release build: dotnet build -c Release src/App
# Usage: bench/scripts/levels.sh [--frames N] [--game DLL] [LEVELS...]
set -euo pipefail
cd "$(dirname "$0")/../.."
frames=300 game=src/App/bin/Release/net10.0/QiaoKuai.dll levels=()
while [[ $# -gt 0 ]]; do
  case "$1" in
    --frames) frames=$2; shift 2 ;;
    --game) game=$2; shift 2 ;;
    *) levels+=("$1"); shift ;;
  esac
done
[[ ${#levels[@]} -gt 0 ]] || levels=($(seq 1 "$(ls data/byte/V*.txt | wc -l)"))
for n in "${levels[@]}"; do
  for cap in 60 0; do
    line=$(dotnet "$game" --bench --level "$n" --input "levels/V$n.solution.txt" --frames "$frames" --fps-cap "$cap" 2>/dev/null | grep '^bench' || true)
    echo "cap $cap: ${line:-level $n: no bench line}"
  done
done
