#!/usr/bin/env bash
# The analysis after a game in the real landscape window under Xvfb: a two-player game by real clicks
# ends in a mate after a blunder (1. e4 e5 2. Bc4 Nc6 3. Qh5 Nf6?? 4. Qxf7#); A starts the analysis;
# the side panel shows the evaluation graph and the marks; a click on the graph opens that move in review
# with the engine's move drawn. Screenshots artifacts/window/analysis-*.png.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test analysis
seed_window "$data" 1280 800
"$game_program" --data-dir "$data" --opponent human --time 0 >"$out/analysis.out" 2>&1 &
game=$!

wait_log "Received Stockfish msg: New game" 60 || fail "the game did not start a match"
find_game_window
sleep 0.8

# A square's centre in the landscape layout (the board's geometry as the game computes it), White below.
landscape_square() {
  awk -v w="$WIDTH" -v h="$HEIGHT" -v sq="$1" 'BEGIN {
    margin = int(h * 0.04 + 0.5); byh = int((h - 2 * margin) / 8); byw = int((w - 2 * margin) / (8 * 1.5 + 0.4))
    s = byh < byw ? byh : byw; board = 8 * s
    left = margin; strip = s * 0.4; if (strip > int(strip)) strip = int(strip) + 1; if (strip > left) left = strip
    top = int((h - board) / 2)
    col = index("abcdefgh", substr(sq, 1, 1)) - 1; row = substr(sq, 2, 1) - 1
    printf "%d %d\n", left + col * s + s / 2, top + (7 - row) * s + s / 2 }'
}
move() {
  local x y before
  before=$(wc -l <"$log")
  read -r x y <<<"$(landscape_square "$1")"; press_at $((X + x)) $((Y + y)) 0.1
  sleep 0.3
  read -r x y <<<"$(landscape_square "$2")"; press_at $((X + x)) $((Y + y)) 0.1
  wait_log "Move played: $1$2" 20 "$before" || fail "the move $1$2 was not made"
  sleep 0.8
}
move e2 e4; move e7 e5; move f1 c4; move b8 c6; move d1 h5; move g8 f6; move h5 f7
wait_log_text "End game: Checkmate of Black" 20 || fail "no mate"
sleep 4.5
window_shot "$out/analysis-end-popup.png" || fail "no screenshot"
xdotool key a
wait_log_text "Analysis started" 10 || fail "A did not start the analysis"
sleep 0.3
window_shot "$out/analysis-running.png" || fail "no screenshot"
wait_log_text "Analysis complete" 60 || fail "the analysis did not complete"
sleep 0.8
window_shot "$out/analysis-graph.png" || fail "no screenshot"

# A click on the graph over 3... Nf6?? (the sixth of eight positions) shows that position in review,
# with the engine's better move (Qxf7#) as an arrow.
graph=$(grep -o "Evaluation graph: .*" "$log" | tail -n 1 | cut -d' ' -f3-)
[ -n "$graph" ] || fail "the graph's place was not logged"
read -r gx gy gw gh <<<"$(echo "$graph" | tr ',x' '  ')"
before=$(wc -l <"$log")
press_at $((X + gx + gw * 13 / 16)) $((Y + gy + gh / 2)) 0.1
wait_log_text "Review: 6 of 7" 10 "$before" || fail "a click on the graph did not show the sixth move"
# The notes under the move list say what went wrong with the marked move.
wait_log_text "Notes: Allows mate in 1." 10 "$before" || fail "the notes do not say what went wrong with 3... Nf6??"
sleep 0.6
window_shot "$out/analysis-review-arrow.png" || fail "no screenshot"
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "analysis: analysed; screenshots $out/analysis-end-popup.png $out/analysis-graph.png $out/analysis-review-arrow.png"
