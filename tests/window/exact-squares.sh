#!/usr/bin/env bash
# Squares answer where they are drawn, to their edges: the board's square edges are read off a
# screenshot (the runs of one square colour along an empty rank and file), and every move is made by
# real clicks 1 px inside the edges of its squares: the outer corners of a1, h1, a8 and h8 and beside
# file and rank lines, in a landscape window, on the turned board, and in a portrait window.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test exact-squares
require_tools convert

FEN="r3k2r/8/8/8/8/8/8/R3K2R w - - 0 1"

launch() {
  [ -n "$game" ] && { kill "$game" 2>/dev/null; wait "$game" 2>/dev/null || true; }
  [ -f "$log" ] && mv "$log" "$log.before"
  seed_window "$data" "$1" "$2"
  "$game_program" --data-dir "$data" --fen "$FEN" >"$out/exact-squares.out" 2>&1 &
  game=$!
  wait_log_text "Board squares on screen" 60 || fail "the match did not start"
  find_game_window
  sleep 1
}

# runs SHOT AXIS AT FROM COUNT STEP: the first and last pixel of the one-colour runs that hold the
# points FROM, FROM+STEP, ... along a row (AXIS x, at y=AT) or a column (AXIS y, at x=AT) of SHOT.
runs() {
  local shot=$1 axis=$2 at=$3 from=$4 count=$5 step=$6 crop
  if [ "$axis" = x ]; then crop="${WIDTH}x1+0+$at"; else crop="1x${HEIGHT}+$at+0"; fi
  convert "$shot" -crop "$crop" +repage -depth 8 txt:- | awk -v axis="$axis" -v from="$from" -v n="$count" -v step="$step" '
    /^[0-9]/ { split($1, p, "[,:]"); i = (axis == "x") ? p[1] : p[2]; colour[i] = $3; if (i > last) last = i }
    END {
      for (k = 0; k < n; k++) {
        c = int(from + k * step + 0.5); a = c; b = c
        while (a > 0 && colour[a - 1] == colour[c]) a--
        while (b < last && colour[b + 1] == colour[c]) b++
        printf "%d %d ", a, b
      }
      print "" }'
}

# scan_board: COL_L/COL_R and ROW_T/ROW_B, the drawn edges of the screen's columns (left to right)
# and rows (top to bottom), from a screenshot; TURNED when a1 is at the top right.
scan_board() {
  local a1x a1y h8x h8y side shot="$data/scan.png" r
  read -r a1x a1y h8x h8y <<<"$(board_squares)"
  window_shot "$shot"
  TURNED=$([ "$a1x" -gt "$h8x" ] && echo 1 || echo 0)
  side=$(awk -v a="$a1x" -v b="$h8x" 'BEGIN { d = (b - a) / 7; print (d < 0 ? -d : d) }')
  local left top
  left=$(( a1x < h8x ? a1x : h8x )); top=$(( a1y < h8y ? a1y : h8y ))
  # Rank 3 (or 6 on a turned board: the third row from the bottom) and the second file from the left are empty.
  read -r -a r <<<"$(runs "$shot" x "$(awk -v t="$top" -v s="$side" 'BEGIN { printf "%d", t + 5 * s }')" "$left" 8 "$side")"
  COL_L=(); COL_R=()
  for k in 0 1 2 3 4 5 6 7; do COL_L+=("${r[$((2 * k))]}"); COL_R+=("${r[$((2 * k + 1))]}"); done
  read -r -a r <<<"$(runs "$shot" y "$(awk -v l="$left" -v s="$side" 'BEGIN { printf "%d", l + s }')" "$top" 8 "$side")"
  ROW_T=(); ROW_B=()
  for k in 0 1 2 3 4 5 6 7; do ROW_T+=("${r[$((2 * k))]}"); ROW_B+=("${r[$((2 * k + 1))]}"); done
  for k in 0 1 2 3 4 5 6 7; do
    awk -v w=$((COL_R[k] - COL_L[k] + 1)) -v h=$((ROW_B[k] - ROW_T[k] + 1)) -v s="$side" \
      'BEGIN { exit !(w > s - 3 && w < s + 3 && h > s - 3 && h < s + 3) }' ||
      fail "the drawn squares read off the screen are not square ($k: ${COL_L[k]}-${COL_R[k]}, ${ROW_T[k]}-${ROW_B[k]}, side $side)"
  done
}

# edge_click SQUARE CORNER: a real click 1 px inside the corner (sw, se, nw, ne: towards a1/h1/a8/h8)
# of a square as drawn.
edge_click() {
  local file=$(( $(printf '%d' "'${1:0:1}") - 97 )) rank=$(( ${1:1:1} - 1 )) col row x y east north
  if [ "$TURNED" = 1 ]; then col=$((7 - file)); row=$rank; else col=$file; row=$((7 - rank)); fi
  east=$([ "${2:1:1}" = e ] && echo 1 || echo 0); north=$([ "${2:0:1}" = n ] && echo 1 || echo 0)
  [ "$TURNED" = 1 ] && { east=$((1 - east)); north=$((1 - north)); }
  if [ "$east" = 1 ]; then x=$((COL_R[col] - 1)); else x=$((COL_L[col] + 1)); fi
  if [ "$north" = 1 ]; then y=$((ROW_T[row] + 1)); else y=$((ROW_B[row] - 1)); fi
  press_at $((X + x)) $((Y + y)) 0.1
}

# edge_move FROM CORNER TO CORNER
edge_move() { edge_click "$1" "$2"; sleep 0.3; edge_click "$3" "$4"; sleep 0.9; }

# Each corner square from its own corner of the board; the targets beside the a/b, g/h, 1/2 and 7/8 lines.
corner_moves() {
  edge_move a1 sw a7 ne
  edge_move h8 ne h2 sw
  edge_move h1 se h2 nw
  edge_move a8 nw a7 se
  # The position after them, as the record confirms it (the panel's move list is not in portrait).
  wait_log_text "Received Stockfish msg: fen 4k3/r7/8/8/8/8/7R/4K3 w - - 0 3" 10 || fail "the corner moves were not all made"
}

launch 1280 800
scan_board
[ "$TURNED" = 0 ] || fail "the board starts turned"
corner_moves
expect_list "1. Ra7 Rh2 | 2. Rxh2 Rxa7"
window_shot "$out/exact-squares-landscape.png"

# The turned board: its edges read again.
xdotool key --clearmodifiers f
sleep 1
scan_board
[ "$TURNED" = 1 ] || fail "F did not turn the board"
edge_move h2 se h8 nw
edge_move e8 ne d7 sw
expect_list "1. Ra7 Rh2 | 2. Rxh2 Rxa7 | 3. Rh8+ Kd7"
window_shot "$out/exact-squares-turned.png"

# A portrait window: the same moves.
launch 540 960
scan_board
corner_moves
window_shot "$out/exact-squares-portrait.png"
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "exact-squares: moves by clicks 1 px inside the drawn edges in landscape, turned and portrait windows"
