#!/usr/bin/env bash
# Takes the game scene's screenshots under artifacts/screens/ (start, selection, promotion popup,
# check, pause popup, end banner, end popup), running the real game under Xvfb with real clicks.
# A development tool: ./test.sh does not run it. Needs the built game (scripts/build-game.sh).
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/.."
export PATH="$PATH:/usr/games"
out=artifacts/screens
mkdir -p "$out"
game_program=src/ChessGame/bin/Release/native/ChessGame
game=""; xvfb=""; data=""
cleanup() {
  [ -n "$game" ] && kill "$game" 2>/dev/null && wait "$game" 2>/dev/null || true
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null && wait "$xvfb" 2>/dev/null || true
  [ -n "$data" ] && rm -rf "$data"
  return 0
}
trap cleanup EXIT

display=""
for n in $(seq 161 220); do
  if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then display=":$n"; break; fi
done
Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
for _ in $(seq 100); do xdpyinfo -display "$display" >/dev/null 2>&1 && break; sleep 0.1; done
export DISPLAY="$display"

# One data folder for all runs: the consent answer given once is kept.
data=$(mktemp -d)
consented=""
start_game() {
  [ -n "$game" ] && { kill "$game" 2>/dev/null; wait "$game" 2>/dev/null || true; }
  rm -f "$data/logs/game.log"
  "$game_program" --data-dir "$data" "$@" >/dev/null 2>&1 &
  game=$!
  for _ in $(seq 300); do grep -q "Received Stockfish msg: New game" "$data/logs/game.log" 2>/dev/null && break; sleep 0.1; done
  wid=$(xdotool search --sync --onlyvisible --classname '^chess-game$' | head -n 1)
  eval "$(xdotool getwindowgeometry --shell "$wid")"
  sleep 0.6
  # A development build asks for ad consent once: answer "Do not consent".
  if [ -z "$consented" ] && [[ " $* " == *" --dev "* ]]; then
    sleep 1.5
    xdotool mousemove --sync $((X + WIDTH / 2)) $((Y + HEIGHT * 674 / 960)); sleep 0.1; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1
    consented=yes; sleep 0.8
  fi
}
shot() { import -window root -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" +repage "$out/$1.png"; echo "$out/$1.png"; }
square_point() {
  awk -v w="$WIDTH" -v h="$HEIGHT" -v sq="$1" 'BEGIN {
    s = (w / 1080 < h / 1920) ? w / 1080 : h / 1920; vw = 1080 * s; vh = 1920 * s
    vx = (w - vw) / 2; vy = (h - vh) / 2; k = vh / 16
    col = index("abcdefgh", substr(sq, 1, 1)) - 1; row = substr(sq, 2, 1) - 1
    printf "%d %d\n", vx + vw / 2 + (col - 3.5) * k, vy + vh / 2 - (row - 3.5 + 0.5) * k }'
}
click() {
  local x y; read -r x y <<<"$(square_point "$1")"
  xdotool mousemove --sync $((X + x)) $((Y + y)); sleep 0.1; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 0.3
}

start_game --opponent computer
shot start
click g1; sleep 0.4; shot selected
xdotool key Escape; sleep 0.6; shot pause

start_game --opponent human --dev --position "4k3/7P/8/8/8/8/8/4K3 w - - 0 1"
click h7; click h8; sleep 1.2; shot promotion

start_game --opponent human --dev --position "4k3/8/8/8/8/8/8/R3K3 w - - 0 1"
click a1; click a8; sleep 1.2; shot check

start_game --opponent human --dev --position "7k/8/6K1/8/8/8/8/R7 w - - 0 1"
click a1; click a8; sleep 1.9; shot banner
sleep 3.2; shot end-popup
