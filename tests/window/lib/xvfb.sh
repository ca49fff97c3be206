# Sourced by the window tests: a private Xvfb on a display the server picks itself.

# start_xvfb SIZE DIR: starts Xvfb with a SIZE screen (e.g. 1280x1024), its display number in DIR/display
# and its messages in DIR/xvfb.log; returns once the server answers, with DISPLAY exported and XVFB_PID set.
start_xvfb() {
  local size=$1 dir=$2
  : >"$dir/display"
  Xvfb -displayfd 3 -screen 0 "${size}x24" -nolisten tcp 3>"$dir/display" 2>"$dir/xvfb.log" &
  XVFB_PID=$!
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

stop_xvfb() {
  if [ -n "${XVFB_PID:-}" ]; then
    kill "$XVFB_PID" 2>/dev/null && wait "$XVFB_PID" 2>/dev/null || true
  fi
}
