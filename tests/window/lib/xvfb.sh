# Sourced by the window tests: a private Xvfb on a display the server picks itself.

# start_xvfb SIZE DIR [ARGS...]: starts Xvfb (ARGS added to its own) with a SIZE screen (e.g. 1280x1024), its display number in DIR/display
# and its messages in DIR/xvfb.log; returns once the server answers, with DISPLAY exported and XVFB_PID set.
# -noreset: a server resets when its last client leaves and refuses connections meanwhile, so a check that
# connects and leaves (xdpyinfo here) could make the game's own connection fail. A watchdog ends the server
# when the test's shell is gone without stopping it (killed, or its trap never ran).
start_xvfb() {
  local size=$1 dir=$2 owner=$BASHPID
  shift 2
  : >"$dir/display"
  Xvfb -displayfd 3 -screen 0 "${size}x24" -nolisten tcp -noreset "$@" 3>"$dir/display" 2>"$dir/xvfb.log" &
  XVFB_PID=$!
  (
    while kill -0 "$owner" 2>/dev/null && kill -0 "$XVFB_PID" 2>/dev/null; do sleep 1; done
    kill -TERM "$XVFB_PID" 2>/dev/null
  ) </dev/null >/dev/null 2>&1 &
  XVFB_WATCHDOG=$!
  for _ in $(seq 300); do
    if [ -s "$dir/display" ]; then
      export DISPLAY=":$(head -n1 "$dir/display")"
      xdpyinfo >/dev/null 2>&1 && return 0
    fi
    kill -0 "$XVFB_PID" 2>/dev/null || break
    sleep 0.1
  done
  echo "Xvfb did not start:" >&2
  cat "$dir/xvfb.log" >&2
  return 1
}

# stop_xvfb: ends the server with SIGTERM, so that it removes its socket and lock file, and waits for it.
stop_xvfb() {
  if [ -n "${XVFB_PID:-}" ]; then
    kill -TERM "$XVFB_PID" 2>/dev/null && wait "$XVFB_PID" 2>/dev/null || true
    XVFB_PID=""
  fi
  if [ -n "${XVFB_WATCHDOG:-}" ]; then
    kill "$XVFB_WATCHDOG" 2>/dev/null && wait "$XVFB_WATCHDOG" 2>/dev/null || true
    XVFB_WATCHDOG=""
  fi
}
