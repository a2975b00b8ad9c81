#!/usr/bin/env bash
# A small fault pass over the built game and level tool: the level tool on a pipe and on /dev/zero, SIGKILL
# during preference saves and editor saves (the old file whole, no leftovers after the next start), and a save
# into a folder that cannot be written (told, exit 0). About half a minute.
set -euo pipefail
cd "$(dirname "$0")/.."

app=src/App/bin/Debug/net10.0/QiaoKuai.dll
tool=src/LevelTool/bin/Debug/net10.0/QiaoKuai.LevelTool.dll
if [ ! -f "$app" ] || [ ! -f "$tool" ]; then
  dotnet build QiaoKuai.slnx -v q >/dev/null
fi

work="$(mktemp -d /tmp/qiaokuai-faults.XXXXXX)"
trap 'rm -rf "$work"' EXIT
export XDG_CONFIG_HOME="$work/config" XDG_DATA_HOME="$work/data"
fail() {
  echo "fault pass: $*" >&2
  exit 1
}

# ---- the level tool on what never ends: one line, exit 1, within seconds ----
mkfifo "$work/V1.txt"
for target in "$work/V1.txt" /dev/zero; do
  for command in check inspect export fuzz; do
    case "$command" in
      export) args=(export "$target" "$work/out.txt") ;;
      fuzz) args=(fuzz "$target" --count 3) ;;
      *) args=("$command" "$target") ;;
    esac
    set +e
    said="$(timeout 20 dotnet "$tool" "${args[@]}" 2>&1)"
    code=$?
    set -e
    [ "$code" -eq 1 ] || fail "LevelTool ${args[*]}: exit $code, not 1"
    [ "$(printf '%s\n' "$said" | wc -l)" -eq 1 ] || fail "LevelTool ${args[*]} said more than one line: $said"
  done
done
echo "fault pass: the level tool refuses a pipe and /dev/zero in one line, exit 1"

# ---- SIGKILL during preference saves ----
# A large value makes each save take a while, so the kills land in saves (at the finish, and at exit).
prefs="$work/prefs.json"
python3 -c "import json; json.dump({'version': 1, 'values': {'Padding': {'t': 'string', 'v': 'x' * 20000000}}}, open('$prefs', 'w'))"
check_prefs() {
  python3 -c "
import json, sys
values = json.load(open('$prefs'))['values']
sys.exit(0 if len(values['Padding']['v']) == 20000000 else 1)" || fail "the preference file is damaged after a kill"
}
# Each kill comes as soon as the save's temporary file is there: in the middle of the save.
kill_when() {
  local pid=$1 test=$2
  for _ in $(seq 1 3000); do
    if eval "$test" || ! kill -0 "$pid" 2>/dev/null; then
      break
    fi
    sleep 0.002
  done
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
}
for _ in 1 2 3 4 5; do
  dotnet "$app" --headless --level 1 --input levels/V1.solution.txt --prefs "$prefs" >/dev/null 2>&1 &
  kill_when $! '[ -e "$prefs.tmp" ]'
  [ -e "$prefs.tmp" ] || fail "no kill landed in a preference save"
  check_prefs
  timeout 60 dotnet "$app" --headless --frames 2 --prefs "$prefs" >/dev/null 2>&1 || fail "the start after a kill failed"
  [ ! -e "$prefs.tmp" ] || fail "the start after a kill left $prefs.tmp"
  check_prefs
done
echo "fault pass: preference saves killed 5 times, the file whole and no leftovers after the next start"

# ---- SIGKILL during editor saves ----
script="$work/saves.input.txt"
{
  grep -v '^[[:space:]]*[0-9.+]*[[:space:]]*end' tests/Game.Tests/Editor/MakeALevel.input.txt
  for _ in $(seq 1 300); do echo "+0.05 key press F2"; done
  echo "+0.1 end"
} >"$script"
levels="$XDG_DATA_HOME/QiaoKuai/levels"
left=0
runs=0
mkdir -p "$levels"
shopt -s nullglob
for _ in 1 2 3 4; do
  dotnet "$app" --headless --scene editor --input "$script" --prefs "$work/editor-prefs.json" >/dev/null 2>&1 &
  # Once the run has saved its level once, each later save writes over it: the kill lands among those.
  kill_when $! 'temps=("$levels"/.*.tmp); files=("$levels"/*.txt); [ "${#temps[@]}" -gt 0 ] && [ "${#files[@]}" -ge "$((runs + 1))" ]'
  runs=$((runs + 1))
  left=$((left + $(find "$levels" -maxdepth 1 -name '.*.tmp' 2>/dev/null | wc -l)))
  for level in "$levels"/*.txt; do
    [ -e "$level" ] || continue
    timeout 20 dotnet "$tool" inspect "$level" >/dev/null || fail "the user level $level is damaged after a kill"
  done
  timeout 60 dotnet "$app" --headless --frames 2 --prefs "$work/editor-prefs.json" >/dev/null 2>&1 || fail "the start after a kill failed"
  [ -z "$(find "$levels" -maxdepth 1 -name '.*.tmp' 2>/dev/null)" ] || fail "the start after a kill left temporary files in $levels"
done
echo "fault pass: editor saves killed 4 times ($left temporary files left by the kills), each level whole and none left after the next start"

# ---- a save into a folder that cannot be written: told, exit 0, the run goes on ----
touch "$work/in-the-way"
said="$(timeout 60 dotnet "$app" --headless --level 1 --input levels/V1.solution.txt --prefs "$work/in-the-way/prefs.json" 2>&1)" \
  || fail "a run whose saves fail did not exit 0"
printf '%s\n' "$said" | grep -q "Could not save preferences" || fail "a failing save was not logged"
[ "$(printf '%s\n' "$said" | grep -c "存档无法写入")" -eq 1 ] || fail "a failing save was not told once"
echo "fault pass: a save that cannot be written is told once, and the run ends with exit 0"
