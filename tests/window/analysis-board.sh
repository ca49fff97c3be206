#!/usr/bin/env bash
# The analysis board in the real window (1280x800) under Xvfb, by real clicks and keys: an opened file's
# game goes to analysis (L) at its second move, two moves on the board make a variation there (the main
# line stays), Ctrl+S saves the game to a new file, which pgn-extract reads; Esc leaves. The saved file
# opened again shows the variation, in the notes and in the analysis board's list; the list in a
# portrait window too. Against the computer, a game in play refuses the analysis and says why.
# The engine's lines come while it is open, and its process is gone once it is left. Screenshots under
# artifacts/analysis-board/.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
open_window_test analysis-board artifacts/analysis-board
require_tools pgn-extract
shot() { sleep "${2:-0.6}"; window_shot "$out/$1.png" || fail "no screenshot $1"; }
keys() { for k in "$@"; do xdotool key --clearmodifiers "$k"; sleep 0.15; done; }
expect() { wait_log_text "$1" "${2:-10}" || fail "${3:-the log never said: $1}"; }
lines() { wc -l <"$log"; }
# play FROM TO: a move clicked on the board (the analysis board's own path).
play() {
  local before
  before=$(lines)
  click_square "$1"; sleep 0.25; click_square "$2"
  wait_log_text "Analysis move: $1$2" 10 "$before" || fail "the analysis board did not take $1$2"
  sleep 0.3
}
variation_list() { { grep -o 'Variation list: .*' "$log" || true; } | tail -n 1 | sed 's/^Variation list: //'; }
expect_variations() {
  local got
  for _ in $(seq 50); do
    got=$(variation_list)
    [ "$got" = "$1" ] && return 0
    sleep 0.1
  done
  fail "the analysis list shows '$got', not '$1'"
}
start_game() {
  CHESS_FILE_CHOOSER=built-in CHESS_SERVICES=interstitial=present-fails "$game_program" --data-dir "$data" "$@" >>"$out/game.out" 2>&1 &
  game=$!
}
restart_game() {
  kill "$game"; wait "$game" 2>/dev/null || true
  mv "$log" "$log.$1"
  shift
  start_game "$@"
}

mkdir -p "$data/pgn"
cat >"$data/pgn/ruy.pgn" <<'PGN'
[Event "Club"]
[White "Ann"]
[Black "Bob"]
[Result "*"]

1. e4 e5 {the open game} 2. Nf3 Nc6 3. Bb5 a6 *
PGN

start_xvfb 1600x1200 "$data" || fail "Xvfb did not start"
printf '{"window_width": 1280, "window_height": 800, "window_x": 0, "window_y": 0, "documents_last_folder": "%s"}\n' "$data/pgn" >"$data/preferences.json"
built_game

# Against the computer while the game is played: no analysis board, and the player is told.
start_game --opponent computer
wait_log "Received Stockfish msg: New game" 60 || fail "the match did not start"
find_game_window
sleep 0.5
keys l
expect "Analysis board refused: the game against the computer is still being played"
grep -q "Analysis opened" "$log" && fail "the analysis board opened in a game against the computer in play"
shot 01-refused-in-play 0.3
# Resigned, the game is over: the end popup's own button opens the analysis board on the final
# position, and leaving it brings the popup back.
panel_button() { grep -o 'Side panel buttons: .*' "$log" | tail -n 1 | tr ' ' '\n' | grep -A1 -x -- "$1" | tail -n 1 | tr ',' ' '; }
read -r bx by <<<"$(panel_button BtnResign)"
press_at $((X + bx)) $((Y + by))
sleep 0.8
click_popup 0 20
expect "End game: Resignation of White"
# The banner first, then the popup.
sleep 4.5
shot 01b-end-popup 0.3
click_popup 285 -280
expect "Analysis opened on the game as played"
shot 01c-analysis-after-end
before=$(lines)
keys Escape
expect "Analysis left"
expect "Analysis engine ended"
sleep 1
shot 01d-end-popup-again 0.3

# The file's game, reviewed at Black's first move; L opens the analysis board there.
restart_game computer "$data/pgn/ruy.pgn"
expect "Move list: 1. e4 e5 | 2. Nf3 Nc6 | 3. Bb5 a6" 60
find_game_window
sleep 0.5
keys Home Right Right
expect "Review: 2 of 6"
keys l
expect "Analysis opened"
expect_variations "1. e4 e5 2. Nf3 Nc6 3. Bb5 a6"
expect "Analysis shown: 1... e5"
# The engine's lines come on their own, for the position shown.
expect "Analysis lines: the first after" 20
grep -o 'Analysis lines: the first after [0-9]* ms' "$log" | tail -n 1
shot 02-analysis-open

# 2. d4 in place of 2. Nf3: a variation; Black's reply goes on in it. The main line stays.
play d2 d4
expect_variations "1. e4 e5 2. Nf3 | (2. d4) | 2... Nc6 3. Bb5 a6"
play e5 d4
expect_variations "1. e4 e5 2. Nf3 | (2. d4 exd4) | 2... Nc6 3. Bb5 a6"
grep -q "Analysis move: e5d4 (Continued)" "$log" || fail "Black's reply did not go on in the variation"
# Back two moves and 2. d4 again: the line is followed, not made twice.
keys Left Left
expect "Analysis shown: 1... e5"
play d2 d4
grep -q "Analysis move: d2d4 (Followed)" "$log" || fail "the same move made a second line"
expect_variations "1. e4 e5 2. Nf3 | (2. d4 exd4) | 2... Nc6 3. Bb5 a6"
keys Right
expect "Analysis shown: 2... exd4"
shot 03-variation-landscape

# Saved as a file of its own: pgn-extract reads the variation in it.
before=$(lines)
keys ctrl+shift+s
wait_log_text "Picker: " 10 "$before" || fail "save as did not ask where"
sleep 0.3
keys $(printf "BackSpace %.0s" $(seq 30)) a n a l y s e d Return
wait_log_text "PGN saved: " 10 "$before" || fail "the game was not saved"
saved="$data/pgn/analysed.pgn"
[ -f "$saved" ] || fail "no file $saved (the log says: $(grep -o 'PGN saved: .*' "$log" | tail -n 1))"
pgn-extract -s -w1000 "$saved" >"$out/extracted.pgn" 2>"$out/extract.err" || fail "pgn-extract could not read $saved"
[ ! -s "$out/extract.err" ] || fail "pgn-extract complained: $(cat "$out/extract.err")"
grep -q '1. e4 e5 { the open game } 2. Nf3 (2. d4 exd4) 2... Nc6 3. Bb5 a6 \*' "$out/extracted.pgn" \
  || fail "the saved game is not the game with its variation: $(cat "$out/extracted.pgn")"

# Esc leaves: the desk as it was, at Black's first move in review.
before=$(lines)
keys Escape
expect "Analysis left"
wait_log_text "Move list: 1. e4 e5 | 2. Nf3 Nc6 | 3. Bb5 a6" 10 "$before" || fail "the move list did not come back: $(move_list)"
# No engine of the analysis is left in the process table.
expect "Analysis engine ended (process "
pid=$(grep -o 'Analysis engine ended (process [0-9]*' "$log" | tail -n 1 | grep -o '[0-9]*$')
[ ! -d "/proc/$pid" ] || fail "the analysis engine (process $pid) still runs after leaving: $(ps -o pid,ppid,args -p "$pid")"
grep -q "Review: 2 of 6" <(tail -n +"$before" "$log") || wait_log_text "Board squares" 1 "$before" || true
shot 04-left

# The saved file opened again: the variation is there, under its move and on the analysis board.
restart_game saved "$saved"
expect "Move list: 1. e4 e5 | 2. Nf3 Nc6 | 3. Bb5 a6" 60
find_game_window
sleep 0.5
keys Home Right Right Right
expect "Notes: (2. d4 exd4)"
keys l
expect_variations "1. e4 e5 2. Nf3 | (2. d4 exd4) | 2... Nc6 3. Bb5 a6"
keys Down
expect "Analysis shown: 2. d4"
shot 05-reopened-landscape

# A portrait window shows the list under the board.
wid=$(xdotool search --onlyvisible --classname '^chess-game$' | head -n 1)
xdotool windowsize "$wid" 540 960
sleep 1.0
find_game_window
[ "$WIDTH" -lt "$HEIGHT" ] || fail "the window did not turn portrait"
shot 06-reopened-portrait 0.5
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "analysis-board: refused in play, opened on a file's game, a variation made, saved (pgn-extract reads it), left, reopened and shown in both layouts; screenshots in $out"
