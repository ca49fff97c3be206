#!/usr/bin/env bash
# The real game in its window under Xvfb, moved by dragging with the real mouse (xdotool mousedown,
# mousemove in steps, mouseup): against the computer e2 is dragged to e4 (a shot while the pawn is in
# the air, one of the thinking mark) and a drop on an illegal square is refused (a shot of its flash);
# then two players play a short opening line, every move dragged, in a phone-shaped window too.
# The desktop's own window is landscape. Shots go to artifacts/window/.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test game-drag

# drag FROM TO [SHOT]: presses on FROM, moves there in steps with the button held, releases on TO;
# with SHOT, a screenshot just before the release.
drag() {
  local fx fy tx ty i
  read -r fx fy <<<"$(square_point "$1")"
  read -r tx ty <<<"$(square_point "$2")"
  xdotool mousemove --sync $((X + fx)) $((Y + fy)); sleep 0.15
  xdotool mousedown 1; sleep 0.1
  for i in 1 2 3 4 5 6 7 8; do
    xdotool mousemove $((X + fx + (tx - fx) * i / 8)) $((Y + fy + (ty - fy) * i / 8)); sleep 0.04
  done
  sleep 0.15
  [ -n "${3:-}" ] && window_shot "$3"
  xdotool mouseup 1
}

# start_game [--portrait] ARGS...: a new game process in the same data folder.
start_game() {
  [ -n "$game" ] && { kill "$game" 2>/dev/null; wait "$game" 2>/dev/null || true; }
  rm -f "$log" "$data/preferences.json"
  if [ "$1" = --portrait ]; then seed_window "$data" 540 960; shift; fi
  "$game_program" --data-dir "$data" "$@" >"$out/game-drag.out" 2>&1 &
  game=$!
  wait_log "Received Stockfish msg: New game" 60 || fail "the game did not start a match (no window or no engine)"
  find_game_window
  sleep 0.5
}

# Against the computer: the drag, the thinking mark, a refused drop.
start_game --opponent computer --level 0 --time 2
before=$(wc -l <"$log")
drag e2 e4 "$out/drag-in-progress.png"
wait_log "Move played: e2e4" 20 "$before" || fail "the dragged move e2e4 was not made"
sleep 0.5
window_shot "$out/drag-thinking.png"
wait_log "Received Stockfish msg: fen .* w " 30 "$before" || fail "the engine's answer was not carried out"
sleep 0.8
before=$(wc -l <"$log")
drag d2 d5
sleep 0.12
window_shot "$out/drag-illegal-flash.png"
wait_log "Illegal move: " 5 "$before" || fail "the drop on d5 was not refused"
grep -q "ERROR" "$log" && fail "the log has an error line"

# Two players: a short line, every move dragged and confirmed before the next.
start_game --portrait --opponent human --time 0
for move in e2e4 e7e5 g1f3 b8c6 f1c4 g8f6 e1g1; do
  before=$(wc -l <"$log")
  drag "${move:0:2}" "${move:2:2}"
  wait_log "Move played: $move" 20 "$before" || fail "the dragged move $move was not made"
  wait_log "Received Stockfish msg: fen " 20 "$before" || fail "the move $move was not confirmed"
  sleep 0.3
done
sleep 0.5
window_shot "$out/drag-line.png"
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "game-drag: e2e4 dragged against the computer, a refused drop, and a seven-move line dragged; shots in $out"
