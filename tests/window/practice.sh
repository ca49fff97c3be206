#!/usr/bin/env bash
# The practice in the real window under Xvfb, by real clicks and keys, with a prepared exercises.pgn and
# the games it came from: the menu's entry counts the exercises due; one exercise is solved right, one
# wrong (its refutation, sentence and solution shown), the failed one comes back and is solved by a
# typed move, and the file afterwards holds the new schedules (read by pgn-extract). In portrait and
# German the solution is asked for and the game killed: the schedule is already saved; the next start
# opens an exercise's game. A puzzle file given on the command line is practised and one puzzle solved;
# nothing of it is saved, and the menu's entry says how exercises come. Screenshots of every state under artifacts/practice/.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
open_window_test practice artifacts/practice
require_tools pgn-extract
start_xvfb 1280x1024 "$data" || fail "Xvfb did not start"
built_game

shot() { sleep "${2:-0.4}"; window_shot "$out/$1.png" || fail "no screenshot $1"; }
keys() { xdotool key --clearmodifiers --delay 150 "$@"; sleep 0.4; }
expect() { wait_log_text "$1" "${2:-15}" "${3:-0}" || fail "the log never said: $1"; }
# button NAME: a real click on a practice button where the panel last said it stands.
button() {
  local at
  at=$(grep -o "Practice buttons: .*" "$log" | tail -n 1 | grep -o "$1 [0-9]*,[0-9]*" | cut -d' ' -f2)
  [ -n "$at" ] || fail "the panel did not say where $1 is"
  press_at $((X + ${at%,*})) $((Y + ${at#*,}))
}
# play FROM TO: the two squares clicked, as a player does.
play() { click_square "$1"; sleep 0.25; click_square "$2"; }
# schedule N: the ExerciseSchedule tag of the N-th exercise, as pgn-extract reads the file.
schedule() { pgn-extract -s "$data/exercises.pgn" | grep '^\[ExerciseSchedule ' | sed -n "$1p"; }
lines() { wc -l <"$log"; }
start_game() {
  "$game_program" --data-dir "$data" "$@" >>"$out/practice.out" 2>&1 &
  game=$!
}
to_practice() {
  expect "MenuManager: CreateBtnStart" 60
  find_game_window
  sleep 0.8
  tab_to BtnStart
  keys Return
  expect "MenuManager: ShowSubMenu" 10
  sleep 0.8
}
today=$(date +%F)
tomorrow=$(date -d tomorrow +%F)

# Two games of the player's, each with a mistake: White's 4. Nxe5? and Black's 4... g6?.
cat >"$data/games.pgn" <<'PGN'
[Event "Chess game"]
[Site "?"]
[Date "2027.01.02"]
[Round "1"]
[White "Player"]
[Black "Stockfish (Hard)"]
[Result "0-1"]

1. e4 e5 2. Nf3 Nc6 3. Bc4 Nd4 4. Nxe5 Qg5 5. Nxf7 Qxg2 6. Rf1 Qxe4+ 7. Be2 Nf3# 0-1

[Event "Chess game"]
[Site "?"]
[Date "2027.01.02"]
[Round "2"]
[White "Stockfish (Hard)"]
[Black "Player"]
[Result "1-0"]

1. e4 e5 2. Nf3 d6 3. Bc4 Bg4 4. Nc3 g6 5. Nxe5 Bxd1 6. Bxf7+ Ke7 7. Nd5# 1-0
PGN
cat >"$out/exercises-before.pgn" <<'PGN'
[Event "Chess game"]
[Site "?"]
[Date "2027.01.02"]
[Round "1"]
[White "Player"]
[Black "Stockfish (Hard)"]
[Result "*"]
[SetUp "1"]
[FEN "r1bqkbnr/pppp1ppp/8/4p3/2BnP3/5N2/PPPP1PPP/RNBQK2R w KQkq - 4 4"]
[ExerciseMistake "f3e5"]
[ExerciseLine "d8g5"]
[ExerciseSolutions "f3d4 e1g1 c2c3"]
[ExerciseEval "before=0.40 after=-1.30"]
[ExerciseSchedule "due=2020-01-01 streak=0 tries=0 first=0 solved="]
[SourceResult "0-1"]
[SourcePly "7"]

{Played Nxe5} 4. Nxd4 *

[Event "Chess game"]
[Site "?"]
[Date "2027.01.02"]
[Round "2"]
[White "Stockfish (Hard)"]
[Black "Player"]
[Result "*"]
[SetUp "1"]
[FEN "rn1qkbnr/ppp2ppp/3p4/4p3/2B1P1b1/2N2N2/PPPP1PPP/R1BQK2R b KQkq - 3 4"]
[ExerciseMistake "g7g6"]
[ExerciseLine "f3e5"]
[ExerciseSolutions "g8f6 b8c6 c7c6"]
[ExerciseEval "before=0.50 after=2.40"]
[ExerciseSchedule "due=2020-01-02 streak=1 tries=1 first=1 solved=2019-12-30"]
[SourceResult "1-0"]
[SourcePly "8"]

{Played g6} 4... Nf6 *
PGN
cp "$out/exercises-before.pgn" "$data/exercises.pgn"

# --- landscape: one right, one wrong, the wrong one again ------------------------------------------
seed_window "$data" 1200 800
start_game
to_practice
expect "MenuManager: practice entry, 2 due of 2 exercises"
tab_to BtnPractice
shot menu-entry 0.2
keys Return
expect "Practice: 2 due of 2 exercises"
expect "Practice: lead-in f1c4 c6d4"
shot lead-in 0.7
expect "Practice: prompt: White to move: find the better move"
shot prompt
play f3 d4
expect "Practice: solved with f3d4 (Nxd4)"
shot right 0.3
expect "Practice: progress saved"
[ "$(schedule 1)" = "[ExerciseSchedule \"due=$tomorrow streak=1 tries=1 first=1 solved=$today\"]" ] || fail "the solved exercise's schedule is $(schedule 1)"

n=$(lines)
expect "Practice: prompt: Black to move: find the better move" 15 "$n"
read -r a1x _ h8x _ <<<"$(board_squares)"
[ "$a1x" -gt "$h8x" ] || fail "Black's exercise is not shown with Black at the bottom (a1 at $a1x, h8 at $h8x)"
shot prompt-black
n=$(lines)
play h7 h6
expect "Practice: missed with h7h6 (h6); solutions g8f6 b8c6 c7c6" 10 "$n"
expect "Practice: refutation g7g6 f3e5: In the game, g6 " 10 "$n"
shot wrong 0.2
expect "Practice: solution shown: Better: Nf6" 10 "$n"
shot solution 0.2
[ "$(schedule 2)" = "[ExerciseSchedule \"due=$tomorrow streak=0 tries=2 first=1 solved=2019-12-30\"]" ] || fail "the missed exercise's schedule is $(schedule 2)"
# The missed one comes back in the same practice; solving it now leaves its schedule as the miss set it.
n=$(lines)
button BtnNext
expect "Practice: prompt: Black to move: find the better move" 15 "$n"
# This time typed, as in a match: Enter opens the line, Nf6 and Enter play it.
keys Return shift+n f 6
shot typed 0.2
keys Return
expect "Typed move: Nf6 is g8f6" 10 "$n"
expect "Practice: solved with g8f6 (Nf6)" 10 "$n"
expect "Practice: done, All done for today" 10 "$n"
expect "Practice: progress: 2 solved first try, streak 1, 0 due today" 10 "$n"
shot done 0.5
[ "$(schedule 2)" = "[ExerciseSchedule \"due=$tomorrow streak=0 tries=2 first=1 solved=2019-12-30\"]" ] || fail "a second try changed the schedule: $(schedule 2)"
[ "$(pgn-extract -s "$data/exercises.pgn" | grep -c '^\[FEN ')" = 2 ] || fail "pgn-extract does not read two exercises"
n=$(lines)
keys Escape
expect "Practice: back to the menu" 5 "$n"
expect "MenuManager: practice entry, 0 due of 2 exercises" 10 "$n"
shot menu-none-due 0.8
kill "$game"; wait "$game" 2>/dev/null || true; game=""

# --- portrait, in German: the solution asked for, then the game killed ------------------------------
cp "$out/exercises-before.pgn" "$data/exercises.pgn"
seed_window "$data" 540 960
rm -f "$log"
start_game --lang de
to_practice
expect "MenuManager: practice entry, 2 due of 2 exercises"
tab_to BtnPractice
shot portrait-menu 0.2
keys Return
expect "Practice: prompt: Weiß am Zug: finde den besseren Zug"
shot portrait-prompt
button BtnShowSolution
expect "Practice: solution asked for; solutions f3d4 e1g1 c2c3"
expect "Practice: refutation f3e5 d8g5: In der Partie: Nxe5 erlaubt eine Damengabel auf g5"
expect "Practice: solution shown: Besser: Nxd4"
expect "Practice: progress saved"
shot portrait-solution 0.3
kill -9 "$game"; wait "$game" 2>/dev/null || true; game=""
[ "$(schedule 1)" = "[ExerciseSchedule \"due=$tomorrow streak=0 tries=1 first=0 solved=\"]" ] || fail "the schedule after asking for the solution is $(schedule 1) after a kill"

# The next start: the exercise's game opened where the mistake was made.
seed_window "$data" 1200 800
rm -f "$log"
start_game
to_practice
expect "MenuManager: practice entry, 1 due of 2 exercises"
tab_to BtnPractice
keys Return
expect "Practice: prompt: Black to move: find the better move"
button BtnOpenGame
expect "Practice: opening the game at half-move 7"
expect_list "1. e4 e5 | 2. Nf3 d6 | 3. Bc4 Bg4 | 4. Nc3 g6 | 5. Nxe5 Bxd1 | 6. Bxf7+ Ke7 | 7. Nd5#"
expect "Review: 7 of 13"
# The game ends in mate where it stands; only looked at, it makes no exercises.
expect "Exercises: a game only looked at is not harvested"
shot open-game 0.6
kill "$game"; wait "$game" 2>/dev/null || true; game=""

# --- a puzzle file from the command line -----------------------------------------------------------
rm -f "$data/exercises.pgn" "$log"
cat >"$data/puzzles.pgn" <<'PGN'
[Event "Mates in one"]
[Site "?"]
[Result "1-0"]
[SetUp "1"]
[FEN "r1bqkb1r/pppp1ppp/2n2n2/4p2Q/2B1P3/8/PPPP1PPP/RNB1K1NR w KQkq - 4 4"]

4. Qxf7# 1-0

[Event "Mates in one"]
[Site "?"]
[Result "1-0"]
[SetUp "1"]
[FEN "6k1/5ppp/8/8/8/8/5PPP/3R2K1 w - - 0 1"]

1. Rd8# 1-0
PGN
start_game "$data/puzzles.pgn"
expect "Puzzles: puzzles.pgn holds 2" 60
find_game_window
shot puzzle-offer 0.8
keys Return
expect "Practice: 2 due of 2 puzzles from puzzles.pgn"
expect "Practice: prompt: White to move: find the best move"
shot puzzle-prompt
play h5 f7
expect "Practice: solved with h5f7 (Qxf7#)"
shot puzzle-right 0.3
# The buttons by the keyboard too: Tab to "Show solution" on the next puzzle, Enter.
n=$(lines)
expect "Practice: prompt: White to move: find the best move" 15 "$n"
tab_to BtnShowSolution
keys Return
expect "Practice: solution shown: Better: Rd8#" 10 "$n"
shot puzzle-solution 0.3
n=$(lines)
keys Escape
expect "MenuManager: practice entry, 0 due of 0 exercises" 10 "$n"
shot menu-no-exercises 0.8
[ ! -e "$data/exercises.pgn" ] || fail "puzzles were saved as the player's exercises"
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "practice: solved right and wrong, schedules saved (also through a kill), game opened, puzzle solved; screenshots under $out"
