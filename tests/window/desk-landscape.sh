#!/usr/bin/env bash
# The match in a landscape window (1280x800) under Xvfb, by real clicks and keys: a few moves with
# the move list read from the screen's state (the side panel logs what it shows), a takeback by
# Ctrl+Z, review with the arrow keys, a resize to a portrait window in the middle of a move, a new
# game as Black with the board turned, and a resignation. Screenshots under artifacts/desk/.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
open_window_test desk-landscape artifacts/desk
lines() { wc -l <"$log"; }
shot() { sleep "${2:-0.6}"; window_shot "$out/$1.png" || fail "no screenshot $1"; }

start_xvfb 1600x1200 "$data" || fail "Xvfb did not start"
seed_window "$data" 1280 800

built_game
# launch ARGS...: the game in the kept 1280x800 window. No interstitial covers the window when a new
# game starts: its close control is not what this test is about.
launch() {
  [ -n "$game" ] && { kill "$game" 2>/dev/null; wait "$game" 2>/dev/null || true; }
  [ -f "$log" ] && mv "$log" "$log.before"
  seed_window "$data" 1280 800
  CHESS_SERVICES=interstitial=present-fails "$game_program" --data-dir "$data" "$@" >"$data/game.out" 2>&1 &
  game=$!
  wait_log "Received Stockfish msg: New game" 60 || fail "the match did not start"
  find_game_window
  [ "$WIDTH" -eq 1280 ] && [ "$HEIGHT" -eq 800 ] || fail "the window is ${WIDTH}x${HEIGHT}, not the kept 1280x800"
}

# A human move, then (against the computer) its answer.
play() {
  local before
  before=$(lines)
  click_square "$1"; sleep 0.3; click_square "$2"
  wait_log "Move played: $1$2" 20 "$before" || fail "the move $1$2 was not made"
}
wait_answer() {
  local before=$1
  wait_log "Received Stockfish msg: bestmove" 40 "$before" || fail "the computer did not answer"
  sleep 1.2
}
key() { xdotool key --clearmodifiers "$1"; sleep 0.4; }

# A side panel button's centre, as the panel logged it when it was last laid out.
panel_button_point() {
  local at
  at=$(grep -o "Side panel buttons: .*" "$log" | tail -n 1 | grep -o "$1 [0-9]*,[0-9]*" | cut -d' ' -f2)
  [ -n "$at" ] || fail "no button $1 in the side panel"
  echo "${at%,*} ${at#*,}"
}
click_panel_button() {
  local x y
  read -r x y <<<"$(panel_button_point "$1")"
  press_at $((X + x)) $((Y + y))
}
# Button i of a question popup with n buttons: 150 canvas pixels apart, the first 250 under its top.
click_choice() { click_popup 0 "$(( (240 + $2 * 150) / 2 - 250 - $1 * 150 ))"; }

# Two players, so the game is the same every time: captures, castling, a check.
launch --opponent human --time 2
shot 01-landscape-start 0.5
for m in e2e4 d7d5 e4d5 d8d5 b1c3 d5a5 d2d4 c7c6 g1f3 c8g4 f1c4 e7e6 e1g1 g8f6 c1d2 f8b4; do
  play "${m:0:2}" "${m:2:2}"
  sleep 0.9
done
expect_list "1. e4 d5 | 2. exd5 Qxd5 | 3. Nc3 Qa5 | 4. d4 c6 | 5. Nf3 Bg4 | 6. Bc4 e6 | 7. O-O Nf6 | 8. Bd2 Bb4"
shot 02-landscape-mid-game 0.3

# Ctrl+Z takes back one half-move in a two-player game.
key ctrl+z
wait_log_text "Take back: 1 half-moves" 10 || fail "no takeback"
expect_list "1. e4 d5 | 2. exd5 Qxd5 | 3. Nc3 Qa5 | 4. d4 c6 | 5. Nf3 Bg4 | 6. Bc4 e6 | 7. O-O Nf6 | 8. Bd2"
sleep 0.8
shot 03-landscape-takeback 0.4

# Review: Left shows the position before the last move, End returns.
key Left
key Left
wait_log_text "Review: 13 of 15" 10 || fail "Left did not open the review"
shot 04-landscape-review 0.4
key End
wait_log_text "Review ended" 10 || fail "End did not return to the game"

# Hover the takeback button: its tooltip.
read -r bx by <<<"$(panel_button_point BtnTakeback)"
xdotool mousemove --sync $((X + bx)) $((Y + by))
shot 04b-landscape-tooltip 0.5

# A resize to a portrait window in the middle of a move: select, resize, then the target.
before=$(lines)
click_square f8
sleep 0.3
wid=$(xdotool search --onlyvisible --classname '^chess-game$' | head -n 1)
xdotool windowsize "$wid" 540 960
sleep 1.0
find_game_window
[ "$WIDTH" -lt "$HEIGHT" ] || fail "the window did not turn portrait"
shot 05-portrait-after-resize-selected 0.3
click_square b4
wait_log "Move played: f8b4" 20 "$before" || fail "the move begun in landscape was not finished in portrait"
sleep 1.0
shot 06-portrait-after-move 0.3

# Back to landscape; F turns the board for Black.
xdotool windowsize "$wid" 1280 800
sleep 1.0
find_game_window
key f
shot 07-landscape-turned 0.5
before=$(lines); play a2 a3; sleep 0.8

# Resign, asked once: the end banner, the end popup, then View board opens the review at the end.
click_panel_button BtnResign
shot 08-resign-question 0.6
click_choice 0 2
wait_log_text "End game: Resignation of Black" 10 || fail "resigning did not end the game"
sleep 5
shot 09-landscape-end 0.3
grep -q "ERROR" "$log" && fail "the log has an error line"

# Against the computer, a new game as Black: the computer opens as White, the board turns.
launch --opponent computer --level 0 --time 2
before=$(lines)
click_panel_button BtnNewGame
shot 10-new-game-choice 0.6
click_choice 1 4
wait_log "Received Stockfish msg: New game" 30 "$before" || fail "no new game"
# The search runs during the thinking pause: the move is on the board when the list shows it.
wait_log "Move list: 1\\. [^ ][^ ]*$" 40 "$before" || fail "the computer did not open as White"
sleep 0.8
shot 11-landscape-black-at-bottom 0.3
play e7 e5
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "desk-landscape: moves, list, takeback, review, resize, turned board, resignation and Black against the computer; screenshots in $out"
