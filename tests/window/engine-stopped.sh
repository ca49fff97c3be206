#!/usr/bin/env bash
# The real game in its window under Xvfb with its engine stopped (kill -STOP) while the player moves:
# the window still answers Esc (pause and resume), says that the engine is not answering, and the
# match goes on once the stopped engine has been replaced; the stopped process is not left behind.
# Then the game is ended by SIGTERM while its new engine is stopped: that engine goes with it.
# Screenshots under artifacts/window/. Cleans up after itself in every case.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test engine-stopped
require_tools pgrep
stopped=()

# Stopped engines are let go and ended too, whatever ends the test.
cleanup() {
  local pid
  for pid in "${stopped[@]}"; do kill -CONT "$pid" 2>/dev/null || true; kill -KILL "$pid" 2>/dev/null || true; done
  end_run "$game" "$data"
}
trap cleanup EXIT

# The engine process the game runs now (its direct child).
engine_pid() { pgrep -P "$game" -f stockfish | head -n 1; }

# The portrait board, whose squares click_square knows.
seed_window "$data" 540 960
# The book would answer the first moves without asking the stopped engine.
CHESS_BOOK=none "$game_program" --data-dir "$data" --opponent computer --level 0 --time 2 >"$out/engine-stopped.out" 2>&1 &
game=$!

wait_log "Received Stockfish msg: New game" 60 || fail "the game did not start a match"
find_game_window
sleep 0.5
first=$(engine_pid)
[ -n "$first" ] || fail "no engine process"
kill -STOP "$first"; stopped+=("$first")

before=$(wc -l <"$log")
click_square e2
sleep 0.4
click_square e4
wait_log "UCI command: position .* moves e2e4" 10 "$before" || fail "the move e2e4 was not sent"

# The window answers while the engine is silent: Esc pauses at once, and the notice comes.
wait_log_text "Engine notice: The engine is not answering" 5 "$before" || fail "no notice of the silent engine"
window_shot "$out/engine-stopped-notice.png" || fail "no screenshot"
paused_from=$(wc -l <"$log")
xdotool key Escape
wait_log_text "Freeze time" 2 "$paused_from" || fail "Esc was not answered while the engine is stopped"
sleep 0.5
window_shot "$out/engine-stopped-paused.png" || fail "no screenshot"
resumed_from=$(wc -l <"$log")
xdotool key Escape
wait_log_text "UnFreezeTime time" 2 "$resumed_from" || fail "the second Esc was not answered"

# The stopped engine is ended and its search tried again on another, and the computer answers.
wait_log_text "restarting it" 20 "$before" || fail "the stopped engine was not replaced"
wait_log "Received Stockfish msg: bestmove" 30 "$before" || fail "the computer did not answer after the restart"
for _ in $(seq 50); do kill -0 "$first" 2>/dev/null || break; sleep 0.1; done
kill -0 "$first" 2>/dev/null && fail "the stopped engine $first was left behind"
# The next search runs on a new engine, given the level and the whole game.
answered=$(wc -l <"$log")
sleep 1
click_square d2
sleep 0.4
click_square d4
wait_log "Move played: d2d4" 10 "$answered" || fail "the move d2d4 was not made"
wait_log_text "Stockfish 15.1 restarted" 20 "$before" || fail "no new engine after the stopped one"
wait_log "UCI command: position startpos moves e2e4 [a-h][1-8][a-h][1-8] d2d4" 10 "$answered" || fail "the new engine was not given the game"
wait_log "Received Stockfish msg: bestmove" 30 "$answered" || fail "the new engine did not answer"
sleep 0.8
window_shot "$out/engine-stopped-recovered.png" || fail "no screenshot"

# Ended by SIGTERM while its engine is stopped: the engine goes with the game.
second=$(engine_pid)
[ -n "$second" ] || fail "no engine process after the restart"
kill -STOP "$second"; stopped+=("$second")
kill -TERM "$game"
for _ in $(seq 100); do kill -0 "$game" 2>/dev/null || break; sleep 0.1; done
kill -0 "$game" 2>/dev/null && fail "the game did not end on SIGTERM"
wait "$game" 2>/dev/null || true
game=""
for _ in $(seq 30); do kill -0 "$second" 2>/dev/null || break; sleep 0.1; done
kill -0 "$second" 2>/dev/null && fail "the stopped engine $second outlived the game"
echo "engine-stopped: Esc answered with the engine stopped, engine replaced, none left behind; screenshots in $out"
