#!/usr/bin/env bash
# The real game in its window under Xvfb, clicked as fast as a quick hand clicks (moving on as it
# lets go, the next press 0.1 s later): in the settings a list is opened and a row picked, then the
# sound switched, each click on its own target; in a two-player match an opening line is clicked,
# select and target so, each move right after the last one is sent; against the computer one move
# so. Every click must do what it was aimed at.
# Shots go to artifacts/window/.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test quick-clicks
# The portrait layout: a phone-shaped window.
seed_window "$data" 540 960

# ref PX PY: a reference-canvas point as a screen point.
ref() {
  local x y
  read -r x y <<<"$(point "$1" "$2")"
  echo $((X + x)) $((Y + y))
}

# squares SQUARE...: the screen points of board squares.
squares() {
  local square x y
  for square in "$@"; do
    read -r x y <<<"$(square_point "$square")"
    echo $((X + x)) $((Y + y))
  done
}

"$game_program" --data-dir "$data" >"$out/quick-clicks.out" 2>&1 &
game=$!
wait_log_text "MenuManager: CreateBtnStart" 60 || fail "the menu's start button did not come"
find_game_window
click 540 $((1920 - 422))                               # start
sleep 0.8
card_y=$((1920 - 883))
click 540 $((card_y + 250))                             # settings
sleep 0.8
# The level list opened and Expert (fourth row) picked, the sound switched off, the time-limit list
# opened and "30 min" (tenth row) picked.
# shellcheck disable=SC2046
quick_clicks $(ref 540 $((card_y + 50))) $(ref 540 $((card_y + 50 + 55 + 96 * 3 + 48))) \
  $(ref $((540 + 330)) $((card_y + 148))) \
  $(ref 540 $((card_y - 270))) $(ref 540 $((card_y - 270 + 55 + 64 * 9 + 32)))
sleep 0.5
window_shot "$out/quick-clicks-settings.png"
wait_pref ComputerStrength 3 5 || fail "the level picked at once after opening its list (Expert) was not stored"
wait_pref Sound 0 5 || fail "the sound switch clicked right after the level did not turn the sound off"
wait_pref TimeLimit 1 5 || fail "the time limit picked at once after opening its list (30 min) was not stored"
kill "$game"; wait "$game" 2>/dev/null || true

# Two players: select and target of each move 0.1 s apart, the next move clicked as soon as the last
# one is sent, while it still slides and is being confirmed.
rm -f "$log"
"$game_program" --data-dir "$data" --opponent human --time 0 >"$out/quick-clicks.out" 2>&1 &
game=$!
wait_log_text "Received Stockfish msg: New game" 60 || fail "the two-player match did not start"
find_game_window
sleep 0.5
for move in e2e4 e7e5 g1f3 b8c6 f1c4 g8f6; do
  before=$(wc -l <"$log")
  # shellcheck disable=SC2046
  quick_clicks $(squares "${move:0:2}" "${move:2:2}")
  [ "$move" = f1c4 ] && window_shot "$out/quick-clicks-match-moving.png"
  wait_log_text "Move played: $move" 20 "$before" || fail "the quickly clicked move $move was not played"
done
wait_log_text "Received Stockfish msg: fen r1bqkb1r/pppp1ppp/2n2n2/4p3/2B1P3/5N2/PPPP1PPP/RNBQK2R w KQkq" 20 \
  || fail "the line did not reach its position"
sleep 1
window_shot "$out/quick-clicks-match.png"
# Against the computer: the player's selection and target 0.1 s apart.
kill "$game"; wait "$game" 2>/dev/null || true
rm -f "$log"
"$game_program" --data-dir "$data" --opponent computer --level 0 --time 2 >"$out/quick-clicks.out" 2>&1 &
game=$!
wait_log_text "Received Stockfish msg: New game" 60 || fail "the match against the computer did not start"
find_game_window
sleep 0.5
# shellcheck disable=SC2046
quick_clicks $(squares d2 d4)
wait_log_text "Move played: d2d4" 20 || fail "d2d4 clicked quickly against the computer was not played"
sleep 0.6
window_shot "$out/quick-clicks-computer.png"
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "quick-clicks: settings and a six-move line clicked 0.1 s apart, every click took effect; shots in $out"
