#!/usr/bin/env bash
# The window tests' X server (tests/window/lib/xvfb.sh) goes with its test: stopped, it ends on SIGTERM
# and takes its socket and lock file along; a test shell killed without its trap leaves no server behind.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
fail() { echo "xvfb-lifetime: $*" >&2; exit 1; }

# gone PID SECONDS: true once the process has ended.
gone() {
  for _ in $(seq $(($2 * 10))); do kill -0 "$1" 2>/dev/null || return 0; sleep 0.1; done
  return 1
}

# A server started meanwhile by a test running beside this one may take the freed display number, so
# what is left is told by its owner: socket_left NUMBER INODE: the display's socket is the ended server's
# own file (not one a later server, perhaps killed since, made) and no server listens on it;
# lock_left NUMBER PID: the display's lock file names the ended server.
socket_left() {
  [ "$(stat -c %i "/tmp/.X11-unix/X$1" 2>/dev/null)" = "$2" ] && ! ss -xl | grep -qF "/tmp/.X11-unix/X$1 "
}
# The server's display number and socket's inode, written by the test's shell while its server runs.
SERVER='n=${DISPLAY#:}; echo "$XVFB_PID $n $(stat -c %i /tmp/.X11-unix/X$n)" >"$1/server"'
lock_left() { [ "$(tr -d ' \n' 2>/dev/null <"/tmp/.X$1-lock" || true)" = "$2" ]; }

# Stopped by the test: its files are removed, which a SIGKILL would have left.
bash -c 'source tests/window/lib/xvfb.sh; start_xvfb 640x480 "$1" >/dev/null || exit 1
  '"$SERVER"'; stop_xvfb' _ "$dir" || fail "Xvfb did not start"
read -r pid number socket <"$dir/server"
gone "$pid" 5 || fail "the stopped server still runs"
socket_left "$number" "$socket" && fail "the stopped server left its socket"
lock_left "$number" "$pid" && fail "the stopped server left its lock file"

# The test's shell killed outright: the watchdog ends the server.
{ bash -c 'source tests/window/lib/xvfb.sh; start_xvfb 640x480 "$1" >/dev/null || exit 1
  '"$SERVER"'; kill -9 $BASHPID' _ "$dir" || true; } 2>/dev/null
read -r pid number socket <"$dir/server"
if ! gone "$pid" 5; then
  kill -TERM "$pid"
  fail "the server outlived its killed test by 5 s"
fi
socket_left "$number" "$socket" && fail "the orphaned server left its socket"
echo "xvfb-lifetime: a stopped server and one whose test was killed both ended and removed their files"
