#!/usr/bin/env bash
# Window smoke test of the platform layer: its demo scene runs in a real window under Xvfb, the
# demo's button is pressed through real X input events, and the demo must react. A screenshot of
# the window after the press is left in artifacts/window/platform-demo/.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
out=artifacts/window/platform-demo
mkdir -p "$out"
rm -f "$out"/*
demo=src/Platform.Demo/bin/Release/net10.0/Platform.Demo.dll
[ -f "$demo" ] || dotnet build src/Platform.Demo/Platform.Demo.csproj -c Release -nologo -v quiet

demo_pid=""
cleanup() {
  [ -n "$demo_pid" ] && kill "$demo_pid" 2>/dev/null || true
  stop_xvfb
  wait 2>/dev/null || true
}
trap cleanup EXIT

fail() {
  echo "platform-demo: $1" >&2
  for f in "$out/demo.out" "$out/demo.log"; do [ -s "$f" ] && { echo "--- $f"; tail -n 40 "$f"; } >&2; done
  exit 1
}

# Waits up to $1 seconds for the command after it to succeed.
wait_for() {
  local limit=$(( $1 * 10 )); shift
  for _ in $(seq 1 "$limit"); do "$@" && return 0; sleep 0.1; done
  return 1
}

command -v Xvfb >/dev/null || fail "Xvfb is missing (sudo apt-get install xvfb)"
command -v xdotool >/dev/null || fail "xdotool is missing (sudo apt-get install xdotool)"

# Without any display the demo must say so plainly and end, not crash.
status=0
env -u DISPLAY -u WAYLAND_DISPLAY timeout 60 dotnet "$demo" --timeout 5 >"$out/no-display.out" 2>&1 || status=$?
[ "$status" -eq 2 ] || fail "without a display the demo ended with $status, not 2: $(tail -n 5 "$out/no-display.out")"
grep -q "Could not open a window" "$out/no-display.out" || fail "without a display the demo gave no clear message"
! grep -q "Unhandled exception" "$out/no-display.out" || fail "without a display the demo crashed"

start_xvfb 1280x1024 "$out" || fail "Xvfb did not start"

dotnet "$demo" --log "$out/demo.log" --screenshot "$out/platform-demo.png" --exit-after-press --timeout 120 \
  >"$out/demo.out" 2>&1 &
demo_pid=$!

demo_ready() {
  kill -0 "$demo_pid" 2>/dev/null || fail "the demo ended before its window was up (no window could be made?)"
  grep -q "Demo: button at" "$out/demo.log" 2>/dev/null
}
wait_for 90 demo_ready || fail "the demo window did not come up"

window=""
find_window() { window=$(xdotool search --name '^Platform demo$' 2>/dev/null | head -n1); [ -n "$window" ]; }
wait_for 30 find_window || fail "no window named 'Platform demo' on $DISPLAY"

read -r x y < <(grep -o "Demo: button at [0-9]* [0-9]*" "$out/demo.log" | head -n1 | awk '{print $4, $5}')
# A real press: pointer onto the button, button down, a human-length pause, button up.
xdotool mousemove --window "$window" "$x" "$y" sleep 0.2 mousedown 1 sleep 0.15 mouseup 1

pressed() { grep -q "Demo: button pressed" "$out/demo.log"; }
wait_for 30 pressed || fail "the button did not react to the click at $x,$y"

ended() { ! kill -0 "$demo_pid" 2>/dev/null; }
wait_for 30 ended || fail "the demo did not quit after the press"
status=0
wait "$demo_pid" || status=$?
demo_pid=""
[ "$status" -eq 0 ] || fail "the demo exited with $status"
[ -s "$out/platform-demo.png" ] || fail "no screenshot was saved"
grep -q "Demo: screenshot saved" "$out/demo.log" || fail "the demo did not report its screenshot"
echo "platform-demo: the button reacted; screenshot in $out/platform-demo.png"
