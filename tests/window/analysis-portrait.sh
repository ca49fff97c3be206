#!/usr/bin/env bash
# The analysis of an opened game in a portrait window, in German, by real keys under Xvfb: a PGN file
# ending in 3... Nf6?? {the player's own comment} 4. Qxf7# opens; A analyses it; Left shows 3... Nf6??
# and the line under the board says what went wrong; the PGN saved by Ctrl+S (Enter in the chooser) carries the
# sentence after the glyph and keeps the file's comment, as pgn-extract reads it; turned landscape,
# the notes under the move list say it. Screenshots under
# artifacts/analysis-portrait/.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
open_window_test analysis-portrait artifacts/analysis-portrait
require_tools pgn-extract
lines() { wc -l <"$log"; }
shot() { sleep "${2:-0.6}"; window_shot "$out/$1.png" || fail "no screenshot $1"; }
key() { xdotool key --clearmodifiers "$1"; sleep 0.4; }

start_xvfb 1600x1200 "$data" || fail "Xvfb did not start"
seed_window "$data" 540 960
# Saves go to a folder of the test's own: the chooser starts in the folder it showed last.
mkdir -p "$data/saves"
sed -i "s|}\$|, \"documents_last_folder\": \"$data/saves\"}|" "$data/preferences.json"
cat >"$data/scholar.pgn" <<'PGN'
[Event "Club evening"]
[Site "?"]
[Date "2027.01.03"]
[Round "1"]
[White "Anna"]
[Black "Ben"]
[Result "1-0"]

1. e4 e5 2. Bc4 Nc6 3. Qh5 Nf6 {Ich sah die Dame nicht.} 4. Qxf7# 1-0
PGN
built_game
"$game_program" --data-dir "$data" --lang de "$data/scholar.pgn" >"$data/game.out" 2>&1 &
game=$!
wait_log "Board squares on screen" 60 || fail "the game did not open the file"
find_game_window
# The mate's banner, then the end popup, which the analysis puts aside.
sleep 4.5
shot 01-opened

before=$(lines)
key a
wait_log_text "Analysis started" 10 "$before" || fail "A did not start the analysis"
wait_log_text "Analysis complete" 60 "$before" || fail "the analysis did not complete"
shot 02-analysed 0.8

# 3... Nf6?? in review: the notice line under the board says it allowed the mate.
before=$(lines)
key Left
wait_log_text "Move note: Erlaubt Matt in 1" 10 "$before" || fail "the line under the board does not say what 3... Nf6?? did"
shot 03-sentence 0.5

# The saved PGN: the file's comment first, the evaluation, then the sentence, all after the glyph.
before=$(lines)
key ctrl+s
# The first save asks where, a name offered: Enter takes it.
wait_log_text "Picker: " 10 "$before" || fail "save PGN did not ask where"
sleep 0.3
key Return
wait_log_text "PGN saved: " 10 "$before" || fail "save PGN did nothing"
saved=$(grep -o 'PGN saved: .*' "$log" | tail -n 1 | sed 's/^PGN saved: //')
[ -f "$saved" ] || fail "no file $saved"
read=$(pgn-extract -s -w1000 "$saved")
grep -qF '3... Nf6 $4 { Ich sah die Dame nicht. } { [%eval #1] } { Erlaubt Matt in 1. }' <<<"$read" \
  || fail "pgn-extract does not read the sentence after the glyph: $read"
grep -qF '4. Qxf7#' <<<"$read" || fail "the saved game lost its last move: $read"
shot 04-saved 0.3

# Turned to a landscape window, the notes under the move list say it, after the file's own comment.
before=$(lines)
wid=$(xdotool search --onlyvisible --classname '^chess-game$' | head -n 1)
xdotool windowsize "$wid" 960 640
sleep 1.0
find_game_window
[ "$WIDTH" -gt "$HEIGHT" ] || fail "the window did not turn landscape"
wait_log_text "Notes: Ich sah die Dame nicht. | Erlaubt Matt in 1." 10 "$before" || fail "the notes do not say what went wrong with 3... Nf6??"
shot 05-landscape-notes 0.5
# 2. Bc4 in the notes, however long its sentence.
before=$(lines)
key Left; key Left; key Left
wait_log_text "Review: 3 of 7" 10 "$before" || fail "Left did not show 2. Bc4"
shot 06-landscape-earlier-move 0.5
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "analysis-portrait: an opened game analysed in German, the sentence under the board and in the saved PGN; screenshots in $out"
