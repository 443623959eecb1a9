# Shared set-up for ./test and ./play: makes sure the machine has what the program needs.
# Sourced, not run.

# Debian packages the program and its tests use:
#   LuaJIT and the Lua C modules the host opens, a C compiler and LuaJIT's headers for the
#   error trampoline, Xvfb and Mesa for window tests, xdotool and ImageMagick's import to click,
#   type and resize in the window tests and read the screen back, a font with CJK coverage,
#   PulseAudio (server and parec) for the tests that record what the program plays, procps for
#   the kill the server tests stop their server with, lua-check (luacheck) for the package builder's
#   lint of the scripts, Node.js and npm for the editor's debugger client that the debugger test
#   drives (tests/DebugClient). scripts/check-setup-programs (run by ./test)
#   fails when the code starts a program that none of these provides.
PIVRA_DEBIAN_PACKAGES=(
  libluajit-5.1-2 libluajit-5.1-dev lua-cjson lua-lpeg lua-socket
  gcc libc6-dev
  xvfb xauth libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1
  xdotool imagemagick procps
  fonts-wqy-microhei fonts-noto-color-emoji
  pulseaudio pulseaudio-utils
  sox
  lua-check
  nodejs npm
  postgresql-15 redis-server haproxy
)

pivra_say() { printf '[pivra] %s\n' "$*" >&2; }

# A listed name that an installed package provides counts as there (a Node.js package that carries
# its own npm conflicts with Debian's npm, which would otherwise be installed beside it). The last
# grep reads to the end: `grep -q` stops at the first match, and under pipefail the writer it left
# behind (killed by SIGPIPE) made the whole test "not provided" now and then.
pivra_provided() {
  dpkg-query -W -f='${db:Status-Abbrev}|${Provides}\n' 2>/dev/null \
    | grep '^ii' | cut -d'|' -f2 | tr ',' '\n' | sed -E 's/^ *//; s/ .*//' | grep -xF "$1" >/dev/null
}

pivra_install_debian_packages() {
  local missing=() pkg
  for pkg in "${PIVRA_DEBIAN_PACKAGES[@]}"; do
    dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q 'install ok installed' || pivra_provided "$pkg" || missing+=("$pkg")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  local sudo=()
  [ "$(id -u)" -ne 0 ] && sudo=(sudo)
  pivra_say "installing Debian packages: ${missing[*]}"
  "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null || {
    pivra_say "apt-get update failed"; return 1; }
  "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null || {
    pivra_say "apt-get install failed for: ${missing[*]}"; return 1; }
}

pivra_require_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    pivra_say "the .NET 10 SDK is needed (dotnet on PATH); Debian does not package it, install it from Microsoft's packages"
    return 1
  fi
}

# Starts a private Xvfb display for window tests unless one is already there. Xvfb picks the free
# display number itself (-displayfd) and writes it to a file, so two runs starting at the same
# moment cannot both take one number.
pivra_start_xvfb() {
  [ -n "${DISPLAY:-}" ] && return 0
  local numfile i n=""
  numfile=$(mktemp "${TMPDIR:-/tmp}/pivra-xvfb.XXXXXX")
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$numfile" >/dev/null 2>&1 &
  PIVRA_XVFB_PID=$!
  for i in $(seq 1 100); do
    n=$(tr -dc '0-9' <"$numfile")
    [ -n "$n" ] && [ -e "/tmp/.X11-unix/X$n" ] && break
    kill -0 "$PIVRA_XVFB_PID" 2>/dev/null || break
    sleep 0.1
  done
  rm -f "$numfile"
  if [ -z "$n" ]; then
    pivra_say "Xvfb did not start"
    return 1
  fi
  export DISPLAY=":$n"
}

pivra_stop_xvfb() {
  [ -n "${PIVRA_XVFB_PID:-}" ] && kill "$PIVRA_XVFB_PID" 2>/dev/null
  return 0
}

# Starts a private PulseAudio server for the audio tests unless PULSE_SERVER already names one. As
# root it runs with -n (no default configuration): a null sink as the default output and the
# native protocol on a socket in a runtime folder of its own. Each audio test adds a null sink of
# its own to it and records that sink's monitor.
pivra_start_pulseaudio() {
  [ -n "${PULSE_SERVER:-}" ] && return 0
  command -v pulseaudio >/dev/null 2>&1 || { pivra_say "pulseaudio is missing"; return 1; }
  PIVRA_PULSE_DIR=$(mktemp -d "${TMPDIR:-/tmp}/pivra-pulse.XXXXXX")
  XDG_RUNTIME_DIR="$PIVRA_PULSE_DIR" HOME="$PIVRA_PULSE_DIR" pulseaudio -n --daemonize=no \
    --exit-idle-time=-1 --disallow-exit --disable-shm=yes \
    --load="module-null-sink sink_name=pivra_null" \
    --load="module-native-protocol-unix socket=$PIVRA_PULSE_DIR/native auth-anonymous=1" \
    >"$PIVRA_PULSE_DIR/server.log" 2>&1 &
  PIVRA_PULSE_PID=$!
  local i
  for i in $(seq 1 100); do
    PULSE_SERVER="unix:$PIVRA_PULSE_DIR/native" pactl info >/dev/null 2>&1 && break
    sleep 0.1
  done
  export PULSE_SERVER="unix:$PIVRA_PULSE_DIR/native" XDG_RUNTIME_DIR="$PIVRA_PULSE_DIR"
  pactl info >/dev/null 2>&1 || { pivra_say "pulseaudio did not start: $(tail -3 "$PIVRA_PULSE_DIR/server.log")"; return 1; }
}

# The server removes its own files while it exits: the folder goes once it has ended.
pivra_stop_pulseaudio() {
  if [ -n "${PIVRA_PULSE_PID:-}" ]; then
    kill "$PIVRA_PULSE_PID" 2>/dev/null
    wait "$PIVRA_PULSE_PID" 2>/dev/null
  fi
  [ -n "${PIVRA_PULSE_DIR:-}" ] && rm -rf "$PIVRA_PULSE_DIR" 2>/dev/null
  return 0
}

# The debugger test's editor client (npm's @vscode/debugadapter-testsupport), at the versions of its
# package-lock.json, when it is not installed yet.
pivra_install_node_packages() {
  local folder
  folder="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)/tests/DebugClient"
  [ -d "$folder/node_modules/@vscode/debugadapter-testsupport" ] && return 0
  pivra_say "installing the debugger test's npm packages in tests/DebugClient"
  (cd "$folder" && npm ci --no-audit --no-fund --loglevel=error >/dev/null) || {
    pivra_say "npm ci failed in $folder"; return 1; }
}
