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

# left_behind NUMBER PID FILE...: one of the ended server PID's files is still there. A server started
# since by a test running beside this one may take the freed number: then its lock names a live other.
left_behind() {
  local number=$1 pid=$2 holder file
  shift 2
  holder=$(tr -d ' \n' 2>/dev/null <"/tmp/.X$number-lock" || true)
  if [ -n "$holder" ] && [ "$holder" != "$pid" ] && kill -0 "$holder" 2>/dev/null; then return 1; fi
  for file in "$@"; do [ -e "$file" ] && return 0; done
  return 1
}

# Stopped by the test: its files are removed, which a SIGKILL would have left.
bash -c 'source tests/window/lib/xvfb.sh; start_xvfb 640x480 "$1" >/dev/null || exit 1
  echo "$XVFB_PID ${DISPLAY#:}" >"$1/server"; stop_xvfb' _ "$dir" || fail "Xvfb did not start"
read -r pid number <"$dir/server"
gone "$pid" 5 || fail "the stopped server still runs"
left_behind "$number" "$pid" "/tmp/.X11-unix/X$number" && fail "the stopped server left its socket"
left_behind "$number" "$pid" "/tmp/.X$number-lock" && fail "the stopped server left its lock file"

# The test's shell killed outright: the watchdog ends the server.
{ bash -c 'source tests/window/lib/xvfb.sh; start_xvfb 640x480 "$1" >/dev/null || exit 1
  echo "$XVFB_PID ${DISPLAY#:}" >"$1/server"; kill -9 $BASHPID' _ "$dir" || true; } 2>/dev/null
read -r pid number <"$dir/server"
if ! gone "$pid" 5; then
  kill -TERM "$pid"
  fail "the server outlived its killed test by 5 s"
fi
left_behind "$number" "$pid" "/tmp/.X11-unix/X$number" && fail "the orphaned server left its socket"
echo "xvfb-lifetime: a stopped server and one whose test was killed both ended and removed their files"
