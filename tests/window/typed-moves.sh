#!/usr/bin/env bash
# Moves typed on the real keyboard: castling both ways and a promotion by their SAN, a move refused
# with its reason, one by its squares; the text shows in the panel as typed (screenshot under
# artifacts/window/).
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test typed-moves
seed_window "$data" 1280 800

"$game_program" --data-dir "$data" --fen "r3k3/6P1/8/8/8/8/P7/R3K2R w KQq - 0 1" >"$out/typed-moves.out" 2>&1 &
game=$!
wait_log_text "Board squares on screen" 60 || fail "the match did not start"
find_game_window
sleep 1
keys() { xdotool key --clearmodifiers --delay 60 "$@"; }
expect() { wait_log_text "$1" 10 "$before" || fail "${2:-no log line '$1'}"; }

before=$(wc -l <"$log")
keys o minus o
sleep 0.4
window_shot "$out/typed-moves-shown.png"
keys Return
expect "Typed move: o-o is e1g1" "O-O was not played"
expect "Move list: 1. O-O"
keys o minus o minus o Return
expect "Typed move: o-o-o is e8c8" "O-O-O was not played"
# A move that is not legal: refused, nothing moves.
keys e 5 Return
expect "Typed move refused: e5 (NotLegal)" "e5 was not refused"
sleep 0.3
window_shot "$out/typed-moves-refused.png"
keys g 8 equal q Return
expect "Typed move: g8=q is g7g8q" "the promotion was not played"
expect "Move list: 1. O-O O-O-O | 2. g8=Q"
keys c 8 b 7 Return
expect "Typed move: c8b7 is c8b7" "the king's move by its squares was not played"
expect "Move list: 1. O-O O-O-O | 2. g8=Q Kb7"
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "typed-moves: O-O, O-O-O, g8=Q and c8b7 typed and played, e5 refused; screenshots in $out"
