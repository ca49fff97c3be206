#!/usr/bin/env bash
# The match in a portrait window (540x960) under Xvfb, by real clicks and keys: a few moves, the desk
# actions from the pause popup (take back, save PGN with its name shown, flip), a resize to a
# landscape window in the middle of a move, and a resignation from the pause popup. Screenshots
# under artifacts/desk-portrait/.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
open_window_test desk-portrait artifacts/desk-portrait
lines() { wc -l <"$log"; }
shot() { sleep "${2:-0.6}"; window_shot "$out/$1.png" || fail "no screenshot $1"; }
key() { xdotool key --clearmodifiers "$1"; sleep 0.4; }
click_at_square() {
  local x y
  read -r x y <<<"$(square_point "$1")"
  press_at $((X + x)) $((Y + y)) 0.1
}
play() {
  local before
  before=$(lines)
  click_at_square "$1"; sleep 0.3; click_at_square "$2"
  wait_log "Move played: $1$2" 20 "$before" || fail "the move $1$2 was not made"
  sleep 0.9
}

# The pause popup's action buttons, in the side panel's order without pause and hint: rows of four,
# 230 canvas pixels apart and 170 between rows, the first row 170 under the centre of the popup,
# which stands 60 above the canvas's centre.
pause_actions=(BtnTakeback BtnFlip BtnResign BtnNewGame BtnCopyPgn BtnSavePgn BtnOpenPgn BtnEditor BtnAnalyse BtnAnalysisBoard)
click_pause_action() {
  local i n=${#pause_actions[@]} row column in_row
  for i in "${!pause_actions[@]}"; do
    [ "${pause_actions[$i]}" = "$1" ] || continue
    row=$((i / 4)); column=$((i % 4)); in_row=$((n - row * 4)); [ "$in_row" -gt 4 ] && in_row=4
    click "$(awk -v c="$column" -v k="$in_row" 'BEGIN { printf "%d", 540 + (c - (k - 1) / 2) * 230 }')" $((900 + 170 + row * 170))
    return 0
  done
  fail "no pause action $1"
}
pause() {
  local before
  before=$(lines)
  key Escape
  wait_log_text "Freeze time" 10 "$before" || fail "Esc did not pause"
  sleep 0.5
}

start_xvfb 1600x1200 "$data" || fail "Xvfb did not start"
seed_window "$data" 540 960
# Saves go to a folder of the test's own: the chooser starts in the folder it showed last.
mkdir -p "$data/saves"
sed -i "s|}\$|, \"documents_last_folder\": \"$data/saves\"}|" "$data/preferences.json"
built_game
CHESS_SERVICES=interstitial=present-fails "$game_program" --data-dir "$data" --opponent human --time 2 >"$data/game.out" 2>&1 &
game=$!
wait_log "Received Stockfish msg: New game" 60 || fail "the match did not start"
find_game_window
[ "$WIDTH" -eq 540 ] && [ "$HEIGHT" -eq 960 ] || fail "the window is ${WIDTH}x${HEIGHT}, not the kept 540x960"
shot 01-portrait-start 0.5

for m in e2e4 d7d5 e4d5 g8f6 f1b5 c7c6 d5c6 d8b6; do play "${m:0:2}" "${m:2:2}"; done
shot 02-portrait-mid-game 0.3

# The pause popup holds the desk's actions; take back is the first of them.
pause
shot 03-portrait-pause-actions 0.3
before=$(lines)
click_pause_action BtnTakeback
wait_log_text "Take back: 1 half-moves" 10 "$before" || fail "the pause popup's takeback did nothing"
sleep 0.8
shot 04-portrait-takeback 0.3

# Save PGN keeps the pause open and names the file on the screen; the file holds the game as it
# stands after the takeback.
pause
before=$(lines)
click_pause_action BtnSavePgn
# The first save asks where: the chooser opens in the last folder with a name offered, Enter takes it.
wait_log_text "Picker: " 10 "$before" || fail "save PGN did not ask where"
sleep 0.3
key Return
wait_log_text "PGN saved: " 10 "$before" || fail "save PGN did nothing"
saved=$(grep -o 'PGN saved: .*' "$log" | tail -n 1 | sed 's/^PGN saved: //')
[ -f "$saved" ] || fail "no file $saved"
case "$saved" in "$data"/saves/game-*.pgn) ;; *) fail "the PGN went to $saved, not the folder chosen";; esac
# The movetext's moves, without numbers and clock comments.
sans=$(sed '/^\[/d' "$saved" | tr '\n' ' ' | sed 's/{[^}]*}//g' | tr -s ' ' '\n' | grep -v -e '^$' -e '^[0-9]*\.' | tr '\n' ' ')
[ "$sans" = "e4 d5 exd5 Nf6 Bb5+ c6 dxc6 * " ] || fail "the saved PGN has the moves '$sans': $(cat "$saved")"
shot 05-portrait-saved-notice 0.2
key Escape
wait_log_text "UnFreezeTime time" 10 "$before" || fail "Esc did not resume"

# Flip from the pause popup: Black at the bottom, presses mapped to the turned board.
pause
click_pause_action BtnFlip
sleep 0.8
play d8 a5
shot 06-portrait-turned 0.3

# A resize to landscape in the middle of a move: select in portrait, the target in landscape.
before=$(lines)
click_at_square c6
sleep 0.3
wid=$(xdotool search --onlyvisible --classname '^chess-game$' | head -n 1)
xdotool windowsize "$wid" 1280 800
sleep 1.0
find_game_window
[ "$WIDTH" -gt "$HEIGHT" ] || fail "the window did not turn landscape"
shot 07-landscape-after-resize-selected 0.3
click_at_square b7
wait_log "Move played: c6b7" 20 "$before" || fail "the move begun in portrait was not finished in landscape"
sleep 1.0
shot 08-landscape-after-move 0.3

# Back to portrait; Black resigns from the pause popup, asked once.
xdotool windowsize "$wid" 540 960
sleep 1.0
find_game_window
pause
click_pause_action BtnResign
shot 09-portrait-resign-question 0.6
# The question's first button ("Resign"): two buttons under a 240-pixel frame, centred on the canvas.
click 540 $((960 - 60 - (240 + 2 * 150) / 2 + 250))
wait_log_text "End game: Resignation of Black" 10 || fail "resigning did not end the game"
sleep 5
shot 10-portrait-end 0.3
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "desk-portrait: moves, takeback, save PGN, flip, resize to landscape mid-move and resignation from the pause popup; screenshots in $out"
