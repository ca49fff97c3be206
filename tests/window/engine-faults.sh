#!/usr/bin/env bash
# The real game in its window under Xvfb with engines that do not serve:
# - a program that never answers (/bin/cat) named as the engine: the window answers Esc while the
#   game waits for it, says it is not answering, then names the program and why it cannot be used,
#   and the notice's Menu leads to the menu;
# - an engine that keeps sending an illegal best move: the strip names the move, the search is given
#   up with Retry and Menu, and Retry (the engine honest again) brings the computer's move.
# Screenshots under artifacts/window/. Cleans up after itself in every case.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test engine-faults
require_tools stockfish

# run_game ENGINE: a match against the computer with that engine, in a fresh data folder.
run_game() {
  [ -n "$game" ] && { kill "$game" 2>/dev/null; wait "$game" 2>/dev/null || true; }
  rm -rf "$data/logs" "$data/preferences.json" "$data/current-game.pgn"
  seed_window "$data" 540 960
  # The book would answer the first moves without asking the engine these faults are about.
  CHESS_BOOK=none "$game_program" --data-dir "$data" --opponent computer --level 0 --engine "$1" >>"$out/engine-faults.out" 2>&1 &
  game=$!
}

: >"$out/engine-faults.out"

# A program that never answers.
run_game /bin/cat
wait_log_text "Engine notice: The engine is not answering" 20 || fail "no notice while the program does not answer"
find_game_window
window_shot "$out/engine-faults-silent.png" || fail "no screenshot"
from=$(wc -l <"$log")
xdotool key Escape
wait_log_text "Freeze time" 2 "$from" || fail "Esc was not answered while the game waits for the program"
xdotool key Escape
wait_log_text "Chess engine unavailable: The chess engine /bin/cat cannot be used: no answer to \"uci\"" 20 \
  || fail "the program and the reason were not named"
sleep 0.8
window_shot "$out/engine-faults-not-an-engine.png" || fail "no screenshot"
# Its only button, Menu (in the middle under the lines), leads to the game modes.
before=$(wc -l <"$log")
click 540 1152
wait_log_text "MenuManager: ShowSubMenu" 20 "$before" || fail "Menu of the notice did not lead to the menu"

# An engine that sends an illegal best move while the file "lie" is beside it.
fake="$data/lying-engine.sh"
cat >"$fake" <<EOF
#!/bin/bash
here=\$(dirname "\$0")
"$(command -v stockfish)" | while IFS= read -r line; do
  if [[ -e \$here/lie && \$line == bestmove* ]]; then echo 'bestmove e2e4'; else echo "\$line"; fi
done
EOF
chmod +x "$fake"
touch "$data/lie"
run_game "$fake"
wait_log "Received Stockfish msg: New game" 60 || fail "the game did not start a match"
find_game_window
sleep 0.5
before=$(wc -l <"$log")
click_square e2
sleep 0.4
click_square e4
wait_log_text "Engine notice: The engine keeps playing an illegal move (e2e4)" 20 "$before" || fail "the repeated illegal move was not said"
window_shot "$out/engine-faults-illegal.png" || fail "no screenshot"
wait_log_text "Engine notice: The engine keeps failing. Stockfish 15.1 failed 5 times (illegal best move e2e4)" 30 "$before" \
  || fail "the search was not given up with its reason"
sleep 0.6
window_shot "$out/engine-faults-gave-up.png" || fail "no screenshot"

# Honest again: Retry (the notice's left button, below the board's centre) brings the computer's move.
rm -f "$data/lie"
retried=$(wc -l <"$log")
click 325 1152
wait_log_text "Stockfish 15.1: trying the given-up command again" 5 "$retried" || fail "Retry was not taken"
wait_log "Received Stockfish msg: bestmove [a-h][78]" 20 "$retried" || fail "no move of the computer after Retry"
wait_log "Received Stockfish msg: fen .* w " 20 "$retried" || fail "the computer's move was not played"
sleep 0.8
window_shot "$out/engine-faults-retried.png" || fail "no screenshot"
echo "engine-faults: silent program named with its reason, Esc answered; illegal moves said, given up, Retry played on; screenshots in $out"
