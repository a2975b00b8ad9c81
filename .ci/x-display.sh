# Sourced by the window checks. start_virtual_display installs what a run under a virtual display needs (Xvfb, Mesa's software
# GL, xdotool for real clicks, xprop to read window properties), then starts Xvfb on a free display number
# from the range given and sets `display` and `xvfb_pid`. The caller kills xvfb_pid when it is done.
# start_virtual_display NAME FIRST LAST LOG
start_virtual_display() {
  local name="$1" first="$2" last="$3" log="$4"
  if ! command -v Xvfb >/dev/null 2>&1 || ! dpkg -s libgl1-mesa-dri >/dev/null 2>&1 \
     || ! command -v xdotool >/dev/null 2>&1 || ! command -v xprop >/dev/null 2>&1; then
    echo "$name: installing xvfb, libgl1-mesa-dri, xdotool and x11-utils"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq xvfb libgl1-mesa-dri xdotool x11-utils >/dev/null
  fi
  display=""
  local d
  for d in $(seq "$first" "$last"); do
    if [ ! -e "/tmp/.X11-unix/X$d" ] && [ ! -e "/tmp/.X$d-lock" ]; then display="$d"; break; fi
  done
  if [ -z "$display" ]; then
    echo "$name: no free X display number" >&2
    return 1
  fi
  Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp >"$log" 2>&1 &
  xvfb_pid=$!
  local _
  for _ in $(seq 100); do
    [ -e "/tmp/.X11-unix/X$display" ] && return 0
    sleep 0.1
  done
  echo "$name: Xvfb did not start on :$display" >&2
  return 1
}

# build_game ARTIFACTS LOG: builds the game into ARTIFACTS (the build's log to LOG, shown if it fails) and sets
# `game_dll`. The build's folder is named by its configuration and, when the build is compiled ahead for this
# machine, its runtime (debug_linux-x64); the newest game assembly there is the one just built.
build_game() {
  local artifacts="$1" log="$2"
  if ! dotnet build src/App --artifacts-path "$artifacts" >"$log" 2>&1; then
    cat "$log" >&2
    return 1
  fi
  game_dll="$(ls -t "$artifacts"/bin/App/*/QiaoKuai.dll | head -n 1)"
}
