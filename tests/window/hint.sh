#!/usr/bin/env bash
# The hint in the real window under Xvfb: a match against the computer opens, H asks for a hint,
# the full-strength engine's move shows as an arrow; the hint button does the same after the
# player's move. Screenshots under artifacts/window/hint-*.png.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test hint
# The portrait layout: a phone-shaped window.
seed_window "$data" 540 960
"$game_program" --data-dir "$data" --opponent computer --level 0 --time 2 >"$out/hint.out" 2>&1 &
game=$!

wait_log "Received Stockfish msg: New game" 60 || fail "the game did not start a match"
find_game_window
xdotool mousemove --sync $((X + WIDTH / 2)) $((Y + HEIGHT / 2))
xdotool key h
wait_log "Hint: " 10 || fail "H showed no hint"
sleep 0.4
window_shot "$out/hint-key.png" || fail "no screenshot"
move=$(grep -o "Hint: [a-h][1-8][a-h][1-8]" "$log" | tail -n 1 | cut -c7-)
echo "hint: H showed $move"

# The player plays the hint; after the computer's answer the hint button asks again.
# Reference-canvas point (from the top-left) to the screen.
canvas_point() {
  awk -v w="$WIDTH" -v h="$HEIGHT" -v cx="$1" -v cy="$2" 'BEGIN {
    s = (w / 1080 < h / 1920) ? w / 1080 : h / 1920; vx = (w - 1080 * s) / 2; vy = (h - 1920 * s) / 2
    printf "%d %d\n", vx + cx * s, vy + cy * s }'
}
click() { local x y; read -r x y <<<"$1"; press_at $((X + x)) $((Y + y)) 0.1; }
before=$(wc -l <"$log")
click "$(square_point "${move:0:2}")"
sleep 0.4
click "$(square_point "${move:2:2}")"
wait_log "Move played: $move" 20 "$before" || fail "the hinted move $move was not made"
moved=$(wc -l <"$log")
wait_log "Received Stockfish msg: fen .* w " 30 "$moved" || fail "the computer did not answer"
sleep 0.8
answered=$(wc -l <"$log")
click "$(canvas_point 100 1620)"
wait_log "Hint: " 10 "$answered" || fail "the hint button showed no hint"
sleep 0.4
window_shot "$out/hint-button.png" || fail "no screenshot"
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "hint: screenshots $out/hint-key.png $out/hint-button.png"
