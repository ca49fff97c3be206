#!/usr/bin/env bash
# The real game in its window under Xvfb, killed with kill -9 three times: in the computer's turn,
# right after a move, and well into the player's think. Each next start offers "Continue" in the
# menu, and a click on it brings the match back at the same position (the FEN the engine confirmed
# before the kill). Screenshots of the menu with "Continue" and of the resumed match go to artifacts/resume/.
# Cleans up after itself in every case.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
open_window_test resume-after-kill artifacts/resume
run=0

cleanup() {
  [ -f "$log" ] && cp "$log" "$out/game-$run.log"
  end_run "$game" "$data"
}
trap cleanup EXIT

lines() { [ -f "$log" ] && wc -l <"$log" || echo 0; }

start_xvfb 1280x1024 "$data" || fail "Xvfb did not start"
# The portrait layout: a phone-shaped window.
seed_window "$data" 540 960
built_game

# launch ARGS...: starts the game (the log of the run before is kept under artifacts).
launch() {
  [ -f "$log" ] && mv "$log" "$out/game-$run.log"
  run=$((run + 1))
  "$game_program" --data-dir "$data" "$@" >"$out/game-$run.out" 2>&1 &
  game=$!
}

# kill9: the game ends at once, no exit code of its own runs.
kill9() {
  kill -9 "$game"
  wait "$game" 2>/dev/null || true
  game=""
}

shot() { sleep "${2:-0.6}"; window_shot "$out/$1.png" || fail "no screenshot $1"; }

# White's time left in the save, in seconds.
white_left() { sed -n 's/^\[WhiteTimeLeft "\([0-9]*\)"\]$/\1/p' "$data/current-game.pgn"; }

# The FEN the engine confirmed last in this run's log.
last_fen() { grep -o 'Received Stockfish msg: fen .*' "$log" | tail -n 1 | sed 's/^Received Stockfish msg: fen //'; }

# play FROM TO: a move by two clicks, confirmed by the engine and saved.
play() {
  local before; before=$(lines)
  click_square "$1"; sleep 0.3; click_square "$2"
  wait_log_text "Move played: $1$2" 20 "$before" || fail "the move $1$2 was not made"
  wait_log_text "Game in progress saved (move)" 20 "$before" || fail "the move $1$2 was not saved"
}

# continue_from_menu: the next start, through the greeting to "Continue"; checks the position.
continue_from_menu() {
  local expected=$1 name=$2 before
  launch
  wait_log_text "MenuManager: CreateBtnStart" 60 || fail "the menu did not come"
  find_game_window
  click 540 $((1920 - 422))                              # start button
  wait_log_text "MenuManager: ShowSubMenu" 20 || fail "no game modes"
  shot "$name-menu" 0.8
  before=$(lines)
  # Continue sits first on the game-mode card (its centre 0.46 up), above the other three buttons.
  click 540 $((1920 - 883 - 260))
  wait_log_text "Game in progress resumed" 30 "$before" || fail "Continue did not resume the game"
  grep -qF "Game in progress resumed at move" <(tail -n +"$((before + 1))" "$log") || fail "no resume line"
  local resumed
  resumed=$(grep -o 'Game in progress resumed at move [0-9]*: .*' "$log" | tail -n 1 | sed 's/^[^:]*: //')
  [ "$resumed" = "$expected" ] || fail "resumed at $resumed, expected $expected"
  wait_log_text "Received Stockfish msg: New game" 30 "$before" || fail "the engine did not take the position"
  shot "$name-resumed" 1.0
}

# 1. A match against the computer at its strongest, killed in the computer's turn: a second after
# the move, within its thinking pause of two seconds or more.
launch --opponent computer --level 5 --time 2
wait_log_text "Received Stockfish msg: New game" 60 || fail "the match did not start"
find_game_window
sleep 0.5
play e2 e4
fen1=$(last_fen)
before=$(lines)
sleep 1
grep -q "Received Stockfish msg: fen .* w " <(tail -n +"$((before + 1))" "$log") && fail "the computer moved before the kill"
kill9
[ -f "$data/current-game.pgn" ] || fail "no save after the kill"
cp "$data/current-game.pgn" "$out/save-after-search-kill.pgn"

# 2. The next start continues; it was the computer's turn, so it thinks again and moves.
continue_from_menu "$fen1" 01-after-search-kill
# The search starts with the computer's turn, so it may be in this run's log before the screenshot.
wait_log "UCI command: go " 20 || fail "the computer did not think again"
wait_log "Received Stockfish msg: fen .* w " 30 || fail "the computer's move did not come"
sleep 1
play d2 d4
fen2=$(last_fen)
# Killed right after the move was saved.
kill9
cp "$data/current-game.pgn" "$out/save-after-move-kill.pgn"

# 3. The next start continues at the position after d2d4, the computer to move.
continue_from_menu "$fen2" 02-after-move-kill
grep -q "ERROR" "$log" && fail "the log has an error line"

# 4. The computer answers; the player thinks for a while and the game is killed: the save kept the
# running clock, so the kill gives the player only its last seconds back.
wait_log "Received Stockfish msg: fen .* w " 30 || fail "the computer's answer did not come"
wait_log_text "Game in progress saved (move)" 10 || fail "the answer was not saved"
fen3=$(last_fen)
white_at_move=$(white_left)
sleep 12
kill9
white_at_kill=$(white_left)
[ $((white_at_move - white_at_kill)) -ge 10 ] || fail "the running clock was not saved ($white_at_move s at the move, $white_at_kill s at the kill)"
continue_from_menu "$fen3" 03-after-think-kill
echo "resume-after-kill: killed in the computer's turn, after a move and in a long think, continued each time; screenshots in $out"
