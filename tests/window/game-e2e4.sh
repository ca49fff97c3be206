#!/usr/bin/env bash
# The real game in its window under Xvfb: White plays e2e4 by mouse clicks, the engine answers, and a
# screenshot of the answer is saved under artifacts/window/. Fails when the window cannot be made or
# the move or the answer does not happen. Cleans up after itself in every case.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test game-e2e4
# The portrait layout: a phone-shaped window.
seed_window "$data" 540 960

"$game_program" --data-dir "$data" --opponent computer --level 0 --time 2 >"$out/game-e2e4.out" 2>&1 &
game=$!

wait_log "Received Stockfish msg: New game" 60 || fail "the game did not start a match (no window or no engine)"
find_game_window
click_square() {
  local x y
  read -r x y <<<"$(square_point "$1")"
  press_at $((X + x)) $((Y + y)) 0.1
}

sleep 0.5
window_shot "$out/game-start.png" || fail "no screenshot"
before=$(wc -l <"$log")
click_square e2
sleep 0.4
click_square e4

wait_log "Move played: e2e4" 20 "$before" || fail "the move e2e4 was not made"
# The engine searches at once, while its thinking pause runs: its answer may already be in.
wait_log "Received Stockfish msg: bestmove" 30 "$before" || fail "the engine did not answer"
wait_log "Received Stockfish msg: fen .* w " 20 "$before" || fail "the engine's move was not carried out"
sleep 0.8
window_shot "$out/game-e2e4.png" || fail "no screenshot"
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "game-e2e4: e2e4 played, engine answered; screenshot $out/game-e2e4.png"
